namespace Talon.Engine.Audio;

/// <summary>
/// The game's sounds, synthesised in code the first time each is asked for and shared after that. All are soft:
/// rounded attacks, no square waves, peaks well below full scale. Loops end where they begin, so they repeat without a click.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> _buttonClick = new(() => Make("ButtonClick", ButtonClickSamples));
    private static readonly Lazy<AudioClip> _levelComplete = new(() => Make("LevelComplete", LevelCompleteSamples));
    private static readonly Lazy<AudioClip> _levelFailed = new(() => Make("LevelFailed", LevelFailedSamples));
    private static readonly Lazy<AudioClip> _checkpoint = new(() => Make("Checkpoint", CheckpointSamples));
    private static readonly Lazy<AudioClip> _trigger = new(() => Make("Trigger", TriggerSamples));
    private static readonly Lazy<AudioClip> _eagleCall = new(() => Make("EagleCall", EagleCallSamples));
    private static readonly Lazy<AudioClip> _eagleAttack = new(() => Make("EagleAttack", EagleAttackSamples));
    private static readonly Lazy<AudioClip> _wind = new(() => Make("Wind", () => WindSamples(fast: false)));
    private static readonly Lazy<AudioClip> _fastWind = new(() => Make("FastWind", () => WindSamples(fast: true)));
    private static readonly Lazy<AudioClip> _wingBeat = new(() => Make("WingBeat", WingBeatSamples));
    private static readonly Lazy<AudioClip> _ambient = new(() => Make("Ambient", AmbientSamples));
    private static readonly Lazy<AudioClip> _catchReady = new(() => Make("CatchReady", CatchReadySamples));
    private static readonly Lazy<AudioClip> _shutter = new(() => Make("Shutter", ShutterSamples));

    /// <summary>A short soft tock for buttons.</summary>
    public static AudioClip ButtonClick => _buttonClick.Value;

    /// <summary>A rising four-note arpeggio that rings out.</summary>
    public static AudioClip LevelComplete => _levelComplete.Value;

    /// <summary>A slow falling three-note phrase.</summary>
    public static AudioClip LevelFailed => _levelFailed.Value;

    /// <summary>A bright two-note chime for a ring flown through.</summary>
    public static AudioClip Checkpoint => _checkpoint.Value;

    /// <summary>A soft rising blip for a trigger reached.</summary>
    public static AudioClip Trigger => _trigger.Value;

    /// <summary>The eagle's call: a high, piercing whistle that rises and falls.</summary>
    public static AudioClip EagleCall => _eagleCall.Value;

    /// <summary>The eagle's attack: a falling screech over a rush of air.</summary>
    public static AudioClip EagleAttack => _eagleAttack.Value;

    /// <summary>Wind at cruising speed (a loop).</summary>
    public static AudioClip WindLoop => _wind.Value;

    /// <summary>Brighter, stronger wind for a dive (a loop).</summary>
    public static AudioClip FastWindLoop => _fastWind.Value;

    /// <summary>One soft wing beat (a downstroke).</summary>
    public static AudioClip WingBeat => _wingBeat.Value;

    /// <summary>A bed of gentle wind and distant birdsong (a loop).</summary>
    public static AudioClip AmbientBed => _ambient.Value;

    /// <summary>Prey within the talons' reach: two quick rising plucked notes, clear over the wind.</summary>
    public static AudioClip CatchReady => _catchReady.Value;

    /// <summary>A camera shutter: a soft double click.</summary>
    public static AudioClip Shutter => _shutter.Value;

    /// <summary>Every clip of the bank, by name.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        ButtonClick, LevelComplete, LevelFailed, Checkpoint, Trigger, EagleCall, EagleAttack, WindLoop, FastWindLoop,
        WingBeat, AmbientBed, CatchReady, Shutter,
    ];

    /// <summary>
    /// Starts synthesising every clip on a worker, so the scenes that take them (the menu's sound cues first) find
    /// them made rather than making them on the game's thread; a clip asked for while it is being made waits for it.
    /// </summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        // The menu's cues in the order it takes them, then the flight's loops.
        _ = All;
    });

    private static AudioClip Make(string name, Func<float[]> build) => new(name, build());

    private static float[] ButtonClickSamples()
    {
        var b = Synth.Buffer(0.08f);
        Synth.Tone(b, 0f, 0.08f, 1100f, 750f, 0.5f, attack: 0.002f, decay: 0.018f, harmonic: 0.3f);
        Synth.Noise(b, 0f, 0.02f, 3000f, 0.08f, 7u, attack: 0.001f, decay: 0.005f);
        return Synth.Normalize(b, 0.45f);
    }

    private static float[] LevelCompleteSamples()
    {
        var b = Synth.Buffer(1.5f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Synth.Tone(b, i * 0.14f, last ? 1.0f : 0.5f, notes[i], notes[i], 0.3f, attack: 0.008f, decay: last ? 0.45f : 0.2f, harmonic: 0.25f);
        }

        Synth.Tone(b, 0.42f, 1.05f, 1318.5f, 1318.5f, 0.08f, attack: 0.02f, decay: 0.4f);
        return Synth.Normalize(b, 0.5f);
    }

    private static float[] LevelFailedSamples()
    {
        var b = Synth.Buffer(1.6f);
        float[] notes = [392f, 329.63f, 261.63f];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Synth.Tone(b, i * 0.3f, last ? 1.0f : 0.55f, notes[i], last ? notes[i] * 0.97f : notes[i], 0.3f,
                attack: 0.03f, decay: last ? 0.5f : 0.25f, vibratoHz: 5f, vibratoDepth: 0.006f, harmonic: 0.2f);
        }

        return Synth.Normalize(b, 0.45f);
    }

    private static float[] CheckpointSamples()
    {
        var b = Synth.Buffer(0.6f);
        Synth.Tone(b, 0f, 0.3f, 1318.5f, 1318.5f, 0.3f, attack: 0.004f, decay: 0.1f);
        Synth.Tone(b, 0.09f, 0.5f, 1760f, 1760f, 0.3f, attack: 0.004f, decay: 0.16f);
        return Synth.Normalize(b, 0.45f);
    }

    private static float[] CatchReadySamples()
    {
        var b = Synth.Buffer(0.35f);
        Synth.Tone(b, 0f, 0.16f, 880f, 900f, 0.35f, attack: 0.003f, decay: 0.06f, harmonic: 0.35f);
        Synth.Tone(b, 0.07f, 0.28f, 1320f, 1350f, 0.35f, attack: 0.003f, decay: 0.1f, harmonic: 0.3f);
        return Synth.Normalize(b, 0.5f);
    }

    private static float[] ShutterSamples()
    {
        var b = Synth.Buffer(0.16f);
        Synth.Noise(b, 0f, 0.03f, 5000f, 0.5f, 61u, attack: 0.001f, decay: 0.01f);
        Synth.Noise(b, 0.07f, 0.05f, 3500f, 0.4f, 67u, attack: 0.001f, decay: 0.018f);
        Synth.Tone(b, 0.07f, 0.05f, 220f, 160f, 0.2f, attack: 0.002f, decay: 0.015f, harmonic: 0f);
        return Synth.Normalize(b, 0.4f);
    }

    private static float[] TriggerSamples()
    {
        var b = Synth.Buffer(0.2f);
        Synth.Tone(b, 0f, 0.2f, 600f, 950f, 0.4f, attack: 0.01f, decay: 0.07f, harmonic: 0.2f);
        return Synth.Normalize(b, 0.4f);
    }

    private static float[] EagleCallSamples()
    {
        // Two whistled phrases: a long rising-falling one, then a shorter echo of it.
        var b = Synth.Buffer(1.5f);
        Synth.Tone(b, 0f, 0.85f, 2600f, 3300f, 0.35f, attack: 0.05f, decay: 0.9f, vibratoHz: 7f, vibratoDepth: 0.012f, harmonic: 0.05f);
        Synth.Tone(b, 0.55f, 0.3f, 3300f, 2500f, 0.25f, attack: 0.03f, decay: 0.3f, vibratoHz: 7f, vibratoDepth: 0.01f, harmonic: 0.05f);
        Synth.Tone(b, 0.95f, 0.5f, 2800f, 3100f, 0.22f, attack: 0.04f, decay: 0.35f, vibratoHz: 8f, vibratoDepth: 0.012f, harmonic: 0.05f);
        Synth.Noise(b, 0f, 1.4f, 4000f, 0.02f, 11u, attack: 0.05f, decay: 0.6f);
        return Synth.Normalize(b, 0.5f);
    }

    private static float[] EagleAttackSamples()
    {
        var b = Synth.Buffer(0.7f);
        Synth.Noise(b, 0f, 0.7f, 400f, 0.4f, 23u, attack: 0.15f, decay: 0.5f, cutoffEnd: 1800f);
        Synth.Tone(b, 0.05f, 0.45f, 3200f, 1900f, 0.28f, attack: 0.02f, decay: 0.25f, vibratoHz: 22f, vibratoDepth: 0.02f, harmonic: 0.3f);
        return Synth.Normalize(b, 0.5f);
    }

    private static float[] WindSamples(bool fast)
    {
        var b = Synth.Buffer(fast ? 3.5f : 4.5f);
        Synth.Wind(b, fast ? 1400f : 450f, 1f, fast ? 0.55f : 0.22f, fast ? 31u : 29u);
        return Synth.Normalize(Synth.MakeLoop(b, 0.5f), fast ? 0.4f : 0.3f);
    }

    private static float[] WingBeatSamples()
    {
        // One downstroke: a soft low push of air with a faint thump under it.
        var b = Synth.Buffer(0.4f);
        Synth.Noise(b, 0f, 0.34f, 300f, 0.6f, 41u, attack: 0.05f, decay: 0.11f, cutoffEnd: 120f);
        Synth.Tone(b, 0.02f, 0.2f, 85f, 60f, 0.25f, attack: 0.03f, decay: 0.07f, harmonic: 0f);
        return Synth.Normalize(b, 0.45f);
    }

    private static float[] AmbientSamples()
    {
        var b = Synth.Buffer(8.5f);
        Synth.Wind(b, 350f, 0.5f, 0.12f, 53u);
        var rng = 977u;
        var t = 0.4f;
        while (t < 7.6f)
        {
            // A bird: a few quick chirps, then a pause.
            var notes = 2 + (int)((Synth.NextNoise(ref rng) + 1f) * 1.5f);
            var pitch = 2600f + 1200f * (Synth.NextNoise(ref rng) + 1f) * 0.5f;
            for (var n = 0; n < notes; n++)
            {
                var up = Synth.NextNoise(ref rng) > 0f;
                Synth.Tone(b, t, 0.09f, pitch, pitch * (up ? 1.35f : 0.8f), 0.06f, attack: 0.01f, decay: 0.05f, harmonic: 0.05f);
                t += 0.12f;
            }

            t += 0.6f + (Synth.NextNoise(ref rng) + 1f) * 0.6f;
        }

        return Synth.Normalize(Synth.MakeLoop(b, 0.5f), 0.3f);
    }
}
