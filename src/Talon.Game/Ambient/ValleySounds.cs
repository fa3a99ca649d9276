using Talon.Engine.Audio;

namespace Talon.Game.Ambient;

/// <summary>
/// The valley's own voices, made in code like the rest of the game's sound: the river and the lake, wind in the
/// trees, the eaglets calling from the nest, and the calls of the prey (a bird's chirp, a grazer's bleat, a small
/// animal's squeak, a predator's growl). Loops are cross-faded into themselves so they never click where they join.
/// </summary>
public static class ValleySounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> _river = new(() => Loop("valley: river", 6f, 11, 900f, 0.5f, 0.33f));
    private static readonly Lazy<AudioClip> _lake = new(() => Loop("valley: lake", 6f, 12, 380f, 1f / 3f, 0.6f));
    private static readonly Lazy<AudioClip> _trees = new(() => Loop("valley: trees", 8f, 13, 2600f, 0.25f, 0.7f, highPass: true));
    private static readonly Lazy<AudioClip> _eaglets = new(Eaglets);
    private static readonly Lazy<AudioClip> _flock = new(FlockFlurry);
    private static readonly Lazy<AudioClip> _chirp = new(() => Call("call: chirp", 0.5f, b =>
    {
        Tone(b, 0f, 0.09f, 3100f, 2300f, 0.5f);
        Tone(b, 0.16f, 0.12f, 3300f, 2100f, 0.45f);
    }));
    private static readonly Lazy<AudioClip> _bleat = new(() => Call("call: bleat", 0.7f, b => Tone(b, 0f, 0.6f, 420f, 360f, 0.5f, vibrato: 9f, harmonics: 0.6f)));
    private static readonly Lazy<AudioClip> _squeak = new(() => Call("call: squeak", 0.3f, b => Tone(b, 0f, 0.12f, 1500f, 1900f, 0.4f)));
    private static readonly Lazy<AudioClip> _growl = new(() => Call("call: growl", 0.9f, b =>
    {
        Tone(b, 0f, 0.8f, 95f, 80f, 0.6f, vibrato: 23f, harmonics: 0.9f);
        Noise(b, 0f, 0.8f, 500f, 0.25f, 5);
    }));

    /// <summary>Water running over stones.</summary>
    public static AudioClip River => _river.Value;

    /// <summary>Water lapping at the lake's shore.</summary>
    public static AudioClip Lake => _lake.Value;

    /// <summary>Wind in the leaves.</summary>
    public static AudioClip Trees => _trees.Value;

    /// <summary>The eaglets calling from the nest.</summary>
    public static AudioClip EagletCalls => _eaglets.Value;

    /// <summary>A flock taking off: a dozen birds' wings clapping out of step, fading as they climb away.</summary>
    public static AudioClip FlockTakeOff => _flock.Value;

    /// <summary>A bird's chirp.</summary>
    public static AudioClip Chirp => _chirp.Value;

    /// <summary>A grazer's bleat.</summary>
    public static AudioClip Bleat => _bleat.Value;

    /// <summary>A small animal's squeak.</summary>
    public static AudioClip Squeak => _squeak.Value;

    /// <summary>A predator's growl.</summary>
    public static AudioClip Growl => _growl.Value;

    /// <summary>Every loop of the valley.</summary>
    public static IReadOnlyList<AudioClip> Loops => [River, Lake, Trees, EagletCalls];

    private static Task? s_preparing;

    /// <summary>Makes every voice of the valley on a worker, once: a voice first heard in play (a flock's flurry, a
    /// prey's call) is then not synthesised in that frame.</summary>
    public static void Prepare() => s_preparing ??= Task.Run(() =>
    {
        foreach (var voice in new[] { _river, _lake, _trees, _eaglets, _flock, _chirp, _bleat, _squeak, _growl })
        {
            _ = voice.Value;
        }
    });

    // Noise through a one-pole filter, swelling at swellHz, its end cross-faded over its start.
    private static AudioClip Loop(string name, float seconds, uint seed, float cutoff, float swellHz, float depth, bool highPass = false)
    {
        var length = (int)(seconds * Rate);
        var fade = Rate / 2;
        var raw = new float[length + fade];
        Noise(raw, 0f, raw.Length / (float)Rate, cutoff, 1f, seed, highPass, envelope: false);
        var loop = new float[length];
        for (var i = 0; i < length; i++)
        {
            var s = raw[i];
            if (i < fade)
            {
                var w = i / (float)fade;
                s = (s * w) + (raw[length + i] * (1f - w));
            }

            var t = i / (float)Rate;
            loop[i] = s * (1f - depth + (depth * (0.5f + (0.5f * MathF.Sin(2f * MathF.PI * swellHz * t)))));
        }

        return new AudioClip(name, Normalize(loop, 0.3f), Rate);
    }

    private static AudioClip Eaglets()
    {
        var b = new float[Rate * 5];
        float[] at = [0.2f, 0.55f, 1.6f, 1.85f, 2.1f, 3.3f, 3.55f, 4.3f];
        for (var i = 0; i < at.Length; i++)
        {
            var high = 3600f + (250f * (i % 3));
            Tone(b, at[i], 0.14f, high, high * 0.82f, 0.45f, vibrato: 30f);
        }

        return new AudioClip("valley: eaglets", Normalize(b, 0.3f), Rate);
    }

    private static AudioClip FlockFlurry()
    {
        var b = new float[(int)(1.9f * Rate)];
        var state = 2166136261u;
        float Next()
        {
            state = (state * 1664525u) + 1013904223u;
            return (state >> 8) / (float)(1 << 24);
        }

        // Each bird claps its wings at its own rate from its own moment; the first beats are the strongest.
        for (var bird = 0; bird < 12; bird++)
        {
            var start = 0.2f * Next();
            var rate = 9f + (5f * Next());
            var length = 0.8f + (0.7f * Next());
            var clap = 0;
            for (var t = 0f; t < length; t += 1f / rate, clap++)
            {
                var fade = 1f - (t / length);
                Noise(b, start + t, 0.035f, 1500f + (900f * Next()), 0.5f * fade * fade, (uint)((bird * 97) + clap));
            }
        }

        // Under the claps, the rush of air the flock stirs up.
        Noise(b, 0f, 1.3f, 420f, 0.25f, 77);
        return new AudioClip("valley: flock taking off", Normalize(b, 0.45f), Rate);
    }

    private static AudioClip Call(string name, float seconds, Action<float[]> write)
    {
        var b = new float[(int)(seconds * Rate)];
        write(b);
        return new AudioClip(name, Normalize(b, 0.35f), Rate);
    }

    private static void Tone(float[] b, float start, float length, float f0, float f1, float amp, float vibrato = 0f, float harmonics = 0.2f)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var u = t / length;
            var f = f0 * MathF.Pow(f1 / f0, u) * (1f + (vibrato > 0f ? 0.03f * MathF.Sin(2f * MathF.PI * vibrato * t) : 0f));
            phase += 2.0 * Math.PI * f / Rate;
            var env = MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u);
            var p = (float)phase;
            b[first + i] += amp * env * (MathF.Sin(p) + (harmonics * 0.5f * MathF.Sin(2f * p)) + (harmonics * 0.25f * MathF.Sin(3f * p)));
        }
    }

    private static void Noise(float[] b, float start, float length, float cutoff, float amp, uint seed, bool highPass = false, bool envelope = true)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        var low = 0f;
        var state = seed * 747796405u + 2891336453u;
        for (var i = 0; i < count && first + i < b.Length; i++)
        {
            state = (state * 1664525u) + 1013904223u;
            var white = ((state >> 8) / (float)(1 << 24) * 2f) - 1f;
            low += k * (white - low);
            var s = highPass ? white - low : low;
            var env = envelope ? MathF.Sin(MathF.PI * i / count) : 1f;
            b[first + i] += amp * env * s;
        }
    }

    private static float[] Normalize(float[] b, float peak)
    {
        var max = 0f;
        foreach (var s in b)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < b.Length; i++)
            {
                b[i] *= k;
            }
        }

        return b;
    }
}
