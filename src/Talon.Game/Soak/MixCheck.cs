using Talon.Engine.Audio;

namespace Talon.Game.Soak;

/// <summary>The soak's ear: takes the real mix of every frame and notes the first sample that is not a number or
/// goes past full scale.</summary>
internal sealed class MixCheck : IMixTap
{
    /// <summary>The first bad sample seen, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The loudest sample so far.</summary>
    public float Peak { get; private set; }

    /// <inheritdoc />
    public void Write(ReadOnlySpan<float> stereo, int rate)
    {
        for (var i = 0; i < stereo.Length; i++)
        {
            var x = stereo[i];
            if (!float.IsFinite(x) || MathF.Abs(x) > 1f)
            {
                Problem ??= $"the mix held a sample of {x}";
                return;
            }

            Peak = MathF.Max(Peak, MathF.Abs(x));
        }
    }
}
