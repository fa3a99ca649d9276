namespace Talon.Engine.Audio;

/// <summary>
/// Tells a sound device that plays on a clock from one that takes sound as fast as it is given (a null device, all a
/// machine without a sound card may have): the second's thread spins a whole core doing nothing anyone hears. Fed
/// with the frames the device has taken so far and the wall-clock seconds since it opened; over
/// <see cref="WindowSeconds"/> of wall time a device taking more than <see cref="MaxFramesPerSecond"/> a second (far
/// above any real device's rate) is not clocked. Plain arithmetic; no clock of its own.
/// </summary>
public sealed class DeviceClock
{
    /// <summary>Wall seconds each judgement is made over (a device's first fill of its buffer is a burst).</summary>
    public const double WindowSeconds = 2;

    /// <summary>No sound card plays more frames a second than this (the fastest common rate is 384 kHz).</summary>
    public const double MaxFramesPerSecond = 1_000_000;

    private long _windowFrames;
    private double _windowStart = double.NaN;

    /// <summary>True once the device took sound faster than any device plays it.</summary>
    public bool Unclocked { get; private set; }

    /// <summary>Frames a second the device took over the last whole window (0 before one has passed).</summary>
    public double LastRate { get; private set; }

    /// <summary>Takes the device's count of frames taken so far and the wall seconds since it opened.</summary>
    public void Update(long framesTaken, double wallSeconds)
    {
        if (Unclocked || !double.IsFinite(wallSeconds))
        {
            return;
        }

        if (double.IsNaN(_windowStart) || framesTaken < _windowFrames || wallSeconds < _windowStart)
        {
            _windowStart = wallSeconds;
            _windowFrames = framesTaken;
            return;
        }

        var span = wallSeconds - _windowStart;
        if (span < WindowSeconds)
        {
            return;
        }

        LastRate = (framesTaken - _windowFrames) / span;
        Unclocked = LastRate > MaxFramesPerSecond;
        _windowStart = wallSeconds;
        _windowFrames = framesTaken;
    }
}
