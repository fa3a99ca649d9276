using System.Numerics;
using System.Runtime.CompilerServices;
using Talon.Engine.UI;

namespace Talon.Game.Ads;

/// <summary>The distance shapes and colour ramps the house ad pictures are painted with (distances negative inside).</summary>
internal static class AdArtShapes
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).Length() - radius;

    /// <summary>An ellipse, close enough to a true distance for soft edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = p - centre;
        var k0 = (q / radii).Length();
        var k1 = (q / (radii * radii)).Length();
        return k1 < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="ra"/> thick at a and
    /// <paramref name="rb"/> at b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Taper(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius) => IconPainter.Box(p - centre, half, radius);

    /// <summary>Turns a point about <paramref name="centre"/> by <paramref name="angle"/> radians the other way, so a
    /// shape drawn at the result turns by the angle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Turn(Vector2 p, Vector2 centre, float angle)
    {
        var (s, c) = MathF.SinCos(-angle);
        var q = p - centre;
        return centre + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Union(float a, float b) => MathF.Min(a, b);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Cut(float a, float b) => MathF.Max(a, -b);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Both(float a, float b) => MathF.Max(a, b);

    /// <summary>A union that blends the two shapes over <paramref name="k"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Blend(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Rgb(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f, alpha);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>0 at or below <paramref name="from"/>, 1 at or above <paramref name="to"/>, eased between.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ease(float from, float to, float x) => Talon.Game.Art.ModelKit.Smooth(from, to, x);

    /// <summary><paramref name="top"/> at height <paramref name="y1"/> fading to <paramref name="bottom"/> at <paramref name="y0"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Vertical(Vector2 p, Vector4 bottom, Vector4 top, float y0, float y1) => Mix(bottom, top, (p.Y - y0) / (y1 - y0));
}
