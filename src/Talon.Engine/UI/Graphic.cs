using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>Something drawn on a canvas. Graphics draw in hierarchy order (parents first, later siblings on top).</summary>
public abstract class Graphic : Component, Talon.Engine.Tweening.ITweenAlphaTarget
{
    /// <summary>The colour, alpha included; it tints a sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (it then blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour after the owning control's look (hover, pressed, disabled) is applied.</summary>
    public Color DrawColor => Tint is { } tint ? new Color(Color.R * tint.R, Color.G * tint.G, Color.B * tint.B, Color.A * tint.A) : Color;

    /// <summary>Where the graphic was laid out in pixels (the rectangle of its object, or of the nearest parent with one).</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Pixels per canvas unit at the last layout pass; sizes given in canvas units (fonts, corners) scale by it.</summary>
    public float PixelScale { get; internal set; } = 1f;

    internal Color? Tint { get; set; }
}
