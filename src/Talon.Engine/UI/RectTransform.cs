using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle, in canvas units (1 unit = 1 pixel at the 1280 × 720 reference).
/// The anchors are fractions of the parent (0,0 bottom-left, 1,1 top-right); when they meet, the element keeps its
/// <see cref="SizeDelta"/> as its size and sits <see cref="AnchoredPosition"/> from the anchor point, so an element
/// anchored to a corner stays in that corner at any window shape. When they differ the element stretches with
/// the parent and <see cref="SizeDelta"/> is added to the stretched size. The <see cref="Pivot"/> is the point of the
/// element that sits on the anchored position, and the centre of <see cref="Scale"/>.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's own reference point, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span, in canvas units (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Uniform scale about the pivot (for pops and fades in and out), inherited by children.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>
    /// For backdrops and shades: where the element reaches an edge of its canvas's content area, it is drawn on to the
    /// edge of the screen, under the reserved areas beside it; its children stay in the content area.
    /// </summary>
    public bool ExtendsUnderReservedAreas { get; set; }

    /// <summary>Where the element was laid out in the last layout pass, in screen pixels.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Pixels per canvas unit at the last layout pass (the canvas scale times every <see cref="Scale"/> above).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Anchors the element to one point of the parent with a fixed size (pivot at that same point).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Lays the element out inside <paramref name="parent"/> (pixels) at <paramref name="scale"/> pixels per unit.</summary>
    internal ScreenRect Layout(in ScreenRect parent, float scale)
    {
        var pmin = parent.Min;
        var psize = parent.Size;
        var a0 = pmin + psize * AnchorMin;
        var a1 = pmin + psize * AnchorMax;
        var s = scale * Scale;
        var size = Vector2.Max(Vector2.Zero, (a1 - a0) + SizeDelta * scale);
        var pivotAt = a0 + (a1 - a0) * Pivot + AnchoredPosition * scale;
        size *= Scale;
        var min = pivotAt - size * Pivot;
        PixelScale = s;
        ScreenRect = new ScreenRect(min.X, min.Y, size.X, size.Y);
        return ScreenRect;
    }
}
