using Talon.Engine.Core;
using Talon.Engine.Physics;

namespace Talon.Game.LevelFlow;

/// <summary>A prey animal: its kind, the objective it counts for, and the meat it leaves when eaten.</summary>
public class Enemy : Component
{
    /// <summary>The prey's kind.</summary>
    public AnimalType animal;

    /// <summary>The objective to report to, looked up when the prey first runs.</summary>
    public Objective? obj;

    /// <summary>Meat left behind when the prey is eaten.</summary>
    public ObjectTemplate? MeatPrefab;

    /// <summary>
    /// The meat made with the prey and kept hidden until it is eaten, so a meal makes nothing in the middle of play;
    /// without it the meat is made from <see cref="MeatPrefab"/> then.
    /// </summary>
    public GameObject? preparedMeat;

    /// <summary>
    /// The body and box the prey is given when it is dropped at the nest, made with the prey and switched off until
    /// then, so a delivery makes nothing in the middle of play; without them they are added then.
    /// </summary>
    public Rigidbody? deliveryBody;

    /// <summary>The box collider (0.5 each way) that goes with <see cref="deliveryBody"/>.</summary>
    public BoxCollider? deliveryBox;

    /// <summary>Where the meat appears.</summary>
    public Transform? meatSpawner;

    /// <summary>Not read by the game.</summary>
    public GameObject? hudObj;

    /// <inheritdoc />
    protected override void Start() => obj = Objective.For(this);

    /// <summary>The eagle has eaten this prey: leave the meat and count the kill.</summary>
    public void Death()
    {
        var at = meatSpawner ?? Transform;
        if (preparedMeat != null && !preparedMeat.IsDestroyed)
        {
            preparedMeat.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            preparedMeat.SetActive(true);
            preparedMeat = null;
        }
        else if (MeatPrefab != null)
        {
            Instantiate(MeatPrefab, at.Position, at.Rotation);
        }

        obj?.CheckObjectiveCompleteKilling(animal);
    }
}
