using Talon.Engine.Audio;

namespace Talon.Game.Music;

/// <summary>
/// The game's music, written in code and rendered once on a worker: eight-bar loops at 80 beats a minute in D major
/// (a menu theme, a calm score for each part of the valley, a hunting layer and a held tension that sit over any of
/// them), and short phrases for a catch, a delivery, a ring, the results and a failure. Loops are rendered round a
/// circle, so the tail of the last bar rings on into the first and a loop never clicks where it joins.
/// </summary>
public static class MusicScore
{
    /// <summary>Beats a minute.</summary>
    public const float Tempo = 80f;

    /// <summary>Beats a bar.</summary>
    public const int BeatsPerBar = 4;

    /// <summary>Bars a loop.</summary>
    public const int Bars = 8;

    /// <summary>The rate the music is kept at: soft beds need no more, and it halves their memory.</summary>
    public const int Rate = 22050;

    private static readonly Lazy<Score> _score = new(Render, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Task? _preparing;

    /// <summary>Seconds a beat.</summary>
    public static float BeatSeconds => 60f / Tempo;

    /// <summary>Samples (at <see cref="Rate"/>) a bar.</summary>
    public static int SamplesPerBar => (int)Math.Round(BeatSeconds * BeatsPerBar * Rate);

    /// <summary>Samples a loop.</summary>
    public static int LoopSamples => SamplesPerBar * Bars;

    /// <summary>True once the score has been rendered.</summary>
    public static bool IsReady => _score.IsValueCreated;

    /// <summary>The rendered score (rendered here and now if no worker has done it yet).</summary>
    public static Score Get() => _score.Value;

    /// <summary>Starts rendering the score on a worker, once, so the menu's first bar never waits for it.</summary>
    public static void Prepare() => _preparing ??= Task.Run(() => _score.Value);

    /// <summary>Every loop and phrase of the game's music.</summary>
    public sealed record Score(
        AudioClip Menu,
        AudioClip Valley,
        AudioClip Forest,
        AudioClip Lake,
        AudioClip Hunt,
        AudioClip Tension,
        AudioClip Catch,
        AudioClip Delivery,
        AudioClip Ring,
        AudioClip Results,
        AudioClip Failure)
    {
        /// <summary>The loops, in the order the director keeps its layers.</summary>
        public AudioClip[] Loops { get; } = [Menu, Valley, Forest, Lake, Hunt, Tension];
    }

    // Chords as scale degrees of D major from D3 (0 = D, 2 = F#, 4 = A ...): one chord a bar.
    private static readonly int[][] ValleyChords = [[0, 2, 4], [5, 7, 9], [3, 5, 7], [4, 6, 8], [0, 2, 4], [2, 4, 6], [3, 5, 7], [4, 6, 8]];
    private static readonly int[][] ForestChords = [[5, 7, 9], [3, 5, 7], [0, 2, 4], [4, 6, 8], [5, 7, 9], [1, 3, 5], [3, 5, 7], [4, 6, 8]];
    private static readonly int[][] LakeChords = [[3, 5, 7], [0, 2, 4], [1, 3, 5], [3, 5, 7], [3, 5, 7], [4, 6, 8], [5, 7, 9], [4, 6, 8]];

    private static Score Render()
    {
        return new Score(
            Loop("music: menu", b =>
            {
                Pad(b, ValleyChords, 0.055f);
                Bass(b, ValleyChords, 0.11f, everyBeat: 2);
                Melody(b, ValleyChords, 0.07f, [4, -1, 2, 4, 7, -1, 6, 4, 5, -1, 4, 2, 1, 2, 4, -1, 4, 5, 7, 9, 8, -1, 7, 5, 5, 4, 2, 4, 1, -1, -1, -1]);
            }),
            Loop("music: valley", b =>
            {
                Pad(b, ValleyChords, 0.06f);
                Bass(b, ValleyChords, 0.09f, everyBeat: 4);
                Melody(b, ValleyChords, 0.045f, [-1, -1, 4, -1, -1, -1, 2, -1, -1, -1, 5, -1, -1, 4, -1, -1, -1, -1, 7, -1, -1, -1, 6, -1, -1, -1, 5, -1, 4, -1, -1, -1]);
            }),
            Loop("music: forest", b =>
            {
                Pad(b, ForestChords, 0.06f, octave: -1);
                Bass(b, ForestChords, 0.09f, everyBeat: 4);
                Melody(b, ForestChords, 0.04f, [5, -1, -1, 7, -1, -1, 8, -1, 7, -1, -1, 5, -1, -1, 4, -1, 5, -1, -1, 7, -1, -1, 9, -1, 8, -1, 7, -1, 6, -1, -1, -1]);
            }),
            Loop("music: lake", b =>
            {
                Pad(b, LakeChords, 0.06f);
                Bass(b, LakeChords, 0.08f, everyBeat: 4);
                Arpeggio(b, LakeChords, 0.03f);
            }),
            Loop("music: hunt", Hunt),
            Loop("music: tension", Tension),
            Phrase("music: catch", 2.2f, b =>
            {
                for (var i = 0; i < 4; i++)
                {
                    Bell(b, i * 0.12f, 1.6f, Note(7 + (2 * i)), 0.09f);
                }
            }),
            Phrase("music: delivery", 3.2f, b =>
            {
                foreach (var d in new[] { 0, 2, 4, 7 })
                {
                    PadNote(b, 0f, 2.6f, Note(d), 0.06f, attack: 0.08f, release: 0.5f, wrap: false);
                }

                Bell(b, 0.1f, 2.4f, Note(9), 0.07f);
                Bell(b, 0.5f, 2.4f, Note(11), 0.06f);
            }),
            Phrase("music: ring", 1.6f, b =>
            {
                Bell(b, 0f, 1.3f, Note(11), 0.08f);
                Bell(b, 0.16f, 1.3f, Note(14), 0.07f);
            }),
            Phrase("music: results", 4.5f, b =>
            {
                int[] line = [7, 9, 11, 14];
                for (var i = 0; i < line.Length; i++)
                {
                    Bell(b, i * 0.28f, 2.2f, Note(line[i]), 0.09f);
                }

                foreach (var d in new[] { 0, 4, 7, 9 })
                {
                    PadNote(b, 1.1f, 3f, Note(d), 0.05f, attack: 0.2f, release: 0.8f, wrap: false);
                }
            }),
            Phrase("music: failure", 3.8f, b =>
            {
                int[] line = [4, 3, 1, 0];
                for (var i = 0; i < line.Length; i++)
                {
                    PadNote(b, i * 0.55f, 1.4f, Note(line[i]), 0.06f, attack: 0.05f, release: 0.6f, wrap: false);
                }

                PadNote(b, 2.2f, 1.5f, Note(-7), 0.07f, attack: 0.1f, release: 0.8f, wrap: false);
            }));
    }

    /// <summary>The frequency of scale degree <paramref name="degree"/> of D major, counted from D3.</summary>
    public static float Note(int degree)
    {
        int[] steps = [0, 2, 4, 5, 7, 9, 11];
        var octave = (int)Math.Floor(degree / 7.0);
        var semis = steps[degree - (octave * 7)] + (12 * octave);
        return 146.83f * MathF.Pow(2f, semis / 12f);
    }

    private static AudioClip Loop(string name, Action<float[]> write)
    {
        var buffer = new float[LoopSamples];
        write(buffer);
        return new AudioClip(name, Level(buffer, 0.32f), Rate);
    }

    private static AudioClip Phrase(string name, float seconds, Action<float[]> write)
    {
        var buffer = new float[(int)(seconds * Rate)];
        write(buffer);
        return new AudioClip(name, Level(buffer, 0.3f), Rate);
    }

    private static float Bar(int bar) => bar * BeatsPerBar * BeatSeconds;

    private static void Pad(float[] b, int[][] chords, float amp, int octave = 0)
    {
        for (var bar = 0; bar < chords.Length; bar++)
        {
            foreach (var degree in chords[bar])
            {
                PadNote(b, Bar(bar), BeatsPerBar * BeatSeconds, Note(degree + (7 * octave) + 7), amp, attack: 0.9f, release: 1.4f, wrap: true);
            }
        }
    }

    private static void Bass(float[] b, int[][] chords, float amp, int everyBeat)
    {
        for (var bar = 0; bar < chords.Length; bar++)
        {
            for (var beat = 0; beat < BeatsPerBar; beat += everyBeat)
            {
                Pluck(b, Bar(bar) + (beat * BeatSeconds), everyBeat * BeatSeconds, Note(chords[bar][0] - 7), amp, brightness: 0.25f);
            }
        }
    }

    // One note a beat (−1 rests), in the octave above the pad.
    private static void Melody(float[] b, int[][] chords, float amp, int[] line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] >= 0)
            {
                Bell(b, i * BeatSeconds * (Bars * BeatsPerBar / (float)line.Length), 2.4f, Note(line[i] + 7), amp);
            }
        }
    }

    private static void Arpeggio(float[] b, int[][] chords, float amp)
    {
        for (var bar = 0; bar < chords.Length; bar++)
        {
            for (var step = 0; step < 8; step++)
            {
                var chord = chords[bar];
                var degree = chord[step % 3] + (step >= 4 ? 14 : 7);
                Bell(b, Bar(bar) + (step * BeatSeconds * 0.5f), 1.8f, Note(degree), amp * (step % 4 == 0 ? 1f : 0.7f));
            }
        }
    }

    // A soft pulse that sits over any of the calm scores: plucked fifths on the off-beats, a low drum on one and three.
    private static void Hunt(float[] b)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var t = Bar(bar) + (eighth * BeatSeconds * 0.5f);
                var degree = eighth % 2 == 0 ? 0 : 4;
                Pluck(b, t, 0.45f, Note(degree), eighth % 2 == 0 ? 0.06f : 0.045f, brightness: 0.6f);
            }

            Drum(b, Bar(bar), 0.1f);
            Drum(b, Bar(bar) + (2 * BeatSeconds), 0.08f);
        }
    }

    // Held low D and A, breathing slowly, with a high A that trembles.
    private static void Tension(float[] b)
    {
        var length = b.Length;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Rate;
            var breath = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * t * (Bars / (float)(Bars * BeatsPerBar * BeatSeconds))));
            var low = (0.5f * MathF.Sin(2f * MathF.PI * (1762f / 24f) * t)) + (0.3f * MathF.Sin(2f * MathF.PI * 110f * t));
            var trem = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * 6f * t));
            var high = 0.12f * trem * MathF.Sin(2f * MathF.PI * (880f * (1f + (0.004f * MathF.Sin(2f * MathF.PI * 5f * t)))) * t);
            b[i] += 0.1f * breath * (low + high);
        }
    }

    private static void PadNote(float[] b, float start, float length, float freq, float amp, float attack, float release, bool wrap)
    {
        var total = length + release;
        Write(b, start, total, wrap, t =>
        {
            var env = t < attack ? 0.5f - (0.5f * MathF.Cos(MathF.PI * t / attack)) : 1f;
            if (t > length)
            {
                env *= MathF.Exp(-4f * (t - length) / release);
            }

            var w = 2f * MathF.PI * freq * t;
            var s = MathF.Sin(w) + (0.3f * MathF.Sin(2f * w)) + (0.12f * MathF.Sin(3f * w)) + (0.6f * MathF.Sin(w * 1.003f));
            return amp * env * s / 2f;
        });
    }

    private static void Pluck(float[] b, float start, float length, float freq, float amp, float brightness)
    {
        Write(b, start, length + 0.3f, wrap: true, t =>
        {
            var env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * (3f / length));
            var w = 2f * MathF.PI * freq * t;
            return amp * env * (MathF.Sin(w) + (brightness * MathF.Sin(2f * w) * MathF.Exp(-t * 8f)));
        });
    }

    private static void Bell(float[] b, float start, float length, float freq, float amp)
    {
        Write(b, start, length, wrap: true, t =>
        {
            var env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 3.2f);
            var w = 2f * MathF.PI * freq * t;
            return amp * env * (MathF.Sin(w) + (0.35f * MathF.Sin(2f * w) * MathF.Exp(-t * 6f)) + (0.12f * MathF.Sin(3.01f * w) * MathF.Exp(-t * 9f)));
        });
    }

    private static void Drum(float[] b, float start, float amp)
    {
        Write(b, start, 0.5f, wrap: true, t =>
        {
            var f = 55f + (70f * MathF.Exp(-t * 25f));
            return amp * MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 9f) * MathF.Sin(2f * MathF.PI * f * t);
        });
    }

    // Adds a sound starting at start seconds; round the end of the buffer to its start for a loop.
    private static void Write(float[] b, float start, float length, bool wrap, Func<float, float> sample)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var i = 0; i < count; i++)
        {
            var at = first + i;
            if (at >= b.Length)
            {
                if (!wrap)
                {
                    break;
                }

                at %= b.Length;
            }

            b[at] += sample(i / (float)Rate);
        }
    }

    private static float[] Level(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }

        return buffer;
    }
}
