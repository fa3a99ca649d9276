using System.Diagnostics;

namespace Talon.Desktop;

/// <summary>
/// Holds the window to its frame-rate cap by waiting after a frame is shown, so a frame's own time (making and
/// showing it) can be told apart from the wait: from the start of one frame to the start of the next is at least
/// the cap's interval, and a late frame is followed at once (no catching up). Sleeps for most of a wait and spins
/// only at its end.
/// </summary>
internal sealed class FramePacer
{
    private long _frameStart;

    /// <summary>Frames a second to hold to (0 for no cap).</summary>
    public int Cap { get; set; }

    /// <summary>Waits, after a frame has been shown, until the next frame is due.</summary>
    public void Wait()
    {
        var due = Cap > 0 ? _frameStart + Stopwatch.Frequency / Cap : 0;
        while (true)
        {
            var now = Stopwatch.GetTimestamp();
            var left = (due - now) * 1000.0 / Stopwatch.Frequency;
            if (left <= 0)
            {
                _frameStart = now;
                return;
            }

            if (left > 1.5)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(left - 1.0));
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }
}
