using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>
/// A box drawn over the interface by something that is not part of it (an advert), which the interface keeps clear.
/// While <see cref="Active"/>, the whole strip of the screen along the edge the box sits on is taken out of the
/// content area of every canvas that avoids reserved areas (<see cref="Canvas.AvoidsReservedAreas"/>), so screens lay
/// themselves out beside it: a box on the top or bottom edge takes a strip across the screen, one on the left or right
/// edge a column; a box in a corner takes whichever of the two costs the screen less. A box in the middle of the
/// screen reserves nothing (<see cref="Edge"/> is <see cref="ScreenEdge.None"/>).
/// </summary>
public sealed class ReservedArea
{
    /// <param name="name">What the area is kept for, for messages and tests.</param>
    /// <param name="canvas">The canvas that draws the box; its scale sizes the box.</param>
    /// <param name="box">The box, placed on <paramref name="canvas"/> as it is drawn.</param>
    public ReservedArea(string name, Canvas canvas, RectTransform box)
    {
        Name = name;
        Canvas = canvas;
        Box = box;
    }

    /// <summary>What the area is kept for.</summary>
    public string Name { get; }

    /// <summary>The canvas that draws the box.</summary>
    public Canvas Canvas { get; }

    /// <summary>The box itself.</summary>
    public RectTransform Box { get; }

    /// <summary>True while the area is kept clear.</summary>
    public bool Active { get; set; }

    /// <summary>Room left between the box and the interface beside it, in the box's canvas units.</summary>
    public float Gap { get; set; } = 8f;

    /// <summary>Where the box was at the last layout pass, in screen pixels.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The edge whose strip the box took at the last layout pass.</summary>
    public ScreenEdge Edge { get; internal set; }
}
