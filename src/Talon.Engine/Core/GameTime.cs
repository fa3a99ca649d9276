namespace Talon.Engine.Core;

/// <summary>
/// Game time: scaled and unscaled clocks and steps, the global time scale, the fixed step and the frame count.
/// Time is fed by the host (real frame times on the desktop, a fixed step in tests and tools).
/// </summary>
public sealed class GameTime
{
    private readonly List<TimeRequest> _requests = new(16);
    private float _timeScale = 1f;
    private bool _playSuspended;
    private bool _dirty;
    private float _frameDelta;

    /// <summary>Length of one fixed physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame step counted; a longer frame (a stall, a breakpoint) is cut to this so catch-up stays bounded.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>
    /// The global time scale: 1 is normal, 0.5 slow motion, 0 stops everything that counts scaled time. It has one
    /// owner: it is worked out from the active <see cref="TimeRequest"/>s by one rule (a hold at 0 wins; otherwise the
    /// slowest request; with none, 1), and nothing sets it any other way.
    /// </summary>
    public float TimeScale
    {
        get
        {
            Resolve();
            return _timeScale;
        }
    }

    /// <summary>True while a request that stops the game around the player (pause, a full-screen advert, photo mode) is active.</summary>
    public bool PlaySuspended
    {
        get
        {
            Resolve();
            return _playSuspended;
        }
    }

    /// <summary>Every request made so far that is still owned (released ones included).</summary>
    public IReadOnlyList<TimeRequest> Requests => _requests;

    /// <summary>Scaled step of the current frame (the fixed step while physics-step hooks run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real step of the current frame (capped like the scaled one).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public float TimeSinceStart => (float)ScaledTime;

    /// <summary>Real seconds since the host started.</summary>
    public float UnscaledTime => (float)RealTime;

    /// <summary>Scaled seconds at the current fixed step (advances by <see cref="FixedDeltaTime"/>).</summary>
    public float FixedTime => (float)FixedClock;

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step hooks and the physics world step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal double ScaledTime { get; private set; }

    internal double RealTime { get; private set; }

    internal double FixedClock { get; set; }

    internal double Accumulator { get; set; }

    /// <summary>
    /// Makes a request owned by the caller. A request given a <paramref name="scene"/> is released and dropped when
    /// that scene is torn down, so a level's slow motion never outlives the level.
    /// </summary>
    public TimeRequest CreateRequest(string name, bool suspendsPlay = false, Scene? scene = null)
    {
        var request = new TimeRequest(this, name, suspendsPlay, scene);
        _requests.Add(request);
        return request;
    }

    /// <summary>The active request of that name, or null.</summary>
    public TimeRequest? ActiveRequest(string name)
    {
        for (var i = 0; i < _requests.Count; i++)
        {
            if (_requests[i].IsActive && _requests[i].Name == name)
            {
                return _requests[i];
            }
        }

        return null;
    }

    internal void RequestsChanged() => _dirty = true;

    internal void DropSceneRequests(Scene scene)
    {
        for (var i = _requests.Count - 1; i >= 0; i--)
        {
            if (_requests[i].Scene == scene)
            {
                _requests[i].Release();
                _requests.RemoveAt(i);
            }
        }
    }

    private void Resolve()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        var scale = 1f;
        var any = false;
        var suspended = false;
        for (var i = 0; i < _requests.Count; i++)
        {
            var request = _requests[i];
            if (!request.IsActive)
            {
                continue;
            }

            suspended |= request.SuspendsPlay;
            scale = any ? MathF.Min(scale, request.Scale) : request.Scale;
            any = true;
        }

        _timeScale = scale;
        _playSuspended = suspended;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        Resolve();
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime);
        _frameDelta = UnscaledDeltaTime * _timeScale;
        RealTime += UnscaledDeltaTime;
        ScaledTime += _frameDelta;
        Accumulator += _frameDelta;
        FrameCount++;
    }
}
