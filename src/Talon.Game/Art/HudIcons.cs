using System.Numerics;
using Talon.Engine.UI;
using static Talon.Engine.UI.IconPainter;

namespace Talon.Game.Art;

/// <summary>
/// The flight HUD's icons, painted in code like the interface's own (white on transparent, soft edges, tinted by the
/// image): a drumstick for hunger, a stopwatch for the clock, speed chevrons and a peak with an up arrow for height.
/// </summary>
public static class HudIcons
{
    private const int Size = 128;

    private static UiSprite Paint(string name, Func<Vector2, float> distance) => IconPainter.Paint(name, Size, distance);

    private static readonly Lazy<UiSprite> _meat = new(() => Paint("HudMeat", p =>
    {
        // A round joint of meat on a bone with a knuckle at its end.
        var meat = (p - new Vector2(0.12f, 0.12f)).Length() - 0.28f;
        var bone = Segment(p, new Vector2(-0.02f, -0.02f), new Vector2(-0.3f, -0.3f)) - 0.07f;
        var knuckle = MathF.Min((p - new Vector2(-0.38f, -0.28f)).Length() - 0.08f, (p - new Vector2(-0.28f, -0.38f)).Length() - 0.08f);
        return MathF.Min(meat, MathF.Min(bone, knuckle));
    }));

    private static readonly Lazy<UiSprite> _clock = new(() => Paint("HudClock", p =>
    {
        var centre = p - new Vector2(0f, -0.05f);
        var ring = MathF.Abs(centre.Length() - 0.33f) - 0.06f;
        var crown = Box(p - new Vector2(0f, 0.4f), new Vector2(0.1f, 0.05f), 0.02f);
        var hands = MathF.Min(Segment(centre, Vector2.Zero, new Vector2(0f, 0.2f)), Segment(centre, Vector2.Zero, new Vector2(0.15f, -0.06f))) - 0.045f;
        return MathF.Min(MathF.Min(ring, crown), hands);
    }));

    private static readonly Lazy<UiSprite> _speed = new(() => Paint("HudSpeed", p =>
    {
        // Two chevrons pointing ahead.
        float Chevron(Vector2 q, float x) =>
            MathF.Min(Segment(q, new Vector2(x - 0.14f, 0.3f), new Vector2(x + 0.12f, 0f)), Segment(q, new Vector2(x - 0.14f, -0.3f), new Vector2(x + 0.12f, 0f))) - 0.07f;
        return MathF.Min(Chevron(p, -0.16f), Chevron(p, 0.18f));
    }));

    private static readonly Lazy<UiSprite> _height = new(() => Paint("HudHeight", p =>
    {
        var peak = Triangle(p, new Vector2(-0.44f, -0.36f), new Vector2(-0.1f, 0.12f), new Vector2(0.24f, -0.36f));
        var shaft = Segment(p, new Vector2(0.3f, -0.3f), new Vector2(0.3f, 0.3f)) - 0.055f;
        var head = Triangle(p, new Vector2(0.14f, 0.22f), new Vector2(0.3f, 0.44f), new Vector2(0.46f, 0.22f));
        return MathF.Min(peak, MathF.Min(shaft, head));
    }));

    /// <summary>A joint of meat: hunger.</summary>
    public static UiSprite Meat => _meat.Value;

    /// <summary>A stopwatch: the timed mode's clock.</summary>
    public static UiSprite Clock => _clock.Value;

    /// <summary>Two chevrons: speed.</summary>
    public static UiSprite Speed => _speed.Value;

    /// <summary>A peak with an arrow up: height above the ground.</summary>
    public static UiSprite Height => _height.Value;
}
