using Talon.Engine.Core;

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

    /// <summary>Where the meat appears.</summary>
    public Transform? meatSpawner;

    /// <summary>Not read by the game.</summary>
    public GameObject? hudObj;

    /// <inheritdoc />
    protected override void Start() => obj = FindObjectOfType<Objective>();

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
