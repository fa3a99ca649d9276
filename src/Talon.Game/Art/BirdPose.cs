namespace Talon.Game.Art;

/// <summary>What a background bird is doing, which picks the frames of its flipbook.</summary>
public enum BirdPose
{
    /// <summary>Standing with folded wings.</summary>
    Perched,

    /// <summary>Standing and pecking at the ground.</summary>
    Pecking,

    /// <summary>Flapping, with short glides between bursts.</summary>
    Flying,

    /// <summary>Wings held out, no flapping.</summary>
    Gliding,
}
