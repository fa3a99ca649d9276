namespace Talon.Engine.Ai;

/// <summary>Who dealt a blow to an agent; the first kind is the player.</summary>
public enum TargetKind
{
    /// <summary>The player's character.</summary>
    Player,

    /// <summary>Another AI agent.</summary>
    Agent,

    /// <summary>Anything else (falls, the world).</summary>
    Environment,
}
