using System.Diagnostics;
using System.Globalization;
using Talon.Desktop;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.Autopilot;
using Talon.Game.Scenes;

namespace Talon.Bench.Scenarios;

/// <summary>
/// The real game in its window, as a player meets it at the default settings on this machine (run under Xvfb): the
/// desktop's own window loop with its frame pacing, render scale and first-start measurement, fed by the autopilot.
/// <list type="bullet">
/// <item>game: a fresh install flies the busiest level ("King of the Sky", hunger mode level 15) for about a minute
/// and a quarter; the first 15 s (the first start's measurement and the welcome-back advert) are left out. A frame's
/// time is taken at each present (from the window's --frame-report), and a frame is within budget when it took no
/// more than 1.25 × the target frame time (1/60 s: the default has no cap).</item>
/// <item>level_start: a returning player in the menu asks for the same level as level selection does; the
/// level's first frame, against the frame before it.</item>
/// </list>
/// The sound plays to a PulseAudio null sink of the scenario's own when pulseaudio is installed, which takes it on a
/// clock as a player's sound card does; ALSA's null device (all a machine without a sound card has) takes it as fast
/// as it comes, and its thread then spins a core that the game's frames share.
/// </summary>
public sealed class GameScenario : IScenario
{
    private const float TargetMs = 1000f / 60f;
    private const double SkipSeconds = 15;
    private const double MeasureSeconds = 60;

    private string? _soundServer;

    /// <inheritdoc />
    public string Name => "game";

    /// <inheritdoc />
    public IReadOnlyList<string> Reports => ["game", "level_start"];

    /// <inheritdoc />
    public string Description => "the real game in a window: a minute of autopilot in the busiest level, and a level's first frame (needs a display)";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"game: skipped, {reason} (run under xvfb-run).");
            return;
        }

        var root = Path.Combine(Path.GetTempPath(), "talon-bench-game-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        using var sink = ClockedSink.TryStart(root);
        _soundServer = sink?.Address;
        if (sink == null)
        {
            Console.Error.WriteLine("game: pulseaudio is not installed; the sound goes to the default device (with ALSA's null device its thread spins a core the frames share).");
        }

        try
        {
            // TALON_BENCH_QUICK=1 measures the level start only.
            var quick = Environment.GetEnvironmentVariable("TALON_BENCH_QUICK") == "1";
            if (!quick)
            {
                Flight(report, root, asBefore: false);
            }

            LevelStart(report, root);
            if (!quick)
            {
                Flight(report, root, asBefore: true);
            }
        }
        finally
        {
            try
            {
                // TALON_BENCH_KEEP=1 keeps the frame reports (and logs) to look at.
                if (Environment.GetEnvironmentVariable("TALON_BENCH_KEEP") == "1")
                {
                    Console.Error.WriteLine($"game: frame reports kept in '{root}'.");
                }
                else
                {
                    Directory.Delete(root, recursive: true);
                }
            }
            catch (IOException)
            {
            }
        }
    }

    // With asBefore the 3D view is held at full size at High, as the game drew before it had a render scale.
    private void Flight(BenchReport report, string root, bool asBefore)
    {
        var name = asBefore ? "full_scale" : "flight";
        var frames = RunChild(name, root);
        var rows = FrameRow.Read(frames);
        var measured = new List<FrameRow>();
        var elapsed = 0.0;
        foreach (var row in rows)
        {
            elapsed += row.IntervalMs / 1000.0;
            if (elapsed >= SkipSeconds && row.Scene == GameScenes.GamePlay)
            {
                measured.Add(row);
            }
        }

        if (measured.Count == 0)
        {
            throw new InvalidOperationException($"The game ran {rows.Count} frames, none of them measured.");
        }

        var intervals = measured.Select(r => r.IntervalMs).ToArray();
        var scales = measured.Where(r => r.RenderScale > 0).Select(r => (double)r.RenderScale).ToArray();
        var within = intervals.Count(ms => ms <= 1.25 * TargetMs) / (double)intervals.Length;
        var hitches = intervals.Count(ms => ms > 2 * TargetMs);
        if (asBefore)
        {
            report.Add(Name, "full_scale_frames_within_budget", Math.Round(within, 4), "of frames", $"the same flight with the 3D view held at full size at High; {hitches} hitches");
            report.Add(Name, "full_scale_frame_ms_median", Math.Round(Measure.Median(intervals), 2), "ms", $"p99 {Measure.Percentile(intervals, 99):0.0} ms");
            return;
        }

        report.Add(Name, "frames_within_budget", Math.Round(within, 4), "of frames", $"{intervals.Length} frames over {intervals.Sum() / 1000:0} s within 1.25 x {TargetMs:0.0} ms; {hitches} over twice it (hitches)");
        report.Add(Name, "frame_ms_median", Math.Round(Measure.Median(intervals), 2), "ms", "at each present");
        report.Add(Name, "frame_ms_p99", Math.Round(Measure.Percentile(intervals, 99), 2), "ms");
        var quality = Path.Combine(root, name + "-quality.txt");
        var decided = File.Exists(quality) ? string.Join(" ", File.ReadAllLines(quality)) : "";
        report.Add(Name, "render_scale", scales.Length == 0 ? 0 : Math.Round(scales.Min(), 2), "x",
            (scales.Length == 0 ? "no 3D frame" : $"the lowest it went; median {Measure.Median(scales):0.00}, {Changes(scales)} changes") + (decided.Length > 0 ? $"; {decided}" : ""));
    }

    private void LevelStart(BenchReport report, string root)
    {
        var frames = RunChild("start", root);
        var rows = FrameRow.Read(frames);
        var first = rows.FindIndex(r => r.Scene == GameScenes.GamePlay);
        if (first < 0)
        {
            throw new InvalidOperationException("The level never started.");
        }

        // The level's first frame may show no world yet (its camera starts in that frame), so the first three count.
        var start = rows.Skip(first).Take(3).Max(r => r.IntervalMs);
        var next = rows.Skip(first + 3).Take(30).Select(r => r.IntervalMs).DefaultIfEmpty(0).Max();
        report.Add("level_start", "first_frame_ms", Math.Round(start, 1), "ms",
            $"the slowest of the level's first 3 frames (the first {rows[first].IntervalMs:0} ms), each against the frame before; the slowest of the 30 after them {next:0} ms; the menu's median {Measure.Median(rows.Take(first).Select(r => r.IntervalMs).ToArray()):0.0} ms");
    }

    /// <summary>The command line word that makes this program one window of this scenario.</summary>
    public const string ChildCommand = "game-child";

    /// <summary>One window of the scenario in a process of its own (a window library that fails to start again in
    /// the same process, or a crash, then costs one figure, not the run): flight, full_scale or start; the frame
    /// report goes to a file in <paramref name="root"/>.</summary>
    public static int Child(string what, string root)
    {
        var frames = Path.Combine(root, what + ".csv");
        if (what == "start")
        {
            var prefs = new MemoryPreferenceStore();
            LevelScenario.ReturningPlayer(prefs);
            using var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(Path.Combine(root, what)), Preferences = prefs, Seed = 1, Testing = (LevelScenario.Mode, LevelScenario.Level) });
            host.AddSystem(FramePhase.Tweens, new StopAfter(4, GameScenes.GamePlay));
            RunWindow(host, frames, GameScenes.MainMenu, Path.Combine(root, what + "-window"));
            return 0;
        }

        // What the game decided about its quality (the first start's pick, a later step down) goes to a file the
        // scenario prints with its figures.
        using var decisions = new DecisionSink(Path.Combine(root, what + "-quality.txt"));
        var log = new DebugLog();
        log.AddSink(decisions);
        using (var host = AutoplayRunner.CreateHost(LevelScenario.Mode, LevelScenario.Level, Path.Combine(root, what), log, seed: 1))
        {
            if (what == "full_scale" && host.GetService<Talon.Game.Settings.GameSettings>() is { } settings)
            {
                settings.RenderScale = 100;
                settings.QualityChosen = true;
            }

            AutoPilot.Install(host);
            AutoplayReferee.Install(host, LevelScenario.Mode, LevelScenario.Level, AutoplayRunner.DefaultTimeLimit);
            host.AddSystem(FramePhase.Tweens, new StopAfter(SkipSeconds + MeasureSeconds, null));
            RunWindow(host, frames, GameScenes.GamePlay, Path.Combine(root, what + "-window"));
        }

        return 0;
    }

    private string RunChild(string what, string root)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(GameScenario).Assembly.Location);
        }

        if (_soundServer != null)
        {
            info.Environment["PULSE_SERVER"] = _soundServer;
        }

        info.ArgumentList.Add(ChildCommand);
        info.ArgumentList.Add(what);
        info.ArgumentList.Add(root);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The game's process did not start.");
        process.WaitForExit();
        var frames = Path.Combine(root, what + ".csv");
        if (process.ExitCode != 0 || !File.Exists(frames))
        {
            throw new InvalidOperationException($"The game's window '{what}' ended with {process.ExitCode}.");
        }

        return frames;
    }

    private static void RunWindow(GameHost host, string frameReport, string scene, string windowData)
    {
        // Checked before each window: a display that went away makes the window library crash the process.
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            throw new InvalidOperationException($"The display went away ({reason}).");
        }

        if (!DesktopOptions.TryParse(["--frame-report", frameReport], out var options, out var error))
        {
            throw new InvalidOperationException(error);
        }

        var code = WindowLoop.Run(host, options, scene, DataPaths.Under(windowData));
        if (code != 0)
        {
            throw new InvalidOperationException($"The window loop ended with {code}.");
        }
    }

    // Keeps the log's lines on the game's choice of quality.
    private sealed class DecisionSink(string path) : ILogSink, IDisposable
    {
        private readonly StreamWriter _file = new(path);

        public void Write(LogLevel level, string message)
        {
            if (message.StartsWith("First start:", StringComparison.Ordinal) || message.Contains(" from now on:", StringComparison.Ordinal))
            {
                _file.WriteLine(message);
            }
        }

        public void Flush() => _file.Flush();

        public void Dispose() => _file.Dispose();
    }

    private static int Changes(double[] scales)
    {
        var changes = 0;
        for (var i = 1; i < scales.Length; i++)
        {
            changes += scales[i] != scales[i - 1] ? 1 : 0;
        }

        return changes;
    }

    /// <summary>Ends the run after a time of real seconds; with a scene, first spends 3 s in the menu, then asks
    /// for the scene as level selection does and counts the time from its arrival.</summary>
    private sealed class StopAfter(double seconds, string? load) : IFrameSystem
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private bool _asked;
        private double _arrived = -1;

        public void Run(GameHost host, FramePhase phase)
        {
            var now = _clock.Elapsed.TotalSeconds;
            if (load != null)
            {
                if (!_asked && host.Scenes.ActiveSceneName == GameScenes.MainMenu && now > 3)
                {
                    _asked = true;
                    host.Scenes.LoadSceneAsync(load);
                }

                if (_arrived < 0 && host.Scenes.ActiveSceneName == load)
                {
                    _arrived = now;
                }

                if (_arrived >= 0 && now - _arrived > seconds)
                {
                    host.Quit();
                }

                if (now > 120)
                {
                    host.Quit();
                }

                return;
            }

            if (now > seconds)
            {
                host.Quit();
            }
        }
    }

    /// <summary>One line of the window's frame report.</summary>
    private readonly record struct FrameRow(double IntervalMs, double FrameMs, float RenderScale, string Scene)
    {
        public static List<FrameRow> Read(string path)
        {
            var rows = new List<FrameRow>();
            foreach (var line in File.ReadLines(path).Skip(1))
            {
                var f = line.Split(',');
                if (f.Length < 6)
                {
                    continue;
                }

                rows.Add(new FrameRow(double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture), float.Parse(f[3], CultureInfo.InvariantCulture), f[5]));
            }

            return rows;
        }
    }
}
