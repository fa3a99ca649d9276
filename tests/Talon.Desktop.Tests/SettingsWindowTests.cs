/*
 * Runs the main menu in a real window through WindowLoop.Run and reads the window's size from the
 * saved PNG. Each run has its own host with preferences in memory. A frame system added in the
 * Input phase before the loop starts does the work from inside: OpenSettings swaps the menu panel
 * for the settings panel at frame 3, and AtFrame changes the resolution at frame 10. The runs last
 * 40 frames, which leaves room for the change to take effect.
 */
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.FrontEnd;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Settings;

namespace Talon.Desktop.Tests;

public sealed class SettingsWindowTests
{
    /// <summary>
    /// Opens each tab of the settings screen in a real window and saves a picture of it (into $TALON_MENU_SHOTS
    /// when set). The saved resolution sizes the window unless the command line gives one.
    /// </summary>
    [UiWindowFact]
    public void The_SettingsScreen_draws_each_tab_in_a_window_of_the_saved_size()
    {
        var folder = Path.Combine(Path.GetTempPath(), "talon-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // An unset or empty variable falls back to the temporary folder.
        var shots = Environment.GetEnvironmentVariable("TALON_MENU_SHOTS") is { Length: > 0 } s ? s : folder;
        Directory.CreateDirectory(shots);
        string[] tabs = ["audio", "display", "camera", "controls"];
        // Host, log, preferences and settings are built anew for each tab, so nothing carries over
        // from one to the next.
        for (var tab = 0; tab < tabs.Length; tab++)
        {
            var sink = new MemoryLogSink();
            var log = new DebugLog();
            log.AddSink(sink);
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(PrefKeys.Ftm, 1);
            var settings = new GameSettings();
            settings.SetResolution(1152, 648);
            // The tallest page at the largest interface size must still fit a window of the layout's own size.
            settings.UiScale = tab == 1 ? GameSettings.MaxUiScale : 1f;
            using var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(folder), Log = log, Preferences = prefs, Settings = settings, Seed = 3 });
            Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
            host.AddSystem(FramePhase.Input, new OpenSettings(tab));
            var shot = Path.Combine(shots, $"settings-{tabs[tab]}.png");
            // Only tab 0 leaves the size out, so its window must take the saved 1152 by 648. The
            // others pass 1280 by 720, which must win over the saved size.
            var sized = tab == 0 ? [] : new[] { "--width", "1280", "--height", "720" };
            Assert.True(DesktopOptions.TryParse(["--frames", "40", "--screenshot", shot, .. sized], out var options, out var error), error);

            var code = WindowLoop.Run(host, options, GameScenes.MainMenu, DataPaths.Under(folder));

            Assert.Equal(0, code);
            Assert.Equal(tab == 0 ? (1152, 648) : (1280, 720), GameProcess.PngSize(shot));
            var card = host.Scenes.ActiveScene.FindRoot("MenuCanvas")!.Transform.Find("SettingsPanel/Card")!.GameObject.GetComponent<Talon.Engine.UI.RectTransform>()!.ScreenRect;
            // Checks the vertical fit only: the card's top at 0 or lower on the screen, its bottom
            // within the window's height.
            Assert.True(card.Y >= 0f && card.Y + card.Height <= (tab == 0 ? 648f : 720f), $"the card {card} leaves the window");
            Assert.Empty(sink.Errors);
        }
    }

    [UiWindowFact]
    public void A_new_resolution_resizes_the_open_window_at_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "talon-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var settings = new GameSettings();
        using var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(folder), Preferences = new MemoryPreferenceStore(), Settings = settings, Seed = 3 });
        // The lambda changes the same settings object the host was given, while the window is
        // open. No size is passed on the command line, so the PNG can only be 1024 by 576 if the
        // window followed that change.
        host.AddSystem(FramePhase.Input, new AtFrame(10, () => settings.SetResolution(1024, 576)));
        var shot = Path.Combine(folder, "resized.png");
        Assert.True(DesktopOptions.TryParse(["--frames", "40", "--screenshot", shot], out var options, out var error), error);

        Assert.Equal(0, WindowLoop.Run(host, options, GameScenes.MainMenu, DataPaths.Under(folder)));
        Assert.Equal((1024, 576), GameProcess.PngSize(shot));
    }

    /// <summary>
    /// Acts on an exact match of the frame count, so a frame number beyond the end of the run means
    /// the action does not happen.
    /// </summary>
    private sealed class AtFrame(long frame, Action action) : IFrameSystem
    {
        public void Run(GameHost host, FramePhase phase)
        {
            if (host.Time.FrameCount == frame)
            {
                action();
            }
        }
    }

    private sealed class OpenSettings(int tab) : IFrameSystem
    {
        public void Run(GameHost host, FramePhase phase)
        {
            // The menu scene must be active by this frame, because the lookups below take each
            // object to exist. Acting once also leaves the panel alone afterwards.
            if (host.Time.FrameCount != 3)
            {
                return;
            }

            var canvas = host.Scenes.ActiveScene.FindRoot("MenuCanvas")!.Transform;
            canvas.Find("MainMenuPanel")!.GameObject.SetActive(false);
            var screen = canvas.Find("SettingsPanel")!.GameObject;
            // The panel is made active before ShowTab, so the tab is chosen on a screen that is
            // already open.
            screen.SetActive(true);
            screen.GetComponent<SettingsPanel>()!.ShowTab(tab);
        }
    }
}
