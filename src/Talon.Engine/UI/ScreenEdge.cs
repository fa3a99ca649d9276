namespace Talon.Engine.UI;

/// <summary>An edge of the screen, or none.</summary>
public enum ScreenEdge
{
    /// <summary>No edge: a box in the middle of the screen, which no strip can keep clear.</summary>
    None,

    /// <summary>The top edge.</summary>
    Top,

    /// <summary>The bottom edge.</summary>
    Bottom,

    /// <summary>The left edge.</summary>
    Left,

    /// <summary>The right edge.</summary>
    Right,
}
