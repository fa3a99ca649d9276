/*
 * Runs the campaign pilot through menus, tutorial and level choice, and checks where it ends and
 * what it reports. A test installs the pilot on a host, starts a scene and runs frames until the
 * pilot finishes or the awaited state appears. Progress passes from one host to the next through
 * the files in _folder, so the first host is disposed before the second opens them.
 */
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.UI;
using Talon.Game.Autopilot;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Tutorial;

namespace Talon.Game.Tests.Autopilot;

[Collection("Run state")]
public sealed class CampaignPilotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder and the lines belong to
    /// one test, while hosts within that test share them.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("talon-campaign-tests-").FullName;
    private readonly List<string> _lines = [];

    /// <summary>
    /// A folder that can't be deleted because a file is still in use shouldn't fail the test, so
    /// IOException is swallowed. Other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void From_a_fresh_install_the_pilot_clicks_play_flies_every_lesson_of_the_tutorial_and_comes_back_to_the_menu()
    {
        using var host = CampaignRunner.CreateHost(_folder, new DebugLog(), seed: 2026);
        var pilot = CampaignPilot.Install(host, _lines.Add);
        host.Start(host.Scenes.StartSceneName!);
        Mission? lessons = null;
        // The pilot's own limits end a run that goes nowhere.
        while (!pilot.Finished && !(pilot.TutorialFlown && host.Scenes.ActiveSceneName == GameScenes.MainMenu))
        {
            host.RunFrame(AutoplayRunner.FrameSeconds);
            if (TutorialManager.instance is { IsDestroyed: false } tutorial)
            {
                // Keeps hold of the mission while the tutorial is alive, because the run ends back
                // in the main menu and the objectives are checked only then.
                lessons = tutorial.level[0];
            }
        }

        Assert.False(pilot.Finished, pilot.Failure);
        Assert.True(pilot.TutorialFlown, string.Join('\n', _lines));
        Assert.Equal(GameScenes.MainMenu, host.Scenes.ActiveSceneName);
        // Flown, not skipped: every lesson reached its count.
        Assert.NotNull(lessons);
        Assert.All(lessons.objectives, o => Assert.True(o.Reached, $"{o.type} lesson not reached"));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Ftm));
        Assert.Contains(_lines, l => l.StartsWith("tutorial: complete in ", StringComparison.Ordinal) && l.EndsWith(", 5 lessons", StringComparison.Ordinal));
    }

    [Fact]
    public void A_campaign_on_saved_progress_goes_through_the_menus_to_the_first_level_not_yet_won()
    {
        using (var setup = CampaignRunner.CreateHost(_folder, new DebugLog(), seed: 1))
        {
            // Marks the tutorial as done, the first mode as won (16 is one past its last level)
            // and level 3 as the next one open in the second mode.
            setup.Prefs.SetInt(PrefKeys.Ftm, 1);
            setup.Prefs.SetInt(PrefKeys.UnlockedLevel, 16);
            setup.Prefs.SetInt(PrefKeys.UnlockedLevel1, 3);
        }

        using var host = CampaignRunner.CreateHost(_folder, new DebugLog(), seed: 1);
        var pilot = CampaignPilot.Install(host, _lines.Add);
        host.Start(host.Scenes.StartSceneName!);
        // The pattern also holds while there is no GameManager yet, so the loop runs on through
        // the menus.
        while (!pilot.Finished && GameManager.instance is not { gameStarted: true })
        {
            host.RunFrame(AutoplayRunner.FrameSeconds);
        }

        Assert.False(pilot.Finished, pilot.Failure);
        Assert.Equal("campaign from the saved progress: tutorial done, open levels 16 and 3, 0 coins, owned: nothing bought", _lines[0]);
        Assert.Equal(1, GameManager.instance!.modeNo);
        // currentLevel counts from zero, so open level 3 is index 2.
        Assert.Equal(2, GameManager.instance.currentLevel);
    }

    [Fact]
    public void Progress_with_every_level_won_but_the_tutorial_to_fly_is_done_once_the_tutorial_is()
    {
        using (var setup = CampaignRunner.CreateHost(_folder, new DebugLog(), seed: 1))
        {
            // Ftm is left unset on purpose: the levels are won, but the tutorial is still due.
            setup.Prefs.SetInt(PrefKeys.UnlockedLevel, 16);
            setup.Prefs.SetInt(PrefKeys.UnlockedLevel1, 16);
        }

        using var host = CampaignRunner.CreateHost(_folder, new DebugLog(), seed: 2026);
        var pilot = CampaignPilot.Install(host, _lines.Add);
        host.Start(host.Scenes.StartSceneName!);
        // The pilot's own limits end a run that goes nowhere; once it has flown the tutorial it has nothing to pick.
        while (!pilot.Finished)
        {
            host.RunFrame(AutoplayRunner.FrameSeconds);
        }

        Assert.True(pilot.Succeeded, pilot.Failure + "\n" + string.Join('\n', _lines));
        Assert.True(pilot.TutorialFlown);
        // Counts wins of this run only; the levels already won in the saved progress don't add to
        // it.
        Assert.Equal(0, pilot.LevelsWon);
        Assert.Equal(GameScenes.MainMenu, host.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The pilot saw 500 coins. When the file holds 500 too the exit code is 0; with 400 it is 1
    /// and a line names both amounts.
    /// </summary>
    [Theory]
    [InlineData(500, 0)]
    [InlineData(400, 1)]
    public void The_closing_check_reads_the_saved_file_back_and_fails_when_it_lacks_the_coins_the_run_left(int savedCoins, int exitCode)
    {
        CampaignPilot pilot;
        using (var host = CampaignRunner.CreateHost(_folder, new DebugLog(), seed: 1))
        {
            // The progress has to be in place before Install. No scene is started and no frame is
            // run, so the pilot reaches its verdict from these values alone.
            host.Prefs.SetInt(PrefKeys.Ftm, 1);
            host.Prefs.SetInt(PrefKeys.UnlockedLevel, 16);
            host.Prefs.SetInt(PrefKeys.UnlockedLevel1, 16);
            host.Prefs.SetInt(PrefKeys.TotalCoins, 500);
            pilot = CampaignPilot.Install(host, _lines.Add);
        }

        // What reaches the disk afterwards, as if a save of the run's last coins had been lost.
        using (var file = new Engine.Storage.FilePreferenceStore(_folder, new DebugLog()))
        {
            file.SetInt(PrefKeys.TotalCoins, savedCoins);
        }

        Assert.True(pilot.Succeeded);
        Assert.Equal(exitCode, CampaignRunner.Summarise(pilot, _folder, _lines.Add, System.Diagnostics.Stopwatch.StartNew()));
        Assert.Contains("campaign: every level of both modes is won already; nothing left to play", _lines);
        Assert.Contains("open levels: hunger 16, against the clock 16", _lines);
        // Checks both directions: the complaint must appear when the coins differ and must be
        // absent when they match.
        Assert.Equal(exitCode == 1, _lines.Contains("campaign: the saved file holds 400 coins, not the 500 the run left"));
    }

    [Fact]
    public void A_menu_that_never_offers_what_the_pilot_looks_for_stops_the_run_naming_the_screen_and_the_button()
    {
        // A main menu with a canvas and no panel on it.
        using var host = new GameHost(new HostOptions { Log = new DebugLog(), Preferences = new Engine.Storage.MemoryPreferenceStore(), Seed = 1 });
        EngineServices.Install(host);
        host.Scenes.Register(GameScenes.MainMenu, scene => UiFactory.Canvas(scene, "MenuCanvas"));
        var pilot = CampaignPilot.Install(host, _lines.Add);
        host.Start(GameScenes.MainMenu);
        // The limit of 7200 frames, 120 seconds at 60 a second, lies beyond the 90 seconds after
        // which the pilot gives up. A quit request normally ends the loop sooner.
        for (var frame = 0; frame < 60 * 120 && !host.QuitRequested; frame++)
        {
            host.RunFrame(AutoplayRunner.FrameSeconds);
        }

        Assert.True(pilot.Finished);
        Assert.False(pilot.Succeeded);
        Assert.Equal("stuck on the menus in \"MainMenu\" for 90 s, looking for a panel to show (none shows) (it never showed)", pilot.Failure);
    }
}
