using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.Autopilot;
using Talon.Game.Scenes;

namespace Talon.Desktop;

/// <summary>The game's executable.</summary>
public static class Program
{
    /// <summary>Exit code for wrong arguments.</summary>
    public const int BadArguments = 2;

    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplay = 3;

    /// <summary>Exit code when the start scene does not exist.</summary>
    public const int BadScene = 4;

    /// <summary>Exit code when another copy of the game uses the same data folder.</summary>
    public const int AlreadyRunning = 6;

    /// <summary>Runs the game.</summary>
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return BadArguments;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine($"Talon {GameVersion.Text}");
            return 0;
        }

        // A run with its own data folder shares it with nobody: the soak and the autopilot take its lock too (without
        // --data-dir they, and the screen tour, keep their progress in a folder of their own).
        var refused = false;
        using var folderLock = options.DataDir != null || !(options.Soak || options.Autoplay || options.ScreensFolder != null)
            ? TakeLock(DataPaths.ForCurrentUser(options.DataDir).DataFolder, out refused)
            : null;
        if (refused)
        {
            return AlreadyRunning;
        }

        if (options.Soak)
        {
            return SoakCommand.Run(options);
        }

        if (!options.Headless && !DisplayCheck.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"Talon cannot open a window: {reason}. Use --headless to run without one.");
            return NoDisplay;
        }

        if (options.Autoplay)
        {
            return Autoplay(options);
        }

        if (options.ScreensFolder != null)
        {
            return Screens(options);
        }

        var paths = DataPaths.ForCurrentUser(options.DataDir);
        var log = new DebugLog { TraceEnabled = options.Verbose };
        using var file = TextLogSink.OpenFile(paths.LogFile, out var logProblem);
        if (file != null)
        {
            log.AddSink(file);
            Console.WriteLine($"Talon {GameVersion.Text}: the log is at '{paths.LogFile}'.");
            if (options.Headless)
            {
                file.WriteFirstLine(GameVersion.FirstLogLine(paths, "none (headless)"));
            }
            else
            {
                // The first line names the renderer, known once the window is open: lines until then wait for it.
                file.HoldUntilFirstLine();
            }
        }
        else
        {
            Console.Error.WriteLine($"Talon cannot write its log '{paths.LogFile}': {logProblem}");
        }

        using var console = options.Verbose ? new TextLogSink(Console.Out, owns: false) : null;
        if (console != null)
        {
            log.AddSink(console);
        }

        UnhandledExceptionEventHandler onCrash = (_, e) =>
        {
            log.Error($"Crashed: {e.ExceptionObject}");
            log.Flush();
            Console.Error.WriteLine(file != null ? $"Talon crashed; the log is at '{paths.LogFile}'." : "Talon crashed.");
        };
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        using var signals = ShutdownSignal.Install(log);
        try
        {
            if (logProblem != null)
            {
                log.Warning($"The log file '{paths.LogFile}' cannot be written ({logProblem}).");
            }

            log.Info($"Talon starting; progress in '{paths.DataFolder}'.");
            using var host = TalonGame.CreateHost(new GameStartOptions
            {
                Paths = paths,
                Log = log,
                Seed = options.Seed ?? Environment.TickCount,
                Testing = options.Mode is { } mode ? (mode, options.Level!.Value) : null,
            });

            var scene = options.Mode.HasValue ? GameScenes.GamePlay : options.Scene ?? host.Scenes.StartSceneName!;
            if (!host.Scenes.IsRegistered(scene))
            {
                Console.Error.WriteLine($"There is no scene '{scene}'. Scenes: {string.Join(", ", host.Scenes.SceneNames)}.");
                return BadScene;
            }

            using var recording = StartRecording(host, options);
            return options.Headless
                ? HeadlessLoop.Run(host, options, scene)
                : WindowLoop.Run(host, options, scene, paths, renderer => file?.WriteFirstLine(GameVersion.FirstLogLine(paths, renderer)));
        }
        finally
        {
            if (file is { Holding: true })
            {
                file.WriteFirstLine(GameVersion.FirstLogLine(paths, "none (no window opened)"));
            }

            AppDomain.CurrentDomain.UnhandledException -= onCrash;
        }
    }

    private static InstanceLock? TakeLock(string folder, out bool refused)
    {
        var taken = InstanceLock.TryTake(folder, out var heldElsewhere, out _);
        refused = heldElsewhere;
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"Talon is already running on '{folder}'; only one copy can use a data folder at a time.");
        }

        // A folder that cannot be locked (read-only, say) is no reason not to play: the saver reports what fails.
        return taken;
    }

    // Every screen at each reference size, played with progress kept in memory in a throw-away data folder.
    private static int Screens(DesktopOptions options)
    {
        var (code, tour) = ScreenTour.Run(options, options.ScreensFolder!, options.SizeGiven ? [(options.Width, options.Height)] : null);
        foreach (var saved in tour.Saved)
        {
            Console.WriteLine(saved);
        }

        foreach (var problem in tour.Problems)
        {
            Console.Error.WriteLine(problem);
        }

        return code != 0 ? code : tour.Problems.Count > 0 ? 1 : 0;
    }

    // The mix of the run to a WAV file, as the game's frames make it: the same with a window's sound device as without.
    private static Talon.Engine.Audio.WavRecorder? StartRecording(Talon.Engine.Core.GameHost host, DesktopOptions options)
    {
        if (options.RecordAudioPath is not { } path)
        {
            return null;
        }

        try
        {
            var recorder = new Talon.Engine.Audio.WavRecorder(path);
            // A recording has the score from its first frame, so the same run always sounds the same.
            Talon.Game.Music.MusicScore.Get();
            Talon.Engine.Audio.AudioSystem.Install(host).Tap = recorder;
            host.Log.Info($"Recording the sound to '{path}'.");
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            host.Log.Warning($"The sound cannot be recorded to '{path}' ({e.Message}).");
            return null;
        }
    }

    // The campaign: the whole game from the splash on the progress in --data-dir, through the menus, headless on the
    // fixed step or in the window; the closing lines check the saved file.
    private static int Campaign(DesktopOptions options)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var dataDir = options.DataDir!;
        var log = new DebugLog { TraceEnabled = options.Verbose };
        using var console = options.Verbose ? new TextLogSink(Console.Out, owns: false) : null;
        if (console != null)
        {
            log.AddSink(console);
        }

        void Print(string line)
        {
            Console.WriteLine(line);
            Console.Out.Flush();
        }

        CampaignPilot pilot;
        using (var host = CampaignRunner.CreateHost(dataDir, log, options.Seed ?? 2026))
        {
            using var signals = ShutdownSignal.Install(log);
            using var watchdog = FrameWatchdog.Install(host, Print);
            if (options.Headless)
            {
                pilot = CampaignRunner.PlayHeadless(host, Print, () => ShutdownSignal.Requested != null);
            }
            else
            {
                pilot = CampaignPilot.Install(host, Print);
                WindowLoop.Run(host, options, host.Scenes.StartSceneName!, DataPaths.ForCurrentUser(dataDir));
            }

            if (!pilot.Finished)
            {
                Print(ShutdownSignal.Requested != null ? "campaign: stopped by a signal; the progress so far is saved" : options.Frames is { } frames
                    ? $"campaign: stopped after {frames} frames; the progress so far is saved"
                    : "campaign: the window was closed; the progress so far is saved");
            }
        }

        return CampaignRunner.Summarise(pilot, dataDir, Print, wall) is var code && pilot.Finished ? code : 1;
    }

    // The autopilot plays the chosen level, or every level, each in a fresh game; with --data-dir they share the
    // progress saved there (as a player's is), else each keeps its own in memory.
    private static int Autoplay(DesktopOptions options)
    {
        if (options.Campaign)
        {
            return Campaign(options);
        }

        var levels = new List<(int Mode, int Level)>();
        if (options.All)
        {
            for (var mode = 0; mode <= 1; mode++)
            {
                for (var level = 1; level <= 15; level++)
                {
                    levels.Add((mode, level));
                }
            }
        }
        else
        {
            levels.Add((options.Mode!.Value, options.Level!.Value));
        }

        var root = options.DataDir ?? Path.Combine(Path.GetTempPath(), "talon-autoplay-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var failed = 0;
        foreach (var (mode, level) in levels)
        {
            var log = new DebugLog();
            using var console = options.Verbose ? new TextLogSink(Console.Out, owns: false) : null;
            if (console != null)
            {
                log.AddSink(console);
            }

            AutoplayResult result;
            if (options.Headless)
            {
                result = AutoplayRunner.Play(mode, level, root, log: log, seed: options.Seed, saveTo: options.DataDir,
                    trace: Environment.GetEnvironmentVariable("TALON_AUTOPLAY_TRACE") == "1" ? Console.Out : null);
            }
            else
            {
                using var host = AutoplayRunner.CreateHost(mode, level, root, log, options.Seed, options.DataDir);
                AutoPilot.Install(host);
                var referee = AutoplayReferee.Install(host, mode, level, AutoplayRunner.DefaultTimeLimit);
                WindowLoop.Run(host, options, GameScenes.GamePlay, DataPaths.Under(Path.Combine(root, "window")));
                result = referee.Result ?? new AutoplayResult(mode, level, false, 0f, options.Frames is { } frames ? $"stopped after {frames} frames" : "the window was closed");
            }

            Console.WriteLine(result.ToString());
            if (!result.Completed)
            {
                failed++;
            }
        }

        if (levels.Count > 1)
        {
            Console.WriteLine($"{levels.Count - failed} of {levels.Count} levels complete.");
        }

        return failed == 0 ? 0 : 1;
    }
}
