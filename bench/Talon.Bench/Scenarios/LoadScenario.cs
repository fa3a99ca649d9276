using System.Diagnostics;
using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.Scenes;

namespace Talon.Bench.Scenarios;

/// <summary>
/// Loading, measured cold in fresh processes of this program, headless, turn by turn:
/// <list type="bullet">
/// <item>empty: from the process's start to the first frame of an empty scene in a host made as the game makes it
/// (log file, preference file, every service): the cost no scene can avoid, and the yardstick;</item>
/// <item>start: from the process's start through the splash to the first frame of "MainMenu" that takes input (the
/// splash's designed 3.5 s wait is stepped on the fixed 1/60 s clock, so only the work counts);</item>
/// <item>GamePlay: from the menu asking for "GamePlay" in the background (as level selection does, level 15 of the
/// hunger mode) to the level's first frame; first as a player meets it (the splash having run in real time), then
/// the moment the menu is up (nothing made ahead), then a second time (home and the level again).</item>
/// </list>
/// Start and GamePlay are given as ratios to the empty scene's load. Window creation and GPU upload are not in it.
/// </summary>
public sealed class LoadScenario : IScenario
{
    /// <summary>The command line word that makes this program one measured process.</summary>
    public const string ChildCommand = "load-child";

    private const int Rounds = 7;
    private const string EmptyScene = "bench-empty";

    /// <inheritdoc />
    public string Name => "load";

    /// <inheritdoc />
    public string Description => "start to the first menu frame and the GamePlay load, each against an empty scene's load, in fresh processes";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        var empty = new double[Rounds];
        var start = new double[Rounds];
        var first = new double[Rounds];
        var paced = new double[Rounds];
        var again = new double[Rounds];
        // One warm-up round fills the disk cache for the assemblies; then the processes take turns.
        RunChild("empty");
        RunChild("menu");
        for (var r = 0; r < Rounds; r++)
        {
            empty[r] = RunChild("empty")[0];
            var menu = RunChild("menu");
            (start[r], first[r], again[r]) = (menu[0], menu[1], menu[2]);
            paced[r] = RunChild("paced")[0];
        }

        report.Add(Name, "empty_ms", Math.Round(Measure.Median(empty), 1), "ms", $"process start to an empty scene's first frame; spread {Measure.Spread(empty):P0} over {Rounds} rounds");
        report.Add(Name, "start_ms", Math.Round(Measure.Median(start), 1), "ms", $"process start to the first menu frame, the splash stepped; spread {Measure.Spread(start):P0}");
        report.Add(Name, "gameplay_ms", Math.Round(Measure.Median(paced), 1), "ms", $"first GamePlay load after the splash ran in real time; spread {Measure.Spread(paced):P0}");
        report.Add(Name, "gameplay_at_once_ms", Math.Round(Measure.Median(first), 1), "ms", $"first GamePlay load the moment the menu is up; spread {Measure.Spread(first):P0}");
        report.Add(Name, "gameplay_again_ms", Math.Round(Measure.Median(again), 1), "ms", $"second GamePlay load (home, then the level again); spread {Measure.Spread(again):P0}");
        AddRatio(report, "start_ratio", start, empty);
        AddRatio(report, "gameplay_ratio", paced, empty);
        AddRatio(report, "gameplay_at_once_ratio", first, empty);
        AddRatio(report, "gameplay_again_ratio", again, empty);
    }

    private void AddRatio(BenchReport report, string figure, double[] times, double[] baseline)
    {
        var ratios = new double[times.Length];
        for (var i = 0; i < ratios.Length; i++)
        {
            ratios[i] = times[i] / baseline[i];
        }

        report.Add(Name, figure, Math.Round(Measure.Median(ratios), 2), "x", $"to the empty scene's load, round by round; {Measure.Percentile(ratios, 0):0.00} to {Measure.Percentile(ratios, 100):0.00}");
    }

    /// <summary>One measured process: prints its milliseconds, space separated, on one line.</summary>
    public static int Child(string what)
    {
        var root = Path.Combine(Path.GetTempPath(), "talon-bench-load-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var paths = DataPaths.Under(root);
            var log = new DebugLog();
            using var file = TextLogSink.OpenFile(paths.LogFile, out _);
            if (file != null)
            {
                log.AddSink(file);
            }

            var prefs = new FilePreferenceStore(paths.DataFolder, log);
            LevelScenario.ReturningPlayer(prefs);
            using var host = TalonGame.CreateHost(new GameStartOptions
            {
                Paths = paths,
                Log = log,
                Preferences = prefs,
                Seed = 1,
                Testing = what == "empty" ? null : (LevelScenario.Mode, LevelScenario.Level),
            });
            if (what == "empty")
            {
                host.Scenes.Register(EmptyScene, _ => { });
                host.Start(EmptyScene);
                host.RunFrame(1f / 60f);
                Console.WriteLine(SinceProcessStart().ToString("0.###", CultureInfo.InvariantCulture));
                return 0;
            }

            host.Start();
            var paced = what == "paced";
            var pace = Stopwatch.StartNew();
            var frames = 0;
            while (host.Scenes.ActiveSceneName != GameScenes.MainMenu && frames++ < 60 * 30)
            {
                host.RunFrame(1f / 60f);
                // As the window runs it: a frame every 1/60 s of real time, the splash's 3.5 s passing as they do for a player.
                while (paced && pace.Elapsed.TotalSeconds < frames / 60.0)
                {
                    Thread.Sleep(1);
                }
            }

            // The menu's first frame: its hooks start and its buttons take the pointer from here.
            host.RunFrame(1f / 60f);
            var started = SinceProcessStart();
            var first = LoadGamePlay(host);
            if (paced)
            {
                Console.WriteLine(first.ToString("0.###", CultureInfo.InvariantCulture));
                return 0;
            }

            // Home, then the level again: what a second load costs once the valley is made.
            host.Scenes.LoadSceneAsync(GameScenes.MainMenu);
            while (host.Scenes.ActiveSceneName != GameScenes.MainMenu)
            {
                host.RunFrame(1f / 60f);
            }

            host.RunFrame(1f / 60f);
            var again = LoadGamePlay(host);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{started:0.###} {first:0.###} {again:0.###}"));
            return 0;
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

    // From the menu asking for "GamePlay" in the background, as level selection does, to the level's first frame.
    private static double LoadGamePlay(GameHost host)
    {
        var clock = Stopwatch.StartNew();
        host.Scenes.LoadSceneAsync(GameScenes.GamePlay);
        var frames = 0;
        while (host.Scenes.ActiveSceneName != GameScenes.GamePlay && frames++ < 60 * 60)
        {
            host.RunFrame(1f / 60f);
        }

        host.RunFrame(1f / 60f);
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double SinceProcessStart() => (Talon.Engine.Services.WallClock.LocalNow - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static double[] RunChild(string what)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(LoadScenario).Assembly.Location);
        }

        info.ArgumentList.Add(ChildCommand);
        info.ArgumentList.Add(what);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The measured process did not start.");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"The measured process '{what}' failed ({process.ExitCode}): {output}");
        }

        var last = output.Trim().Split('\n')[^1];
        return last.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }
}
