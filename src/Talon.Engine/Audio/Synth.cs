namespace Talon.Engine.Audio;

/// <summary>Small building blocks for the game's synthesised sounds: tones with soft envelopes, filtered noise, loops.</summary>
internal static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Adds a tone whose pitch slides from <paramref name="f0"/> to <paramref name="f1"/>, shaped by a
    /// raised-cosine attack and an exponential decay, with a little second harmonic for warmth.</summary>
    public static void Tone(float[] into, float start, float length, float f0, float f1, float amp,
        float attack = 0.01f, float decay = 0.15f, float vibratoHz = 0f, float vibratoDepth = 0f, float harmonic = 0.15f)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < into.Length; i++)
        {
            var t = i / (float)Rate;
            var u = t / length;
            var f = f0 * MathF.Pow(f1 / f0, u);
            if (vibratoHz > 0f)
            {
                f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            }

            phase += 2.0 * Math.PI * f / Rate;
            var env = Envelope(t, length, attack, decay);
            var s = MathF.Sin((float)phase) + harmonic * MathF.Sin((float)(2 * phase));
            into[first + i] += amp * env * s / (1f + harmonic);
        }
    }

    /// <summary>Adds low-passed noise (a breath, a whoosh, wind) with an envelope; <paramref name="cutoff"/> in Hz.</summary>
    public static void Noise(float[] into, float start, float length, float cutoff, float amp, uint seed,
        float attack = 0.02f, float decay = 0.2f, float cutoffEnd = -1f)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var rng = seed | 1u;
        float low = 0f, low2 = 0f;
        for (var i = 0; i < count && first + i < into.Length; i++)
        {
            var t = i / (float)Rate;
            var c = cutoffEnd > 0f ? cutoff + (cutoffEnd - cutoff) * (t / length) : cutoff;
            var k = 1f - MathF.Exp(-2f * MathF.PI * c / Rate);
            low += k * (NextNoise(ref rng) - low);
            low2 += k * (low - low2);
            into[first + i] += amp * Envelope(t, length, attack, decay) * low2 * 3f;
        }
    }

    /// <summary>Slowly swelling wind: two-pole low-passed noise with its loudness drifting over a few seconds.</summary>
    public static void Wind(float[] into, float cutoff, float amp, float gustHz, uint seed)
    {
        var rng = seed | 1u;
        float low = 0f, low2 = 0f;
        for (var i = 0; i < into.Length; i++)
        {
            var t = i / (float)Rate;
            var gust = 0.65f + 0.25f * MathF.Sin(2f * MathF.PI * gustHz * t) + 0.1f * MathF.Sin(2f * MathF.PI * gustHz * 2.7f * t + 1.3f);
            var c = cutoff * (0.7f + 0.5f * gust);
            var k = 1f - MathF.Exp(-2f * MathF.PI * c / Rate);
            low += k * (NextNoise(ref rng) - low);
            low2 += k * (low - low2);
            into[i] += amp * gust * low2 * 4f;
        }
    }

    /// <summary>Makes a buffer loop without a click: its last <paramref name="fadeSeconds"/> are faded into its start,
    /// and the buffer is cut to end where the faded part began.</summary>
    public static float[] MakeLoop(float[] source, float fadeSeconds)
    {
        var fade = (int)(fadeSeconds * Rate);
        var length = source.Length - fade;
        var result = new float[length];
        Array.Copy(source, result, length);
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            result[i] = source[i] * w + source[length + i] * (1f - w);
        }

        return result;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        return samples;
    }

    public static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        var a = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
        var d = MathF.Exp(-t / MathF.Max(decay, 1e-4f));
        // A short raised-cosine tail so nothing ends with a click.
        var tail = MathF.Min(0.02f, length * 0.25f);
        var r = t > length - tail ? 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - (length - tail)) / tail) : 1f;
        return a * d * r;
    }
}
