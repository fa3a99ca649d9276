namespace Talon.Engine.Ai;

/// <summary>Where an agent moves: on the ground, in the air or in the water.</summary>
public enum AgentMedium
{
    /// <summary>Walks on the ground height.</summary>
    Ground,

    /// <summary>Flies in a band above the ground.</summary>
    Air,

    /// <summary>Swims at a depth below the water surface.</summary>
    Water,
}
