namespace Talon.Game.Eagle;

/// <summary>What the hunting marker over the target prey says; each state has its own shape.</summary>
public enum PreyMarkerState
{
    /// <summary>No target: the marker is hidden.</summary>
    None,

    /// <summary>A prey in view that a strike cannot catch yet (out of reach, or the talons are full): corner brackets.</summary>
    Seen,

    /// <summary>A prey in reach with empty talons: a strike now catches it. A ring with four pointers, pulsing.</summary>
    Catchable,

    /// <summary>The strike is on and touching the prey catches it: three talons.</summary>
    Striking,
}
