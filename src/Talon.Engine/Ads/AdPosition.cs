namespace Talon.Engine.Ads;

/// <summary>Where an advert view (the banner, the medium rectangle) sits on the screen: a corner, the middle of an
/// edge, or the centre.</summary>
public enum AdPosition
{
    /// <summary>Top-left corner.</summary>
    TopLeft,

    /// <summary>Middle of the top edge.</summary>
    TopCenter,

    /// <summary>Top-right corner.</summary>
    TopRight,

    /// <summary>Middle of the left edge.</summary>
    CenterLeft,

    /// <summary>Centre of the screen.</summary>
    Centered,

    /// <summary>Middle of the right edge.</summary>
    CenterRight,

    /// <summary>Bottom-left corner.</summary>
    BottomLeft,

    /// <summary>Middle of the bottom edge.</summary>
    BottomCenter,

    /// <summary>Bottom-right corner.</summary>
    BottomRight,
}
