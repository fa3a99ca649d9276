using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>The interface's look: dark translucent slate panels, one warm amber accent for actions and coins, light text.</summary>
public static class UiTheme
{
    /// <summary>Panel background: dark slate, a little see-through.</summary>
    public static Color Panel => new(0.10f, 0.13f, 0.17f, 0.82f);

    /// <summary>A raised element on a panel (slider tracks, secondary buttons).</summary>
    public static Color Raised => new(0.22f, 0.27f, 0.33f, 0.92f);

    /// <summary>The accent for actions and coins.</summary>
    public static Color Amber => new(1.00f, 0.72f, 0.30f);

    /// <summary>Text on slate.</summary>
    public static Color Text => new(0.95f, 0.96f, 0.97f);

    /// <summary>Text on the amber accent.</summary>
    public static Color TextOnAmber => new(0.16f, 0.11f, 0.05f);

    /// <summary>Quiet text (hints, captions).</summary>
    public static Color Muted => new(0.70f, 0.75f, 0.80f);

    /// <summary>Corner radius of panels, in canvas units.</summary>
    public const float PanelRadius = 24f;

    /// <summary>Corner radius of buttons, in canvas units.</summary>
    public const float ButtonRadius = 16f;
}
