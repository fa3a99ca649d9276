namespace Talon.Engine.Core;

/// <summary>
/// Game time: scaled and unscaled clocks and steps, the global time scale, the fixed step and the frame count.
/// Time is fed by the host (real frame times on the desktop, a fixed step in tests and tools).
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Length of one fixed physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame step counted; a longer frame (a stall, a breakpoint) is cut to this so catch-up stays bounded.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>The global time scale: 1 is normal, 0.5 slow motion, 0 stops everything that counts scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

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

    internal void BeginFrame(float unscaledDelta)
    {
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
