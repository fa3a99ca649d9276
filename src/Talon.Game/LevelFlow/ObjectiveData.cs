using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.LevelFlow;

/// <summary>The data of one step of a mission: what it asks for, its counters and its HUD labels.</summary>
public abstract class ObjectiveData : Component
{
    /// <summary>What the objective asks for.</summary>
    public ObjectiveType type;

    /// <summary>Kill objectives: the prey kind that counts.</summary>
    public AnimalType animalToKill;

    /// <summary>Kill objectives: how many must be eaten.</summary>
    public int totalKill;

    /// <summary>Kill objectives: eaten so far.</summary>
    public int Killed;

    /// <summary>Feed objectives: deliveries needed.</summary>
    public int totalDrop;

    /// <summary>Feed objectives: deliveries so far.</summary>
    public int dropped;

    /// <summary>The guidance arrow, taken from the level flow by checkpoint and feed objectives.</summary>
    public arrow? arrow;

    /// <summary>Feed objectives: where the arrow points (the nest).</summary>
    public GameObject? arrowTarget;

    /// <summary>Checkpoint objectives: rings to pass.</summary>
    public int totalCheckPoint;

    /// <summary>Checkpoint objectives: rings passed so far.</summary>
    public int CheckPointCollected;

    /// <summary>Checkpoint objectives: the rings in flying order.</summary>
    public GameObject[] Checkpoints = [];

    /// <summary>A tutorial objective: keeps its own labels, shows no count and reports to the tutorial.</summary>
    public bool tutorial;

    /// <summary>The sentence of the objective banner.</summary>
    public string missionStatement = "";

    /// <summary>Not read by the game. (Hides the component's game-time shortcut; use <c>Host.Time</c> here.)</summary>
    public new float Time;

    /// <summary>Set when the objective completes.</summary>
    public bool isCompleted;

    /// <summary>The level flow fades out and in before activating this objective.</summary>
    public bool fading;

    /// <summary>HUD label: what to do.</summary>
    public Label? infoText;

    /// <summary>HUD label: count so far.</summary>
    public Label? toBeText;

    /// <summary>HUD label: count required.</summary>
    public Label? totallText;

    /// <summary>Cutscene objectives: the cutscene whose duration the objective lasts.</summary>
    public CutscenePlayer? director;

    /// <summary>Raised when a non-tutorial objective completes; listeners are bound by the scene.</summary>
    public UiEvent OnObjectiveComplete { get; } = new();
}
