/*
 * Turns a tween's linear progress into the share of the change that Tweens.Apply blends between
 * start and end value. Evaluate clamps the progress, then picks one formula by Ease; the three
 * bounce cases share the private OutBounce, mirrored or squeezed into half the range. No state is
 * kept, so a result depends only on the arguments.
 */
namespace Talon.Engine.Tweening;

/// <summary>The easing curves. Every curve maps 0 to 0 and 1 to 1; some leave [0, 1] in between (back, elastic).</summary>
public static class Easing
{
    /// <summary>The eased share of the change at progress <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f - 2f * t) * (2f - 2f * t) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }

            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(2f - 2f * t, 3f) / 2f;
            case Ease.InExpo:
                // At 0 the formula would still give 2^-10, about 0.001, so the start is pinned to
                // 0; OutExpo pins its end likewise.
                return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InBack:
                {
                    const float s = 1.70158f;
                    // Negative until t reaches s / (s + 1), about 0.63; the dip is deepest, about
                    // -0.1, near t = 0.42.
                    return (s + 1f) * t * t * t - s * t * t;
                }

            case Ease.OutBack:
                {
                    const float s = 1.70158f;
                    var u = t - 1f;
                    return 1f + (s + 1f) * u * u * u + s * u * u;
                }

            case Ease.InElastic:
                return t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                // Each half runs a whole bounce at double speed and half height: t = 0.75 gives
                // OutBounce(0.5) = 0.765625, so about 0.883.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.OutQuad:
            // Apply swaps Default for DefaultEase first, so Default arrives here only when
            // DefaultEase is itself Default or from a direct call.
            case Ease.Default:
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }

    private static float OutBounce(float t)
    {
        // Four parabolic hops, each a quarter as high as the one before.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Shifts t to the middle of this hop, where the curve dips to 0.75; since n is d
            // squared, both edges (0.5 / d away) give 0.25 + 0.75 = 1, which keeps the hops
            // joined.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
