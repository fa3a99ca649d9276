namespace Talon.Engine.Ai;

/// <summary>What an agent is doing.</summary>
public enum AgentState
{
    /// <summary>Standing and feeding.</summary>
    Graze,

    /// <summary>Walking to a random point near home.</summary>
    Wander,

    /// <summary>Running away from the threat.</summary>
    Flee,

    /// <summary>Striking the threat (predators only).</summary>
    Fight,

    /// <summary>Dead: falls to the ground and stays.</summary>
    Dead,
}
