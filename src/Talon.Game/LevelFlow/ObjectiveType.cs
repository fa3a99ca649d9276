namespace Talon.Game.LevelFlow;

/// <summary>What an objective asks of the player.</summary>
public enum ObjectiveType
{
    /// <summary>Nothing is counted; scene data completes it.</summary>
    Trigger = 0,

    /// <summary>As <see cref="Trigger"/>.</summary>
    Destroy = 1,

    /// <summary>Completes by itself after its cutscene's duration.</summary>
    Cutscene = 2,

    /// <summary>Eat a number of prey of one kind.</summary>
    kill = 3,

    /// <summary>Deliver carried prey to the nest.</summary>
    feed = 4,

    /// <summary>Fly through a chain of rings.</summary>
    checkpoint = 5,
}
