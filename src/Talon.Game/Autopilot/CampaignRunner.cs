using System.Diagnostics;
using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Progress;

namespace Talon.Game.Autopilot;

/// <summary>
/// The campaign autopilot's run: a game on a player's data folder driven by the <see cref="CampaignPilot"/> from the
/// splash to the last level, and the check afterwards that the folder's saved file holds what the run earned.
/// </summary>
public static class CampaignRunner
{
    /// <summary>
    /// A host for the campaign on <paramref name="dataDir"/>, as the game with <c>--data-dir</c> makes it: progress,
    /// settings and controls kept in that folder, saved as a player's are.
    /// </summary>
    public static GameHost CreateHost(string dataDir, DebugLog log, int seed) =>
        TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.ForCurrentUser(dataDir),
            Log = log,
            Seed = seed,
        });

    /// <summary>Plays the campaign headless on the fixed step until it ends (or <paramref name="stop"/> is set) and returns the pilot.</summary>
    public static CampaignPilot PlayHeadless(GameHost host, Action<string> print, Func<bool>? stop = null)
    {
        var pilot = CampaignPilot.Install(host, print);
        host.Start(host.Scenes.StartSceneName!);
        while (!host.QuitRequested && !(stop?.Invoke() ?? false))
        {
            host.RunFrame(AutoplayRunner.FrameSeconds);
        }

        return pilot;
    }

    /// <summary>
    /// The closing lines: the levels won, the coins, the open levels of each mode and what was bought; then reads the
    /// saved file back from <paramref name="dataDir"/> with the game's own reader (after the host has saved and closed)
    /// and checks it holds the coins and the open levels the run left. Returns the exit code: 0, or 1 when the run
    /// stopped short or the file does not hold what it should.
    /// </summary>
    public static int Summarise(CampaignPilot pilot, string dataDir, Action<string> print, Stopwatch wall)
    {
        var log = new DebugLog();
        using var saved = new FilePreferenceStore(DataPaths.ForCurrentUser(dataDir).DataFolder, log, startWriter: false);
        var coins = saved.GetInt(PrefKeys.TotalCoins);
        var open0 = CampaignPilot.OpenLevels(saved, 0);
        var open1 = CampaignPilot.OpenLevels(saved, 1);
        var inv = CultureInfo.InvariantCulture;
        print(string.Format(inv, "campaign: {0}; {1} levels won{2} in {3:0.0} s", pilot.Succeeded ? "every level won" : pilot.Finished ? "stopped: " + pilot.Failure : "not finished",
            pilot.LevelsWon, pilot.TutorialFlown ? " and the tutorial flown" : "", wall.Elapsed.TotalSeconds));
        print(string.Format(inv, "coins: {0} ({1} at the start, {2} earned, {3} spent)", coins, pilot.CoinsAtStart, pilot.CoinsEarned, pilot.CoinsSpent));
        print(string.Format(inv, "open levels: hunger {0}, against the clock {1}", open0, open1));
        print("bought in this run: " + (pilot.Bought.Count == 0 ? "nothing" : string.Join(", ", pilot.Bought)));
        var owned = CampaignPilot.Owned(saved);
        print("owned: " + (owned.Count == 0 ? "nothing bought" : string.Join(", ", owned)));

        var problems = new List<string>();
        var expected = (long)pilot.CoinsAtStart + pilot.CoinsEarned - pilot.CoinsSpent;
        if (coins != Math.Clamp(expected, 0L, int.MaxValue))
        {
            problems.Add(string.Format(inv, "the saved file holds {0} coins, not the {1} the run left", coins, expected));
        }

        if (pilot.Succeeded && (open0 <= MainMenuLevels || open1 <= MainMenuLevels))
        {
            problems.Add(string.Format(inv, "the saved file holds {0} and {1} open levels, not every level of both modes", open0, open1));
        }

        if (pilot.Succeeded && saved.GetInt(PrefKeys.Ftm) == 0)
        {
            problems.Add("the saved file does not hold the tutorial as done");
        }

        foreach (var problem in problems)
        {
            print("campaign: " + problem);
        }

        return pilot.Succeeded && problems.Count == 0 ? 0 : 1;
    }

    private const int MainMenuLevels = Scenes.MainMenuScene.LevelCount;
}
