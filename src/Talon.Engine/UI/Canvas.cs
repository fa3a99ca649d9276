using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>
/// The root of a screen of UI. Its children are laid out on a <see cref="ReferenceResolution"/> canvas that scales
/// with the window: the scale follows the width and the height in the proportion <see cref="MatchWidthOrHeight"/>
/// (0 width only, 1 height only, 0.5 both evenly, in log space), so a layout made at 1280 × 720 keeps its look on
/// 16:10, 21:9 and 4:3 windows. Canvases draw in <see cref="SortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout's design size in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>How much the scale follows the height rather than the width (0 to 1).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit at the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units at the last layout pass (the screen divided by the scale).</summary>
    public Vector2 Size { get; private set; }

    internal int RegistrationOrder { get; set; }

    /// <summary>The scale for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        var w = MathF.Log2(screen.X / ReferenceResolution.X);
        var h = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * m);
    }

    internal void SetScreen(Vector2 screen, float userScale)
    {
        ScaleFactor = ScaleFor(screen) * userScale;
        Size = screen / ScaleFactor;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Host.GetService<UiSystem>()?.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => Host.GetService<UiSystem>()?.Unregister(this);
}
