using Talon.Engine.Core;

namespace Talon.Engine.Cinematics;

/// <summary>
/// Plays a cutscene: tracks that fly a camera, switch objects on and off and fire signals, over a
/// <see cref="Duration"/> in seconds. It starts from the beginning whenever its object becomes active (unless
/// <see cref="PlayOnEnable"/> is off), counts scaled time in its frame hook, and holds its last moment at the end.
/// Setting <see cref="PlayTime"/> jumps: every track goes straight to the new time and the signals skipped over do not fire.
/// </summary>
public sealed class CutscenePlayer : Component
{
    private double _time;
    private double? _duration;

    /// <summary>The tracks, evaluated in order.</summary>
    public List<CutsceneTrack> Tracks { get; } = new();

    /// <summary>Starts playing from 0 each time the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>
    /// Length of the cutscene in seconds: the end of its longest track unless set. Callers that wait for the cutscene
    /// read it as a wait (in single precision).
    /// </summary>
    public double Duration
    {
        get
        {
            if (_duration is { } fixedLength)
            {
                return fixedLength;
            }

            var end = 0.0;
            foreach (var track in Tracks)
            {
                end = Math.Max(end, track.End);
            }

            return end;
        }
        set => _duration = Math.Max(0.0, value);
    }

    /// <summary>The playing time in seconds. Setting it jumps every track there (clamped to [0, <see cref="Duration"/>]).</summary>
    public double PlayTime
    {
        get => _time;
        set
        {
            var previous = _time;
            _time = Math.Clamp(double.IsFinite(value) ? value : 0.0, 0.0, Duration);
            EvaluateTracks(previous, _time, jumped: true);
        }
    }

    /// <summary>True while the time advances.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Raised once when play reaches the end.</summary>
    public event Action<CutscenePlayer>? Finished;

    /// <summary>Adds a track and returns it.</summary>
    public T Add<T>(T track) where T : CutsceneTrack
    {
        Tracks.Add(track);
        return track;
    }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        _time = 0.0;
        IsPlaying = true;
        EvaluateTracks(-1.0, 0.0, jumped: false);
    }

    /// <summary>Pauses where it stands.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Goes on from where it was paused.</summary>
    public void Resume() => IsPlaying = _time < Duration;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => IsPlaying = false;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        var previous = _time;
        var duration = Duration;
        _time = Math.Min(duration, _time + Time.DeltaTime);
        EvaluateTracks(previous, _time, jumped: false);
        if (_time >= duration - 1e-9)
        {
            IsPlaying = false;
            Finished?.Invoke(this);
        }
    }

    private void EvaluateTracks(double previous, double time, bool jumped)
    {
        for (var i = 0; i < Tracks.Count; i++)
        {
            Tracks[i].Evaluate(this, previous, time, jumped);
        }
    }
}
