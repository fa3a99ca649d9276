using Talon.Engine.Rendering;

namespace Talon.Engine.Tests.Rendering;

public class RenderScaleControllerTests
{
    private const float Target = 1000f / 60f;

    // A machine whose 3D view costs `full` ms at full scale, going with the pixels, over `fixedMs` of other work, with
    // a little jitter; frames are paced to the target when they are quicker. Gives the scale after each decision.
    private static List<float> Fly(RenderScaleController c, float seconds, Func<float, float> costAtScale, int seed = 7, Func<int, float>? extra = null)
    {
        var random = new Random(seed);
        var scales = new List<float>();
        var changes = c.Changes;
        var frame = 0;
        for (var t = 0f; t < seconds; frame++)
        {
            var ms = costAtScale(c.Scale) * (0.95f + 0.1f * (float)random.NextDouble()) + (extra?.Invoke(frame) ?? 0f);
            var interval = MathF.Max(ms, Target) / 1000f;
            t += interval;
            c.AddFrame(ms, interval);
            if (c.Changes != changes)
            {
                changes = c.Changes;
                scales.Add(c.Scale);
            }
        }

        return scales;
    }

    private static Func<float, float> Machine(float fullMs, float fixedMs = 2f) => s => fixedMs + (fullMs - fixedMs) * s * s;

    [Fact]
    public void Slow_trace_steps_down_once_per_decision_until_the_frame_fits()
    {
        var c = new RenderScaleController(Target);
        var steps = Fly(c, 20f, Machine(40f));

        Assert.NotEmpty(steps);
        for (var i = 1; i < steps.Count; i++)
        {
            Assert.True(steps[i] < steps[i - 1], "a slow machine only steps down");
            Assert.True(steps[i - 1] - steps[i] <= RenderScaleController.MaxStepDown + 1e-4f);
        }

        // 2 + 38 s² ≤ 16.7 at s ≈ 0.62; it settles at or under that and stays above the floor.
        Assert.InRange(c.Scale, 0.5f, 0.621f);
        Assert.True(Machine(40f)(c.Scale) <= Target);
        // Never more often than a decision a second: 20 s of frames give at most 20 changes.
        Assert.InRange(steps.Count, 2, 20);
    }

    [Fact]
    public void Hopeless_trace_stops_at_the_smallest_scale()
    {
        var c = new RenderScaleController(Target);
        Fly(c, 20f, Machine(200f));
        Assert.Equal(RenderScaleController.MinScale, c.Scale, 3);
    }

    [Fact]
    public void Trace_with_room_steps_up_a_small_step_at_a_time_to_full_scale()
    {
        var c = new RenderScaleController(Target);
        c.Reset(0.5f);
        var steps = Fly(c, 20f, Machine(8f));

        Assert.Equal(1f, c.Scale, 3);
        for (var i = 1; i < steps.Count; i++)
        {
            Assert.Equal(RenderScaleController.Step, steps[i] - steps[i - 1], 3);
        }
    }

    [Theory]
    [InlineData(0.85f)] // well inside the band
    [InlineData(0.99f)] // just under the top of it
    [InlineData(0.77f)] // just over the bottom of it
    public void FrameInsideTheBand_Holds(float shareOfTarget)
    {
        var c = new RenderScaleController(Target);
        c.Reset(0.8f);
        // Costs `shareOfTarget` of the target at 0.8, whatever the jitter does to single frames.
        var steps = Fly(c, 30f, s => Target * shareOfTarget * (s * s) / 0.64f / 1.05f);
        Assert.Empty(steps);
    }

    [Fact]
    public void Lone_hitches_do_not_step_down()
    {
        var c = new RenderScaleController(Target);
        // A frame of 250 ms every two seconds (a load, a garbage collection) on a machine with room to spare.
        var steps = Fly(c, 30f, Machine(10f), extra: f => f % 120 == 60 ? 250f : 0f);
        Assert.Empty(steps);
        Assert.Equal(1f, c.Scale, 3);
    }

    [Fact]
    public void Cost_that_jumps_between_two_scales_backs_off_instead_of_flickering()
    {
        var c = new RenderScaleController(Target);
        // Full scale draws with multisampling and costs 24 ms; any smaller scale does not and costs 9 ms.
        var steps = Fly(c, 60f, s => s > 0.99f ? 24f : 9f);
        var later = Fly(c, 60f, s => s > 0.99f ? 24f : 9f);

        Assert.InRange(steps.Count, 2, 14);
        // Once it has learnt, a try at full scale comes at most every half minute or so (a step up and its undoing).
        Assert.InRange(later.Count, 0, 4);
        Assert.Equal(RenderScaleController.LongestUpWait, c.UpWait, 3);
        Assert.True(c.Scale >= 0.95f - 1e-4f);
    }

    [Fact]
    public void Synced_to_the_display_climbs_while_frames_keep_to_the_refresh_and_backs_off_when_they_miss()
    {
        var c = new RenderScaleController(Target) { SyncedToDisplay = true };
        c.Reset(0.6f);
        // Every frame waits for the refresh: one refresh up to 0.9, two above it.
        Fly(c, 120f, s => s <= 0.9f + 1e-4f ? Target : 2 * Target);

        Assert.InRange(c.Scale, 0.85f, 0.9001f);
        Assert.Equal(RenderScaleController.LongestUpWait, c.UpWait, 3);
    }

    // Frame times the game wrote in a window (--frame-report) while flying the busiest level on a loaded machine:
    // its jitter and hitches as they were, normalised to a median of 1.
    private static float[] RecordedTrace()
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Rendering", "Traces", "busy-level-frame-ms.txt"));
        var values = Array.ConvertAll(lines, l => float.Parse(l, System.Globalization.CultureInfo.InvariantCulture));
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        var median = sorted[sorted.Length / 2];
        return Array.ConvertAll(values, v => v / median);
    }

    // Replays the recorded trace over and over, its median at full scale `fullMedianShare` of the target and going
    // with the pixels at other scales; gives every scale the controller took, frame by frame.
    private static List<float> Replay(RenderScaleController c, float seconds, float fullMedianShare)
    {
        var trace = RecordedTrace();
        var scales = new List<float>();
        var t = 0f;
        for (var i = 0; t < seconds; i++)
        {
            var s = c.Scale;
            var ms = trace[i % trace.Length] * fullMedianShare * Target * s * s;
            var interval = MathF.Max(ms, Target) / 1000f;
            t += interval;
            c.AddFrame(ms, interval);
            scales.Add(s);
        }

        return scales;
    }

    [Fact]
    public void Recorded_trace_too_slow_steps_down_to_where_its_slow_tenth_fits_and_stays_there()
    {
        var c = new RenderScaleController(Target);
        var scales = Replay(c, 60f, fullMedianShare: 2f);

        // The trace's slowest tenth is about 1.46 × its median: 2 × 1.46 × s² ≤ 1 below s ≈ 0.585.
        Assert.InRange(c.Scale, 0.5f, 0.6001f);
        var late = scales.GetRange(scales.Count / 2, scales.Count / 2);
        Assert.InRange(late.Max(), 0.5f, 0.6501f);
    }

    [Fact]
    public void Recorded_trace_with_room_climbs_to_full_scale()
    {
        var c = new RenderScaleController(Target);
        c.Reset(0.5f);
        Replay(c, 30f, fullMedianShare: 0.35f);
        Assert.Equal(1f, c.Scale, 3);
    }

    [Fact]
    public void Recorded_trace_inside_the_band_holds_its_scale()
    {
        var c = new RenderScaleController(Target);
        c.Reset(0.8f);
        // At 0.8 the trace's slowest tenth sits at about 0.9 of the target.
        var scales = Replay(c, 60f, fullMedianShare: 0.9f / (1.46f * 0.64f));
        Assert.All(scales, s => Assert.Equal(0.8f, s, 3));
    }

    [Theory]
    [InlineData(80, 0.8f)]
    [InlineData(100, 1f)]
    [InlineData(50, 0.5f)]
    [InlineData(30, 0.5f)]
    [InlineData(150, 1f)]
    public void Fixed_scale_is_used_as_it_is_whatever_the_frames_say(int percent, float expected)
    {
        var c = new RenderScaleController(Target) { FixedPercent = percent };
        Assert.Empty(Fly(c, 10f, Machine(60f)));
        Assert.Equal(expected, c.Scale, 3);

        // Back to automatic: it starts from where it was and chooses again.
        c.FixedPercent = 0;
        Fly(c, 10f, Machine(60f));
        Assert.True(c.Scale < 1f);
    }

    [Theory]
    // Milliseconds at full scale of the levels tried from High (index 2) down, then the level and scale chosen.
    [InlineData(new[] { 12f }, 2, 1f)]
    [InlineData(new[] { 22f }, 2, 0.8f)]
    [InlineData(new[] { 60f, 25f }, 1, 0.75f)]
    [InlineData(new[] { 90f, 70f }, 1, 0.5f)]
    public void FirstStartProbe_PicksTheHighestLevelThatFits(float[] msPerLevel, int level, float scale)
    {
        var probe = new QualityProbe(start: 2, lowest: 1, Target);
        for (var frame = 0; !probe.Done && frame < 10_000; frame++)
        {
            var ms = msPerLevel[2 - probe.Level];
            // The first frames after a level changes are slow (uploads); the settle time leaves them out.
            probe.AddFrame(frame % 300 < 3 ? ms * 10 : ms, MathF.Max(ms, Target) / 1000f);
        }

        Assert.True(probe.Done);
        Assert.Equal(level, probe.Level);
        Assert.Equal(scale, probe.Scale, 3);
    }

    // How far frames keep missing the target with the scale at its smallest, after 30 s: a machine too slow even
    // there counts up; one that fits there, one that misses there only in short spells (a busy moment of play), or a
    // fixed scale, does not get far.
    [Theory]
    [InlineData(60f, 14f, 0, false, 20, 30)] // 25.5 ms at half scale: slow every second
    [InlineData(40f, 2f, 0, false, 0, 0)] // 11.5 ms at half scale: fits
    [InlineData(44f, 12f, 0, true, 0, 4)] // 20 ms at half scale for 1.8 s in every 5.3 s, 14 ms the rest
    [InlineData(60f, 14f, 50, false, 0, 0)] // the player fixed the scale
    public void Frames_that_keep_missing_at_the_smallest_scale_are_counted(float fullMs, float fixedMs, int fixedPercent, bool spells, int least, int most)
    {
        var c = new RenderScaleController(Target) { FixedPercent = fixedPercent };
        Func<int, float>? extra = spells ? frame => frame % 300 < 90 ? 0f : -6f : null;
        Fly(c, 30f, Machine(fullMs, fixedMs), extra: extra);

        Assert.InRange(c.SlowAtSmallest, least, most);
        c.Reset(0.8f);
        Assert.Equal(0, c.SlowAtSmallest);
    }
}
