using Talon.Engine.Services;

namespace Talon.Engine.Audio;

/// <summary>
/// Decides what is heard: a fixed set of voices (clips playing from a position, looped or not), each scaled by
/// its source's volume, by its bus's volume and by the global listener volume, summed and softly limited. The desktop pulls the mix
/// for its sound device; with no device the voices advance with real time so a game runs the same, silently.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Most sounds heard at once; a new sound past this takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 32;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly DebugLog? _log;
    private long _started;
    private readonly float[] _busVolumes = [1f, 1f, 1f];
    private float _listenerVolume = 1f;
    private bool _reportedSilent;

    /// <summary>Creates a mixer that reports to <paramref name="log"/>.</summary>
    public AudioMixer(DebugLog? log = null) => _log = log;

    /// <summary>The global listener volume from 0 (silent) to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Silences the mix without touching any volume (the window in the background); false plays again.</summary>
    public bool Muted { get; set; }

    /// <summary>The volume of a bus from 0 to 1 (1 unless set).</summary>
    public float BusVolume(AudioBus bus) => _busVolumes[(int)bus];

    /// <summary>Sets the volume of a bus; it scales the bus's playing voices at once. Clamped to 0 to 1.</summary>
    public void SetBusVolume(AudioBus bus, float volume) =>
        _busVolumes[(int)bus] = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);

    /// <summary>True while a sound device pulls the mix (set by the device layer).</summary>
    public bool HasDevice { get; set; }

    /// <summary>Number of voices playing.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                n += v.Clip != null ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Says once in the log that there is no sound device and the game runs silently.</summary>
    public void ReportSilent(string reason)
    {
        if (_reportedSilent)
        {
            return;
        }

        _reportedSilent = true;
        _log?.Warning($"No sound device ({reason}): the game runs silently.");
    }

    /// <summary>Starts a clip on a voice of the effects bus and returns its handle (0 when the clip is empty).</summary>
    public int Play(AudioClip clip, float volume, bool loop, object? owner) => Play(clip, volume, loop, owner, AudioBus.Effects);

    /// <summary>Starts a clip on a voice of <paramref name="bus"/> and returns its handle (0 when the clip is empty).</summary>
    public int Play(AudioClip clip, float volume, bool loop, object? owner, AudioBus bus)
    {
        if (clip.Samples.Length == 0)
        {
            return 0;
        }

        var slot = -1;
        var oldest = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip == null)
            {
                slot = i;
                break;
            }

            if (!_voices[i].Loop && (oldest < 0 || _voices[i].Order < _voices[oldest].Order))
            {
                oldest = i;
            }
        }

        if (slot < 0)
        {
            if (oldest < 0)
            {
                return 0;
            }

            slot = oldest;
        }

        _voices[slot] = new Voice { Clip = clip, Volume = volume, Loop = loop, Owner = owner, Order = ++_started, Bus = bus };
        return slot + 1 + (int)(_started << 8);
    }

    /// <summary>True while the voice started with <paramref name="handle"/> still plays.</summary>
    public bool IsPlaying(int handle)
    {
        var slot = (handle & 0xFF) - 1;
        return handle != 0 && slot < MaxVoices && _voices[slot].Clip != null && (int)(_voices[slot].Order << 8) + slot + 1 == handle;
    }

    /// <summary>Stops the voice started with <paramref name="handle"/>.</summary>
    public void Stop(int handle)
    {
        if (IsPlaying(handle))
        {
            _voices[(handle & 0xFF) - 1] = default;
        }
    }

    /// <summary>Changes the volume of a playing voice.</summary>
    public void SetVolume(int handle, float volume)
    {
        if (IsPlaying(handle))
        {
            _voices[(handle & 0xFF) - 1].Volume = volume;
        }
    }

    /// <summary>Stops every voice started for <paramref name="owner"/>.</summary>
    public void StopOwner(object owner)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (ReferenceEquals(_voices[i].Owner, owner))
            {
                _voices[i] = default;
            }
        }
    }

    /// <summary>How many sounds have been started so far; <see cref="Hold"/> takes it to leave newer ones playing.</summary>
    public long StartedCount => _started;

    /// <summary>
    /// Holds every voice of <paramref name="bus"/> that plays now and was among the first <paramref name="startedBefore"/>
    /// sounds started, where it is, silent, until <see cref="ReleaseHeld"/> (the game's sounds while it is paused).
    /// Newer sounds play as usual, so the click that paused and a menu's clicks are heard.
    /// </summary>
    public void Hold(AudioBus bus, long startedBefore)
    {
        for (var v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Clip != null && _voices[v].Bus == bus && _voices[v].Order <= startedBefore)
            {
                _voices[v].Held = true;
            }
        }
    }

    /// <summary>Lets every held voice play on from where it was held.</summary>
    public void ReleaseHeld()
    {
        for (var v = 0; v < _voices.Length; v++)
        {
            _voices[v].Held = false;
        }
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll() => Array.Clear(_voices);

    /// <summary>Mixes the next <c>output.Length</c> samples into <paramref name="output"/> (overwriting it) and moves the voices on.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip == null || voice.Held)
            {
                continue;
            }

            var samples = voice.Clip.Samples;
            var gain = Muted ? 0f : voice.Volume * _busVolumes[(int)voice.Bus] * _listenerVolume;
            var pos = voice.Position;
            for (var i = 0; i < output.Length; i++)
            {
                if (pos >= samples.Length)
                {
                    if (!voice.Loop)
                    {
                        break;
                    }

                    pos = 0;
                }

                output[i] += samples[pos++] * gain;
            }

            Finish(ref voice, pos);
        }

        for (var i = 0; i < output.Length; i++)
        {
            output[i] = SoftLimit(output[i]);
        }
    }

    /// <summary>Moves the voices on by <paramref name="sampleCount"/> samples without mixing (no device).</summary>
    public void Advance(int sampleCount)
    {
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip == null || voice.Held)
            {
                continue;
            }

            var length = voice.Clip.Samples.Length;
            long pos = voice.Position + (long)sampleCount;
            if (voice.Loop)
            {
                pos %= length;
            }

            Finish(ref voice, (int)Math.Min(pos, length));
        }
    }

    /// <summary>Below 0.8 the signal passes unchanged; above it peaks are rounded off instead of clipped.</summary>
    internal static float SoftLimit(float x)
    {
        const float knee = 0.8f;
        var a = MathF.Abs(x);
        if (a <= knee)
        {
            return x;
        }

        return MathF.CopySign(knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee)), x);
    }

    private static void Finish(ref Voice voice, int pos)
    {
        if (!voice.Loop && pos >= voice.Clip!.Samples.Length)
        {
            voice = default;
            return;
        }

        voice.Position = pos;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public object? Owner;
        public float Volume;
        public bool Loop;
        public int Position;
        public long Order;
        public AudioBus Bus;
        public bool Held;
    }
}
