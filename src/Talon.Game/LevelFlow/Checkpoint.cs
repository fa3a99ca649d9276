using System.Numerics;
using Talon.Engine.Core;
using Talon.Game.Eagle;

namespace Talon.Game.LevelFlow;

/// <summary>A ring of a checkpoint chain: it reports to its objective when the eagle flies through, then hides.</summary>
public class Checkpoint : Component, IInteractable
{
    /// <summary>The objective the ring reports to, looked up when the ring becomes active.</summary>
    public Objective? obj;

    /// <summary>The eagle, looked up when the ring becomes active.</summary>
    public GameObject? player;

    /// <summary>The ring's inner part, turned to face the eagle every frame.</summary>
    public GameObject? innerthimngs;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        obj = Objective.For(this);
        player = FindObjectOfType<HarpyEagleCharacterScript>()?.GameObject;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (innerthimngs != null && player != null)
        {
            innerthimngs.Transform.LookAt(player.Transform.Position, Vector3.UnitY);
        }
    }

    /// <inheritdoc />
    public void interact()
    {
        obj?.checkpointObj();
        GameObject.SetActive(false);
    }
}
