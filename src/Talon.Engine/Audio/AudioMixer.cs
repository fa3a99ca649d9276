using System.Numerics;
using Talon.Engine.Services;

namespace Talon.Engine.Audio;

/// <summary>
/// Decides what is heard: a fixed set of voices (clips playing, looped or not), each scaled by its source's volume,
/// by its bus's volume and by the global listener volume, placed in stereo and summed, then softly limited. A voice
/// with a position in the world is panned and attenuated from the listener (the camera) and costs nothing beyond its
/// audible distance. Voices of the world follow game time: slow motion lowers and slows them, and while time stands
/// still they are held where they are. The mix is made on the game's frames, for the sound device and any recording
/// alike; with neither the voices only advance with real time, so a game runs the same, silently.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Most sounds heard at once; a new sound past this takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 48;

    // Equal-power panning scaled so a centred voice is heard at its own level in each ear, as a mono mix was.
    private const float CentreGain = 1f;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly DebugLog? _log;
    private long _started;
    private readonly float[] _busVolumes = [1f, 1f, 1f];
    private float _listenerVolume = 1f;
    private bool _reportedSilent;
    private float _musicDuck = 1f;
    private float _musicDuckApplied = 1f;
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight = Vector3.UnitX;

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

    /// <summary>Frames per second of the mix the device (or a recording) takes; clips are read at their own rate.</summary>
    public int OutputRate { get; set; } = AudioClip.DefaultSampleRate;

    /// <summary>How fast the world's sounds play (the time scale while it runs; 1 while it stands still, for the
    /// sounds that start then).</summary>
    public float WorldRate { get; set; } = 1f;

    /// <summary>The music's level under the pause panel, an advert or photo mode (1 = not ducked); eased in the mix.</summary>
    public float MusicDuck
    {
        get => _musicDuck;
        set => _musicDuck = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Receives every block the mixer makes (a recording of the run), or null.</summary>
    public IMixTap? Tap { get; set; }

    /// <summary>Where every block the mixer makes goes on to the sound device, or null without one. While it is set
    /// (or a <see cref="Tap"/> is), the mix is made on the game's frames, so a run sounds the same with a device or
    /// without.</summary>
    public MixQueue? Output { get; set; }

    /// <summary>The volume of a bus from 0 to 1 (1 unless set).</summary>
    public float BusVolume(AudioBus bus) => _busVolumes[(int)bus];

    /// <summary>Sets the volume of a bus; it scales the bus's playing voices at once. Clamped to 0 to 1.</summary>
    public void SetBusVolume(AudioBus bus, float volume) =>
        _busVolumes[(int)bus] = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);

    /// <summary>True while the mixer's owner pulls the mix itself with <see cref="Mix"/> (a test, a benchmark): the
    /// audio system then leaves the voices to it. The desktop's sound device is fed through <see cref="Output"/>.</summary>
    public bool HasDevice { get; set; }

    /// <summary>Where the world is heard from and which way is right (the camera's), for panning and distance.</summary>
    public void SetListener(Vector3 position, Vector3 right)
    {
        _listenerPosition = position;
        if (right.LengthSquared() > 1e-8f && float.IsFinite(right.X + right.Y + right.Z))
        {
            _listenerRight = Vector3.Normalize(right);
        }
    }

    /// <summary>The listener's position.</summary>
    public Vector3 ListenerPosition => _listenerPosition;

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

    /// <summary>Number of voices skipped by the last mix because they were too far away to hear.</summary>
    public int CulledVoiceCount { get; private set; }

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
    public int Play(AudioClip clip, float volume, bool loop, object? owner, AudioBus bus) =>
        Play(clip, volume, loop, owner, bus, VoicePlacement.Centre, followsGameTime: bus != AudioBus.Music);

    /// <summary>
    /// Starts a clip with a place in the stereo field or the world and returns its handle (0 when the clip is empty or
    /// every voice is taken by loops). A voice that <paramref name="followsGameTime"/> slows with slow motion and is held
    /// while time stands still.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop, object? owner, AudioBus bus, VoicePlacement placement, bool followsGameTime)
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

        _voices[slot] = new Voice
        {
            Clip = clip,
            Volume = volume,
            Loop = loop,
            Owner = owner,
            Order = ++_started,
            Bus = bus,
            Placement = placement,
            World = followsGameTime,
        };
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

    /// <summary>Changes the volume of a playing voice (eased over the next block, so it never clicks).</summary>
    public void SetVolume(int handle, float volume)
    {
        if (IsPlaying(handle))
        {
            _voices[(handle & 0xFF) - 1].Volume = volume;
        }
    }

    /// <summary>Moves a playing voice in the world (its source moved).</summary>
    public void SetPosition(int handle, Vector3 position)
    {
        if (IsPlaying(handle))
        {
            _voices[(handle & 0xFF) - 1].Placement.Position = position;
        }
    }

    /// <summary>The playback position of a voice in its clip's samples, or -1 when it does not play.</summary>
    public double PositionOf(int handle) => IsPlaying(handle) ? _voices[(handle & 0xFF) - 1].Position : -1;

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

    /// <summary>Moves every voice of <paramref name="owner"/> (a source that moved) in the world.</summary>
    public void MoveOwner(object owner, Vector3 position)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (ReferenceEquals(_voices[i].Owner, owner))
            {
                _voices[i].Placement.Position = position;
            }
        }
    }

    /// <summary>Moves every playing voice of a spatial source to where its source is now.</summary>
    internal void FollowSources()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var voice = ref _voices[i];
            if (voice.Clip != null && voice.Placement.InWorld && voice.Owner is AudioSource { IsDestroyed: false, Spatial: true } source)
            {
                voice.Placement.Position = source.Transform.Position;
            }
        }
    }

    /// <summary>How many sounds have been started so far; <see cref="Hold"/> takes it to leave newer ones playing.</summary>
    public long StartedCount => _started;

    /// <summary>
    /// Holds every voice of <paramref name="bus"/> that plays now, follows game time and was among the first
    /// <paramref name="startedBefore"/> sounds started, where it is, silent, until <see cref="ReleaseHeld"/> (the
    /// game's sounds while it is paused). Newer sounds play as usual, so the click that paused and a menu's clicks are heard.
    /// </summary>
    public void Hold(AudioBus bus, long startedBefore)
    {
        for (var v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Clip != null && _voices[v].Bus == bus && _voices[v].World && _voices[v].Order <= startedBefore)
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

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (interleaved left, right;
    /// overwriting it) and moves the voices on.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        if (frames == 0)
        {
            return;
        }

        var duckFrom = _musicDuckApplied;
        var duckTo = _musicDuck;
        _musicDuckApplied = duckTo;
        var culled = 0;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip == null || voice.Held)
            {
                continue;
            }

            var busGain = _busVolumes[(int)voice.Bus] * _listenerVolume * (Muted ? 0f : 1f);
            var duck = voice.Bus == AudioBus.Music;
            var (left, right, audible) = Gains(in voice);
            var step = Step(in voice);
            if (!audible)
            {
                // Too far to hear: no mixing, but the sound goes on in time.
                culled++;
                voice.LeftGain = 0f;
                voice.RightGain = 0f;
                voice.Primed = true;
                Finish(ref voice, voice.Position + (step * frames));
                continue;
            }

            var gain = voice.Volume * busGain;
            var targetLeft = left * gain;
            var targetRight = right * gain;
            var fromLeft = voice.Primed ? voice.LeftGain : targetLeft;
            var fromRight = voice.Primed ? voice.RightGain : targetRight;
            if (targetLeft == 0f && targetRight == 0f && fromLeft == 0f && fromRight == 0f)
            {
                // Silent this block (a music layer faded out, a bus at 0): it only moves on.
                voice.Primed = true;
                Finish(ref voice, voice.Position + (step * frames));
                continue;
            }

            var duckStart = duck ? duckFrom : 1f;
            var duckEnd = duck ? duckTo : 1f;
            voice.LeftGain = targetLeft;
            voice.RightGain = targetRight;
            voice.Primed = true;

            var samples = voice.Clip.Samples;
            var length = samples.Length;
            var pos = voice.Position;
            var inverse = 1f / frames;
            var ended = false;
            for (var i = 0; i < frames; i++)
            {
                if (pos >= length)
                {
                    if (!voice.Loop)
                    {
                        ended = true;
                        break;
                    }

                    pos -= length;
                }

                float sample;
                if (step == 1.0)
                {
                    sample = samples[(int)pos];
                }
                else
                {
                    var index = (int)pos;
                    var frac = (float)(pos - index);
                    var next = index + 1 < length ? samples[index + 1] : voice.Loop ? samples[0] : 0f;
                    sample = samples[index] + ((next - samples[index]) * frac);
                }

                var t = (i + 1) * inverse;
                var d = duckStart + ((duckEnd - duckStart) * t);
                output[2 * i] += sample * (fromLeft + ((targetLeft - fromLeft) * t)) * d;
                output[(2 * i) + 1] += sample * (fromRight + ((targetRight - fromRight) * t)) * d;
                pos += step;
            }

            if (ended)
            {
                voice = default;
                continue;
            }

            Finish(ref voice, pos);
        }

        CulledVoiceCount = culled;
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = SoftLimit(output[i]);
        }

        Tap?.Write(output, OutputRate);
        Output?.Write(output);
    }

    /// <summary>Moves the voices on by <paramref name="frameCount"/> output frames without mixing (no device).</summary>
    public void Advance(int frameCount)
    {
        _musicDuckApplied = _musicDuck;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip == null || voice.Held)
            {
                continue;
            }

            Finish(ref voice, voice.Position + (Step(in voice) * frameCount));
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

    // Clip samples per output frame: the clip's rate against the device's, times the world's pace for world sounds.
    private double Step(in Voice voice)
    {
        var step = voice.Clip!.SampleRate / (double)OutputRate;
        if (voice.World && WorldRate > 0f && WorldRate != 1f)
        {
            step *= WorldRate;
        }

        return step;
    }

    private (float Left, float Right, bool Audible) Gains(in Voice voice)
    {
        ref readonly var place = ref voice.Placement;
        float pan;
        var level = 1f;
        if (place.InWorld)
        {
            var offset = place.Position - _listenerPosition;
            var distance = offset.Length();
            if (distance >= place.MaxDistance)
            {
                return (0f, 0f, false);
            }

            var near = MathF.Max(place.MinDistance, 0.01f);
            level = distance <= near ? 1f : MathF.Pow(near / distance, place.Rolloff);
            // The last fifth of the range fades to nothing, so a sound never stops with a step at its edge.
            var edge = place.MaxDistance * 0.8f;
            if (distance > edge)
            {
                level *= 1f - ((distance - edge) / (place.MaxDistance - edge));
            }

            pan = distance > 1e-3f ? Math.Clamp(Vector3.Dot(offset / distance, _listenerRight), -1f, 1f) : 0f;
            // Close by, a sound is all around rather than in one ear.
            pan *= Math.Clamp(distance / (near * 2f), 0f, 1f);
        }
        else
        {
            pan = place.Pan;
        }

        if (voice.World && WorldRate > 0f && WorldRate < 1f)
        {
            // Slow motion: the world is heard lower and a little quieter.
            level *= 0.6f + (0.4f * WorldRate);
        }

        var angle = (pan + 1f) * MathF.PI / 4f;
        const float sqrt2 = 1.41421356f;
        return (MathF.Min(CentreGain, MathF.Cos(angle) * sqrt2) * level, MathF.Min(CentreGain, MathF.Sin(angle) * sqrt2) * level, true);
    }

    private static void Finish(ref Voice voice, double pos)
    {
        var length = voice.Clip!.Samples.Length;
        if (pos >= length)
        {
            if (!voice.Loop)
            {
                voice = default;
                return;
            }

            pos %= length;
        }

        voice.Position = pos;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public object? Owner;
        public float Volume;
        public bool Loop;
        public double Position;
        public long Order;
        public AudioBus Bus;
        public bool Held;
        public bool World;
        public VoicePlacement Placement;
        public float LeftGain;
        public float RightGain;
        public bool Primed;
    }
}
