using System.Diagnostics;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.Autopilot;
using Talon.Game.Progress;
using Talon.Game.Scenes;

namespace Talon.Bench.Scenarios;

/// <summary>
/// The busiest level played headless by the autopilot on the fixed 1/60 s step, as the game runs it: the whole
/// gameplay scene, the file log and the preference file of a returning player. "King of the Sky" (hunger mode,
/// level 15) has the most prey and rings of both modes' levels (12 prey and 6 rings over 3 objectives). One full play
/// warms the JIT up; the next is measured from its 10th second to its end.
/// </summary>
public sealed class LevelScenario : IScenario
{
    /// <summary>The busiest level: hunger mode, level 15.</summary>
    public const int Mode = 0;

    /// <summary>The busiest level's number.</summary>
    public const int Level = 15;

    private const int SkipFrames = 600;

    /// <inheritdoc />
    public string Name => "level";

    /// <inheritdoc />
    public string Description => "the busiest level played headless by the autopilot: speed, bytes per frame, gen-0 collections";

    /// <summary>When set (--alloc-types), every measured frame that allocates is listed, and the allocation samples by type.</summary>
    public static bool ShowAllocationTypes { get; set; }

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        var root = Path.Combine(Path.GetTempPath(), "talon-bench-level-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var warm = Play(Path.Combine(root, "warm"), null, Mode, Level);
            using var sampler = ShowAllocationTypes ? new AllocationSampler() : null;
            var run = Play(Path.Combine(root, "measured"), sampler, Mode, Level);
            report.Add(Name, "sim_seconds_per_wall_second", Math.Round(run.SimSeconds / run.WallSeconds, 1), "x", $"{run.SimSeconds:0} s of play in {run.WallSeconds:0.00} s; warm-up play {warm.WallSeconds:0.00} s; {run.Outcome}");
            report.Add(Name, "bytes_per_frame", Math.Round(run.Bytes / (double)run.Frames, 2), "B", $"{run.Bytes} B over {run.Frames} frames on the game's thread; {run.AllThreadsBytes} B on all threads");
            report.Add(Name, "gen0_collections", run.Gen0, "collections", "over the measured frames");
            report.Add(Name, "frames_allocating", run.AllocatingFrames, "frames", $"of {run.Frames} measured frames allocated at all");
            report.Add(Name, "frames", run.Frames, "frames", $"measured, after the first {SkipFrames}");
            sampler?.Print();

            // Every other level of both modes once, measured the same way: a fault that costs every frame of some
            // levels only (a clock of the timed mode, say) shows here.
            long bytes = 0;
            var frames = 0;
            var allocating = 0;
            var worst = "";
            var worstBytes = 0L;
            for (var mode = 0; mode <= 1; mode++)
            {
                for (var level = 1; level <= 15; level++)
                {
                    if (mode == Mode && level == Level)
                    {
                        continue;
                    }

                    if (ShowAllocationTypes)
                    {
                        Console.WriteLine($"mode {mode} level {level}:");
                    }

                    using var listing = ShowAllocationTypes ? new AllocationSampler() : null;
                    var each = Play(Path.Combine(root, $"m{mode}-{level}"), listing, mode, level);
                    bytes += each.Bytes;
                    frames += each.Frames;
                    allocating += each.AllocatingFrames;
                    if (each.Bytes > worstBytes)
                    {
                        worstBytes = each.Bytes;
                        worst = $"; most in mode {mode} level {level}: {each.Bytes} B";
                    }
                }
            }

            report.Add(Name, "other_levels_bytes_per_frame", Math.Round(bytes / (double)Math.Max(1, frames), 2), "B", $"{bytes} B over {frames} frames of the 29 other levels{worst}");
            report.Add(Name, "other_levels_frames_allocating", allocating, "frames", $"of {frames}");
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The preferences of a player who has played before: tutorial done, every control hint seen, the levels open.</summary>
    public static void ReturningPlayer(IPreferenceStore prefs)
    {
        foreach (var key in new[] { PrefKeys.Ftm, PrefKeys.FirstTime, PrefKeys.FirstAttack, PrefKeys.GroundTut, PrefKeys.Up, PrefKeys.Down, PrefKeys.Left, PrefKeys.Right, PrefKeys.Speed, PrefKeys.FirstTimeQuality })
        {
            prefs.SetInt(key, 1);
        }

        prefs.SetInt(PrefKeys.UnlockedLevel, 15);
        prefs.SetInt(PrefKeys.UnlockedLevel1, 15);
        prefs.Flush(wait: true);
    }

    private static PlayResult Play(string folder, AllocationSampler? sampler, int mode, int level)
    {
        var paths = DataPaths.Under(folder);
        var log = new DebugLog();
        using var file = TextLogSink.OpenFile(paths.LogFile, out _);
        if (file != null)
        {
            log.AddSink(file);
        }

        var prefs = new FilePreferenceStore(paths.DataFolder, log);
        ReturningPlayer(prefs);
        using var host = TalonGame.CreateHost(new GameStartOptions { Paths = paths, Log = log, Preferences = prefs, Seed = 1000 * mode + level, Testing = (mode, level) });
        AutoPilot.Install(host);
        var referee = AutoplayReferee.Install(host, mode, level, AutoplayRunner.DefaultTimeLimit);
        host.Start(GameScenes.GamePlay);
        for (var i = 0; i < SkipFrames && referee.Result == null; i++)
        {
            host.RunFrame(AutoplayRunner.FrameSeconds);
        }

        // With --alloc-types every frame that allocates is described: where in the frame, and what was logged.
        var lines = new List<string>(64); // room made ahead, so the listing adds nothing to the frames it lists
        var frameNotes = new List<string>(1000);
        var probe = new PhaseProbe();
        if (sampler != null)
        {
            log.AddSink(new ListSink(lines));
            foreach (var phase in Enum.GetValues<FramePhase>())
            {
                host.AddSystem(phase, probe);
            }
        }

        sampler?.Start();
        // The clock is made before the count starts: it is the bench's, not the game's.
        var clock = new Stopwatch();
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var all = GC.GetTotalAllocatedBytes(precise: true);
        clock.Start();
        var frames = 0;
        var allocating = 0;
        var last = bytes;
        while (referee.Result == null)
        {
            probe.Begin();
            if (sampler != null && AllocTrace.Enabled)
            {
                // Marks where each measured frame begins among the lines the engine's allocation trace prints.
                Console.Error.WriteLine($"frame {frames + 1}");
            }

            host.RunFrame(AutoplayRunner.FrameSeconds);
            frames++;
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last)
            {
                allocating++;
                if (sampler != null)
                {
                    frameNotes.Add($"  frame {frames}: {now - last} B; {probe.Describe()} log: {string.Join(" | ", lines)}");
                }
            }

            lines.Clear();
            last = GC.GetAllocatedBytesForCurrentThread();
        }

        var wall = clock.Elapsed.TotalSeconds;
        var result = new PlayResult(
            frames,
            frames * (double)AutoplayRunner.FrameSeconds,
            wall,
            GC.GetAllocatedBytesForCurrentThread() - bytes,
            GC.GetTotalAllocatedBytes(precise: true) - all,
            GC.CollectionCount(0) - gen0,
            allocating,
            referee.Result.Value.ToString());
        sampler?.Stop();
        frameNotes.ForEach(Console.WriteLine);

        return result;
    }

    // Bytes allocated up to the end of each phase of a frame (the hooks run between phases).
    private sealed class PhaseProbe : IFrameSystem
    {
        private readonly long[] _at = new long[7];
        private long _start;

        public void Begin()
        {
            _start = GC.GetAllocatedBytesForCurrentThread();
            Array.Fill(_at, _start);
        }

        public void Run(GameHost host, FramePhase phase) => _at[(int)phase] = GC.GetAllocatedBytesForCurrentThread();

        public string Describe()
        {
            var parts = new List<string>();
            var previous = _start;
            foreach (var phase in Enum.GetValues<FramePhase>())
            {
                var at = Math.Max(previous, _at[(int)phase]);
                if (at > previous)
                {
                    parts.Add($"to end of {phase}: {at - previous}");
                }

                previous = at;
            }

            return string.Join(", ", parts) + ";";
        }
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add(message);

        public void Flush()
        {
        }
    }

    private readonly record struct PlayResult(int Frames, double SimSeconds, double WallSeconds, long Bytes, long AllThreadsBytes, int Gen0, int AllocatingFrames, string Outcome);
}
