using System.Diagnostics;

namespace Talon.Desktop;

/// <summary>
/// Holds the window to its frame-rate cap by waiting after a frame is shown, so a frame's own time (making and
/// showing it) can be told apart from the wait. Frames start on a steady beat; a late frame starts the next at once
/// and the beat begins again from there (no catching up). Sleeps for most of a wait and spins only at its end.
/// </summary>
internal sealed class FramePacer
{
    private long _due;

    /// <summary>Frames a second to hold to (0 for no cap).</summary>
    public int Cap { get; set; }

    /// <summary>Waits, after a frame shown at <paramref name="shownAt"/> (a <see cref="Stopwatch"/> timestamp), until
    /// the next frame is due.</summary>
    public void Wait(long shownAt)
    {
        if (Cap <= 0)
        {
            _due = 0;
            return;
        }

        var interval = Stopwatch.Frequency / Cap;
        var next = _due + interval;
        _due = _due == 0 || next < shownAt ? shownAt : next;
        while (true)
        {
            var left = (_due - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
            if (left <= 0)
            {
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
