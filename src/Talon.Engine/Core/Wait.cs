namespace Talon.Engine.Core;

/// <summary>What a timed sequence waits for before it goes on. A struct, so waiting allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds to wait, for the timed kinds.</summary>
    public float Seconds { get; }

    /// <summary>Go on in the next frame (after its frame hooks). The default value of the struct means the same.</summary>
    public static Wait Frame => default;

    /// <summary>Go on once this many seconds of scaled time have passed (never while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Go on once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}
