/*
 * Describes each icon as a function of a point, with y up and the origin in the middle, whose
 * result is negative inside the shape and positive outside. IconPainter turns that function into a
 * sprite. Shapes are joined with Min, and one is cut from another with Max and a negated distance;
 * subtracting a number from a distance thickens the shape. Each Lazy field runs its function when
 * its property is first read and then returns the same sprite, so reading All paints whatever has
 * not been painted yet.
 */
using System.Numerics;
using static Talon.Engine.UI.IconPainter;

namespace Talon.Engine.UI;

/// <summary>
/// The interface's icons as simple shapes, painted in code: white on transparent with soft edges, 128 × 128 pixels,
/// tinted by the image's colour (amber for actions and coins). Each is painted once, on first use.
/// </summary>
public static class UiIcons
{
    private const int Size = 128;

    private static UiSprite Paint(string name, Func<Vector2, float> distance) => IconPainter.Paint(name, Size, distance);

    /// <summary>
    /// Subtracting an offset from the point moves the shape by that offset, so this is one bar
    /// drawn at 0.22 to either side.
    /// </summary>
    private static readonly Lazy<UiSprite> _pause = new(() => Paint("Pause", p =>
        MathF.Min(Box(p - new Vector2(-0.22f, 0f), new Vector2(0.1f, 0.36f), 0.04f), Box(p - new Vector2(0.22f, 0f), new Vector2(0.1f, 0.36f), 0.04f))));

    private static readonly Lazy<UiSprite> _play = new(() => Paint("Play", p => Triangle(p, new Vector2(-0.26f, 0.36f), new Vector2(-0.26f, -0.36f), new Vector2(0.38f, 0f)) - 0.02f));

    private static readonly Lazy<UiSprite> _home = new(() => Paint("Home", p =>
    {
        var roof = Triangle(p, new Vector2(-0.44f, 0.02f), new Vector2(0f, 0.42f), new Vector2(0.44f, 0.02f));
        var body = Box(p - new Vector2(0f, -0.2f), new Vector2(0.3f, 0.24f), 0.03f);
        var door = Box(p - new Vector2(0f, -0.3f), new Vector2(0.08f, 0.15f), 0.02f);
        // Inside the door its distance is negative, so the negated value is positive and wins the
        // Max, leaving a hole in the joined roof and body.
        return MathF.Max(MathF.Min(roof, body), -door);
    }));

    private static readonly Lazy<UiSprite> _restart = new(() => Paint("Restart", p =>
    {
        // Three quarters of a ring with an arrow head at its open end.
        var ring = MathF.Abs(p.Length() - 0.3f) - 0.065f;
        // The angle is in radians from the right, counter-clockwise. The gap runs from 0.35 to
        // 1.45, about 20 to 83 degrees; there the Max gives at least 0.2, which is outside.
        // Elsewhere -0.2 is below anything the ring yields, so the ring is unchanged.
        var angle = MathF.Atan2(p.Y, p.X);
        var gap = angle > 0.35f && angle < 1.45f ? 1f : -1f;
        var arc = MathF.Max(ring, gap * 0.2f);
        var head = Triangle(p, new Vector2(0.36f, 0.5f), new Vector2(0.05f, 0.34f), new Vector2(0.38f, 0.18f));
        return MathF.Min(arc, head);
    }));

    /// <summary>
    /// A segment has no thickness of its own; subtracting 0.07 makes each stroke 0.14 wide.
    /// </summary>
    private static readonly Lazy<UiSprite> _close = new(() => Paint("Close", p =>
        MathF.Min(Segment(p, new Vector2(-0.3f, -0.3f), new Vector2(0.3f, 0.3f)), Segment(p, new Vector2(-0.3f, 0.3f), new Vector2(0.3f, -0.3f))) - 0.07f));

    private static readonly Lazy<UiSprite> _check = new(() => Paint("Check", p =>
        MathF.Min(Segment(p, new Vector2(-0.34f, 0f), new Vector2(-0.1f, -0.24f)), Segment(p, new Vector2(-0.1f, -0.24f), new Vector2(0.36f, 0.26f))) - 0.07f));

    private static readonly Lazy<UiSprite> _coin = new(() => Paint("Coin", p =>
    {
        var disc = p.Length() - 0.44f;
        // A thin ring between radii 0.305 and 0.355. Rim and mark are both cut out of the disc, so
        // they show as transparent lines.
        var rim = MathF.Abs(p.Length() - 0.33f) - 0.025f;
        var mark = Box(p, new Vector2(0.06f, 0.17f), 0.03f);
        return MathF.Max(disc, -MathF.Min(rim, mark));
    }));

    private static readonly Lazy<UiSprite> _lock = new(() => Paint("Lock", p =>
    {
        var body = Box(p - new Vector2(0f, -0.14f), new Vector2(0.3f, 0.24f), 0.05f);
        // A ring around (0, 0.12), kept only above y = 0.1 because the second term is positive
        // below that. The legs, centred on the ring's middle radius of 0.19, carry it down to the
        // body.
        var shackle = MathF.Max(MathF.Abs((p - new Vector2(0f, 0.12f)).Length() - 0.19f) - 0.055f, -(p.Y - 0.1f));
        var legs = MathF.Min(Box(p - new Vector2(-0.19f, 0.08f), new Vector2(0.055f, 0.06f), 0f), Box(p - new Vector2(0.19f, 0.08f), new Vector2(0.055f, 0.06f), 0f));
        var hole = (p - new Vector2(0f, -0.12f)).Length() - 0.06f;
        return MathF.Max(MathF.Min(MathF.Min(body, shackle), legs), -hole);
    }));

    private static readonly Lazy<UiSprite> _settings = new(() => Paint("Settings", p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        // The cosine peaks eight times a turn, giving eight teeth. Tripling and clamping it
        // flattens tips and valleys, so the radius stays at 0.41 or 0.27 with short slopes
        // between.
        var teeth = 0.34f + 0.07f * Math.Clamp(MathF.Cos(angle * 8f) * 3f, -1f, 1f);
        var gear = p.Length() - teeth;
        var hole = p.Length() - 0.13f;
        return MathF.Max(gear, -hole);
    }));

    private static readonly Lazy<UiSprite> _heart = new(() => Paint("Heart", p =>
    {
        // Folding the left half onto the right means one lobe and half a tip draw both sides.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        var lobe = (q - new Vector2(0.17f, 0.12f)).Length() - 0.2f;
        var tip = Triangle(q, new Vector2(0f, -0.4f), new Vector2(0f, 0.14f), new Vector2(0.345f, 0.04f));
        return MathF.Min(lobe, tip);
    }));

    private static readonly Lazy<UiSprite> _star = new(() => Paint("Star", p =>
    {
        // With X before Y the angle is measured from straight up, which puts one point of the star
        // at the top.
        var angle = MathF.Atan2(p.X, p.Y);
        // Distance from the middle of a 72 degree sector: 36 degrees at a point of the star, 0 in
        // a notch. The remainder is negative on the left half, so a sector is added before taking
        // it again: -90 gives -18, then 54, then 18.
        var sector = MathF.Abs(((angle % (2f * MathF.PI / 5f)) + 2f * MathF.PI / 5f) % (2f * MathF.PI / 5f) - MathF.PI / 5f);
        // The radius runs from 0.198 in a notch to 0.44 at a point; the power keeps it small for
        // longer, about 0.28 halfway.
        var radius = 0.44f * (0.45f + 0.55f * MathF.Pow(sector / (MathF.PI / 5f), 1.6f));
        return p.Length() - radius;
    }));

    /// <summary>
    /// The shaft stops at 0.26, short of the tip at 0.3, so its end stays within the head's
    /// strokes.
    /// </summary>
    private static readonly Lazy<UiSprite> _arrow = new(() => Paint("ArrowRight", p =>
        MathF.Min(Segment(p, new Vector2(-0.32f, 0f), new Vector2(0.26f, 0f)) - 0.065f,
            MathF.Min(Segment(p, new Vector2(0.3f, 0f), new Vector2(0.06f, 0.24f)), Segment(p, new Vector2(0.3f, 0f), new Vector2(0.06f, -0.24f))) - 0.065f)));

    /// <summary>Two upright bars.</summary>
    public static UiSprite Pause => _pause.Value;

    /// <summary>A triangle pointing right.</summary>
    public static UiSprite Play => _play.Value;

    /// <summary>A house.</summary>
    public static UiSprite Home => _home.Value;

    /// <summary>A circular arrow.</summary>
    public static UiSprite Restart => _restart.Value;

    /// <summary>A cross.</summary>
    public static UiSprite Close => _close.Value;

    /// <summary>A tick.</summary>
    public static UiSprite Check => _check.Value;

    /// <summary>A coin with a rim and a mark.</summary>
    public static UiSprite Coin => _coin.Value;

    /// <summary>A padlock.</summary>
    public static UiSprite Lock => _lock.Value;

    /// <summary>A gear.</summary>
    public static UiSprite Settings => _settings.Value;

    /// <summary>A heart (health).</summary>
    public static UiSprite Heart => _heart.Value;

    /// <summary>A five-pointed star.</summary>
    public static UiSprite Star => _star.Value;

    /// <summary>An arrow pointing right (mirror the image for left).</summary>
    public static UiSprite ArrowRight => _arrow.Value;

    /// <summary>Every icon.</summary>
    public static IReadOnlyList<UiSprite> All => [Pause, Play, Home, Restart, Close, Check, Coin, Lock, Settings, Heart, Star, ArrowRight];
}
