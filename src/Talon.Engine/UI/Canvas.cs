using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>
/// The root of a screen of UI. Its children are laid out on a <see cref="ReferenceResolution"/> canvas that scales
/// with the part of the window it may use, its <see cref="ContentArea"/>: the whole window less the strips kept for
/// adverts (<see cref="ReservedArea"/>), unless <see cref="AvoidsReservedAreas"/> is off. The scale is the largest at
/// which the reference size still fits the content area (times the player's interface scale), so a layout made at
/// 1280 × 720 fits on 16:10, 21:9 and 4:3 windows and beside a banner alike, with room to spare on the longer side.
/// Canvases draw in <see cref="SortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout's design size in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>
    /// True (the default) when the canvas lays its children out beside the reserved areas; false for what is drawn
    /// over the interface itself (adverts) or follows points of the world across the whole screen.
    /// </summary>
    public bool AvoidsReservedAreas { get; set; } = true;

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit at the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units at the last layout pass (the content area divided by the scale).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The part of the screen the canvas's children were laid out in at the last layout pass, in pixels.</summary>
    public ScreenRect ContentArea { get; private set; }

    /// <summary>The whole screen at the last layout pass, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    internal int RegistrationOrder { get; set; }

    /// <summary>The scale at which the reference size fits an area of <paramref name="area"/> pixels.</summary>
    public float ScaleFor(Vector2 area) =>
        MathF.Max(1e-4f, MathF.Min(area.X / ReferenceResolution.X, area.Y / ReferenceResolution.Y));

    /// <summary>
    /// A point of the screen (pixels, y up) in canvas units from the centre of the content area: the anchored position
    /// that puts an element anchored at the centre over that point.
    /// </summary>
    public Vector2 FromScreen(Vector2 pixel) => (pixel - ContentArea.Center) / ScaleFactor;

    internal void SetContentArea(in ScreenRect content, Vector2 screen, float userScale)
    {
        ScreenSize = screen;
        ContentArea = content;
        ScaleFactor = ScaleFor(content.Size) * userScale;
        Size = content.Size / ScaleFactor;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Host.GetService<UiSystem>()?.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => Host.GetService<UiSystem>()?.Unregister(this);
}
