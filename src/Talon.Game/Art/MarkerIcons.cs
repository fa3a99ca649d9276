using System.Numerics;
using Talon.Engine.UI;
using static Talon.Engine.UI.IconPainter;

namespace Talon.Game.Art;

/// <summary>
/// The hunting marker's shapes and the photo camera, painted in code like the interface's own icons (white on
/// transparent, soft edges, tinted by the image). Each state of the marker has its own outline, so it reads without
/// its colour: corner brackets for a prey in view, a ring with four pointers for a prey in reach of the talons,
/// three talons for the strike itself.
/// </summary>
public static class MarkerIcons
{
    private const int Size = 128;

    private static UiSprite Paint(string name, Func<Vector2, float> distance) => IconPainter.Paint(name, Size, distance);

    private static readonly Lazy<UiSprite> _brackets = new(() => Paint("MarkerBrackets", p =>
    {
        var q = Vector2.Abs(p);
        var across = Segment(q, new Vector2(0.22f, 0.42f), new Vector2(0.42f, 0.42f));
        var down = Segment(q, new Vector2(0.42f, 0.22f), new Vector2(0.42f, 0.42f));
        return MathF.Min(across, down) - 0.035f;
    }));

    private static readonly Lazy<UiSprite> _reticle = new(() => Paint("MarkerReticle", p =>
    {
        var ring = MathF.Abs(p.Length() - 0.3f) - 0.04f;
        var q = Vector2.Abs(p);
        var ticks = MathF.Min(Segment(q, new Vector2(0f, 0.36f), new Vector2(0f, 0.47f)), Segment(q, new Vector2(0.36f, 0f), new Vector2(0.47f, 0f))) - 0.035f;
        var dot = p.Length() - 0.05f;
        return MathF.Min(MathF.Min(ring, ticks), dot);
    }));

    private static readonly Lazy<UiSprite> _talons = new(() => Paint("MarkerTalons", p =>
    {
        // A foot with three hooked claws curling in towards the middle, thick at the toe and sharp at the tip.
        var foot = Box(p - new Vector2(0f, 0.28f), new Vector2(0.3f, 0.085f), 0.08f);
        var left = Claw(p, new Vector2(-0.27f, 0.24f), 0.85f, 37f, 1f);
        var middle = Claw(p, new Vector2(0f, 0.24f), 6f, 5.6f, 1f);
        var right = Claw(p, new Vector2(0.27f, 0.24f), 0.85f, 37f, -1f);
        return MathF.Min(foot, MathF.Min(left, MathF.Min(middle, right)));
    }));

    private static readonly Lazy<UiSprite> _camera = new(() => Paint("Camera", p =>
    {
        var body = Box(p - new Vector2(0f, -0.05f), new Vector2(0.42f, 0.27f), 0.08f);
        var hump = Box(p - new Vector2(-0.1f, 0.25f), new Vector2(0.14f, 0.07f), 0.03f);
        var lens = MathF.Abs((p - new Vector2(0f, -0.05f)).Length() - 0.15f) - 0.045f;
        var hollow = (p - new Vector2(0f, -0.05f)).Length() - 0.21f;
        return MathF.Min(MathF.Max(MathF.Min(body, hump), -hollow), lens);
    }));

    /// <summary>Four corner brackets: a prey in view.</summary>
    public static UiSprite Brackets => _brackets.Value;

    /// <summary>A ring with four inward pointers and a centre dot: a prey in reach of a strike.</summary>
    public static UiSprite Reticle => _reticle.Value;

    /// <summary>Three talons under a foot: the strike, when touching the prey catches it.</summary>
    public static UiSprite Talons => _talons.Value;

    /// <summary>A camera (photo mode).</summary>
    public static UiSprite Camera => _camera.Value;

    // A tapered arc hanging from top, curling towards the side given by side (+1 right, -1 left).
    private static float Claw(Vector2 p, Vector2 top, float radius, float sweepDegrees, float side)
    {
        var centre = top + new Vector2(side * radius, 0f);
        var sweep = sweepDegrees * MathF.PI / 180f;
        var start = side > 0f ? MathF.PI : 0f;
        var end = start + (side > 0f ? sweep : -sweep);
        var v = p - centre;
        var angle = MathF.Atan2(v.Y, v.X);
        if (side > 0f && angle < 0f)
        {
            angle += 2f * MathF.PI;
        }

        var along = Math.Clamp(angle, MathF.Min(start, end), MathF.Max(start, end));
        var u = MathF.Abs(along - start) / sweep;
        var nearest = centre + radius * new Vector2(MathF.Cos(along), MathF.Sin(along));
        return (p - nearest).Length() - (0.075f + (0.012f - 0.075f) * u);
    }
}
