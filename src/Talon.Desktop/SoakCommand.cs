using System.Diagnostics;
using System.Globalization;
using Talon.Engine.Services;
using Talon.Game.Soak;

namespace Talon.Desktop;

/// <summary>--soak: a long headless random run; prints what it did, or the seed and frame of the first broken rule.</summary>
internal static class SoakCommand
{
    /// <summary>Exit code when the soak found a fault.</summary>
    public const int SoakFailed = 5;

    public static int Run(DesktopOptions options)
    {
        var seed = options.Seed ?? Environment.TickCount;
        // A fresh folder each run: the soak starts from a new player and checks the file it leaves.
        var folder = options.DataDir ?? Directory.CreateTempSubdirectory("talon-soak-").FullName;
        var log = new DebugLog();
        using var console = options.Verbose ? new TextLogSink(Console.Out, owns: false) : null;
        if (console != null)
        {
            log.AddSink(console);
        }

        Console.WriteLine($"soak: seed {seed}, {options.SoakSeconds.ToString(CultureInfo.InvariantCulture)} simulated seconds, progress in '{folder}'");
        var clock = Stopwatch.StartNew();
        try
        {
            var s = SoakDriver.Run(seed, options.SoakSeconds, folder, log);
            var wall = clock.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak passed: {s.Frames} frames, {s.SimulatedSeconds / 3600:0.00} simulated hours in {wall:0.0} s ({s.SimulatedSeconds / wall:0}x), " +
                $"{s.SceneChanges} scene changes over {s.ScenesVisited} scenes, {s.ButtonPresses} button presses, {s.CoinChanges} coin changes, " +
                $"{s.AdsShown} ads shown, {s.AdsFailed} failed to load, {s.LevelsWon} levels won; left {s.Coins} coins, {s.OpenLevels} and {s.OpenLevels1} open levels; the sound's loudest sample {s.MixPeak:0.000}"));
            if (options.DataDir == null)
            {
                Directory.Delete(folder, recursive: true);
            }

            return 0;
        }
        catch (SoakFailure e)
        {
            Console.Error.WriteLine(e.Message);
            if (e.InnerException != null)
            {
                Console.Error.WriteLine(e.InnerException);
            }

            Console.Error.WriteLine($"repeat with: --soak --seconds {options.SoakSeconds.ToString(CultureInfo.InvariantCulture)} --seed {e.Seed} (the save is kept in '{folder}')");
            return SoakFailed;
        }
    }
}
