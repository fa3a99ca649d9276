/*
 * Feeds frame times and intervals to FrameTimeStats and checks its summaries: the window reaches
 * back from the newest frame by summed intervals, and the store keeps a fixed number of frames.
 */
using Talon.Engine.Rendering;

namespace Talon.Engine.Tests.Rendering;

public class FrameTimeStatsTests
{
    [Fact]
    public void Summary_covers_only_the_frames_of_the_window_by_their_intervals()
    {
        var stats = new FrameTimeStats();
        // Two seconds of quick frames, then one second of slow ones at half the rate.
        for (var i = 0; i < 120; i++)
        {
            stats.Add(5f, 1f / 60f);
        }

        for (var i = 0; i < 30; i++)
        {
            stats.Add(i == 29 ? 90f : 30f, 1f / 30f);
        }

        // Thirty intervals of 1/30 s fill this window, so the quick frames before them stay out.
        var last = stats.Summarise(1f);
        Assert.Equal(30, last.Frames);
        Assert.Equal(30f, last.FramesPerSecond, 1);
        Assert.Equal(30f, last.MedianMs);
        Assert.Equal(90f, last.P99Ms);

        var all = stats.Summarise(10f);
        Assert.Equal(150, all.Frames);
        // 120 of the 150 frames took 5 ms, so the middle one does too.
        Assert.Equal(5f, all.MedianMs);
        Assert.Equal(90f, all.WorstMs);
    }

    [Fact]
    public void Old_frames_are_overwritten_and_an_empty_window_gives_zeros()
    {
        var stats = new FrameTimeStats();
        Assert.Equal(default, stats.Summarise(5f));
        for (var i = 0; i < FrameTimeStats.Capacity + 50; i++)
        {
            // The 50 slow frames are exactly those pushed out.
            stats.Add(i < 50 ? 500f : 8f, 0.001f);
        }

        var summary = stats.Summarise(100f);
        Assert.Equal(FrameTimeStats.Capacity, summary.Frames);
        Assert.Equal(8f, summary.WorstMs);
        Assert.Equal(FrameTimeStats.Capacity + 50, stats.Total);
    }
}
