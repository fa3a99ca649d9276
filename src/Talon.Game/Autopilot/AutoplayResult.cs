using System.Globalization;

namespace Talon.Game.Autopilot;

/// <summary>How the autopilot's run of one level ended.</summary>
/// <param name="Mode">The mode, 0 (hunger) or 1 (timed).</param>
/// <param name="Level">The level, counted from 1.</param>
/// <param name="Completed">True when the level flow called the level complete.</param>
/// <param name="Seconds">Game seconds from the start of play to the end.</param>
/// <param name="Reason">Why it failed; empty when it completed.</param>
public readonly record struct AutoplayResult(int Mode, int Level, bool Completed, float Seconds, string Reason)
{
    /// <summary>The line printed for the level: "mode M level N: complete in T s" or "mode M level N: failed (reason)".</summary>
    public override string ToString() => Completed
        ? string.Format(CultureInfo.InvariantCulture, "mode {0} level {1}: complete in {2:0.0} s", Mode, Level, Seconds)
        : string.Format(CultureInfo.InvariantCulture, "mode {0} level {1}: failed ({2})", Mode, Level, Reason);
}
