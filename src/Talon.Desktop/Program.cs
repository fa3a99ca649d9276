using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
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

        if (options.Soak)
        {
            return SoakCommand.Run(options);
        }

        if (!options.Headless && !DisplayCheck.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"Talon cannot open a window: {reason}. Use --headless to run without one.");
            return NoDisplay;
        }

        var paths = DataPaths.ForCurrentUser(options.DataDir);
        var log = new DebugLog();
        using var file = TextLogSink.OpenFile(paths.LogFile, out var logProblem);
        if (file != null)
        {
            log.AddSink(file);
        }

        using var console = options.Verbose ? new TextLogSink(Console.Out, owns: false) : null;
        if (console != null)
        {
            log.AddSink(console);
        }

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

        return options.Headless ? HeadlessLoop.Run(host, options, scene) : WindowLoop.Run(host, options, scene, paths);
    }
}
