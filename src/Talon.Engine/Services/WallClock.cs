namespace Talon.Engine.Services;

/// <summary>
/// The system's clock, for what the player reads as a date: the stamp of a log line, the name of a photo or of a
/// damaged file kept aside. Never for time in the game (that is <c>host.Time</c>) nor for waiting between two events
/// (a <see cref="System.Diagnostics.Stopwatch"/>, which does not jump when the clock is set). The one place the
/// build lets read it.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // The sanctioned reader of the system clock.
    /// <summary>The local date and time, as the player's clock shows it.</summary>
    public static DateTime LocalNow => DateTime.Now;

    /// <summary>The date and time in UTC.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
