namespace Talon.Engine.Rendering;

/// <summary>The looks photo mode lays over the 3D picture (never over the interface).</summary>
public enum PhotoFilter
{
    /// <summary>The picture as it is.</summary>
    None,

    /// <summary>Golden late-afternoon tones.</summary>
    Warm,

    /// <summary>Blue, misty morning tones.</summary>
    Cool,

    /// <summary>Richer colour and a touch more contrast.</summary>
    Vivid,

    /// <summary>Black and white with a little extra contrast.</summary>
    BlackAndWhite,

    /// <summary>Brown old-print tones.</summary>
    Sepia,

    /// <summary>The corners darkened towards the edge of the frame.</summary>
    Vignette,
}
