/*
 * Clicks through the menus in the game's real window as far as a running level, taking a picture
 * of each screen on the way. The test's thread runs the window loop while Walk, on a task, sends
 * clicks with xdotool and asks the MenuProbe where things are. Each step relies on the screen the
 * step before it left open, so their order matters. When Walk quits the game the loop returns, and
 * the test checks the walk's result, the stored preferences, the pictures and the log.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game;
using Talon.Game.Progress;
using Talon.Game.Scenes;

using static Talon.Desktop.Tests.MenuDriver;

namespace Talon.Desktop.Tests;

public sealed class MenuWalkTests
{
    /// <summary>
    /// Walks the menus the way a player does, with real clicks in the real window: settings, the exit panel,
    /// character selection, the glasses shop, mode and level selection, the lock panel, and into a level.
    /// Each screen is saved as a picture (into $TALON_MENU_SHOTS when set).
    /// </summary>
    [UiWindowFact(needsXdotool: true)]
    public void Clicking_through_the_menus_reaches_every_screen()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Ftm, 1);
        // Enough to pay for the one purchase the walk makes, with coins left over to check.
        prefs.SetInt(PrefKeys.TotalCoins, 1500);
        var folder = Path.Combine(Path.GetTempPath(), "talon-walk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(folder), Log = log, Preferences = prefs, Seed = 5 });
        // The walk is about the menus: house ads never fill, so none covers a button it means to press.
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        var probe = new MenuProbe();
        host.AddSystem(FramePhase.Input, probe);
        var shots = Environment.GetEnvironmentVariable("TALON_MENU_SHOTS") is { Length: > 0 } s ? s : folder;
        Directory.CreateDirectory(shots);
        var walker = Task.Run(() => Walk(host, probe, shots));

        // A ceiling for a walk that gets stuck; Walk normally ends the loop itself through Quit.
        Assert.True(DesktopOptions.TryParse(["--frames", "20000", "--data-dir", folder], out var options, out var error), error);
        var code = WindowLoop.Run(host, options, GameScenes.MainMenu, DataPaths.Under(folder));

        // Written before the assertions so that a failed walk leaves its log beside the pictures.
        File.WriteAllLines(Path.Combine(shots, "walk.log"), sink.Lines);
        Assert.Equal(0, code);
        Assert.True(walker.Wait(TimeSpan.FromSeconds(10)), "the walk did not finish");
        Assert.True(walker.Result.Length == 0, walker.Result);
        // Only the eagle is paid for: 1500 - 800 leaves 700. The glasses are selected but not
        // bought.
        Assert.Equal(1500 - 800, prefs.GetInt(PrefKeys.TotalCoins));
        // The effect of the click on Quality3 in the display settings.
        Assert.Equal(3, prefs.GetInt(PrefKeys.Quality));
        // The stored level counts from zero, so the Level1 button stores 0.
        Assert.Equal(0, prefs.GetInt(PrefKeys.Level));
        foreach (var name in new[] { "main", "settings", "exit", "loading", "characters", "glasses", "modes", "levels", "locked" })
        {
            Assert.True(File.Exists(Path.Combine(shots, $"menu-{name}.png")), name);
        }

        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// Returns an empty string once a level is running, otherwise the reason it stopped. Exceptions
    /// from Click and WaitFor become that text too, so the test can show it.
    /// </summary>
    private static string Walk(GameHost host, MenuProbe probe, string shots)
    {
        try
        {
            // With --sync the search waits for the window, which may not be open yet when this
            // task starts.
            var (code, window) = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Talon$");
            if (code != 0 || string.IsNullOrWhiteSpace(window))
            {
                return $"no window found ({code})";
            }

            var id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            const string Panel = "MenuCanvas/";
            const string Shop = Panel + "PlayerSelectionPanel/Shop/";
            Thread.Sleep(1500);
            Shot(id, shots, "main");
            Click(id, probe, Panel + "MainMenuPanel/Column/Settings");
            // A fixed pause instead of a wait for the settings panel, because this picture is of
            // what shows between the click and the panel.
            Thread.Sleep(600);
            Shot(id, shots, "loading");
            // Click waits for its target as well, so waiting here first gives a slow screen two
            // periods of about ten seconds each instead of one.
            WaitFor(probe, Panel + "SettingsPanel/Card/DisplayTab");
            Click(id, probe, Panel + "SettingsPanel/Card/DisplayTab");
            Click(id, probe, Panel + "SettingsPanel/Card/Display/Quality3");
            Thread.Sleep(300);
            Shot(id, shots, "settings");
            Click(id, probe, Panel + "SettingsPanel/Card/Back");
            WaitFor(probe, Panel + "MainMenuPanel/Column/Exit");
            Click(id, probe, Panel + "MainMenuPanel/Column/Exit");
            Thread.Sleep(300);
            Shot(id, shots, "exit");
            // Cancel, since confirming the exit would cut the walk short.
            Click(id, probe, "ExitCanvas/ExitPanel/Card/Cancel");
            Thread.Sleep(300);
            Click(id, probe, Panel + "MainMenuPanel/Column/Play");
            WaitFor(probe, Shop + "CharacterGrid/Character2");
            Click(id, probe, Shop + "CharacterGrid/Character2");
            // Buy only opens the unlock panel; the Confirm click after it completes the purchase.
            Click(id, probe, Shop + "Buy");
            Click(id, probe, Panel + "PlayerSelectionPanel/UnlockPanel/Card/Confirm");
            Thread.Sleep(1200);
            Shot(id, shots, "characters");
            Click(id, probe, Shop + "GlassesTab");
            Click(id, probe, Shop + "GlassesGrid/Glasses3");
            Thread.Sleep(400);
            Shot(id, shots, "glasses");
            // Back to the eagles before Select, as the shop is still showing the glasses.
            Click(id, probe, Shop + "EaglesTab");
            Click(id, probe, Shop + "Select");
            WaitFor(probe, Panel + "ModeSelectionPanel/Hunger");
            Thread.Sleep(300);
            Shot(id, shots, "modes");
            Click(id, probe, Panel + "ModeSelectionPanel/Hunger");
            WaitFor(probe, Panel + "LevelSelectionPanel/Card/Level1");
            Thread.Sleep(300);
            Shot(id, shots, "levels");
            // Locked buttons take no clicks; the lock panel is what the level screen shows if one is reached anyway.
            probe.Post(h => h.FindObjectOfType<Talon.Game.FrontEnd.LevelSelection>()!.LoadLevel(2));
            Thread.Sleep(500);
            Shot(id, shots, "locked");
            // The lock panel is dismissed first so that the next click can reach the Level1
            // button.
            Click(id, probe, Panel + "LevelSelectionPanel/LockLevelPanel/Card/Ok");
            Click(id, probe, Panel + "LevelSelectionPanel/Card/Level1");
            // Allows about 30 seconds, 300 checks 0.1 s apart, for the level to load. The probe
            // refreshes SceneName each frame.
            for (var i = 0; i < 300 && probe.SceneName != GameScenes.GamePlay; i++)
            {
                Thread.Sleep(100);
            }

            return probe.SceneName == GameScenes.GamePlay ? "" : $"still in {probe.SceneName}";
        }
        catch (Exception e)
        {
            return e.Message;
        }
        finally
        {
            // Posted however the walk ends, so that a failure closes the window as well, and
            // queued because Quit has to run on the game's thread.
            probe.Post(h => h.Quit());
        }
    }

    private static (int Code, string Output) Xdotool(params string[] args) => XdotoolRunner.Run(args);
}
