/*
 * Rebinds a key with real clicks and a real key press in the game's window, then checks the
 * control scheme in memory, the saved bindings and the error log. Two threads share the work: the
 * test's thread is held by the window loop, while Walk runs on a task, sends input with xdotool
 * and finds objects through the MenuProbe added to the input phase. Walk ends by quitting the
 * game, which lets the window loop return and the assertions begin.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game;
using Talon.Game.Progress;
using Talon.Game.Scenes;

using static Talon.Desktop.Tests.MenuDriver;

namespace Talon.Desktop.Tests;

public sealed class ControlsWindowTests
{
    /// <summary>
    /// In the real window: settings, Controls, a click on the fast-flight key, Space pressed on the real keyboard,
    /// the conflict dialog naming "Take off", Swap. The swap is saved to bindings.json in the config folder. Each step
    /// is saved as a picture (into $TALON_MENU_SHOTS when set).
    /// </summary>
    [UiWindowFact(needsXdotool: true)]
    public void Rebinding_a_key_in_the_window_asks_about_the_clash_and_saves_the_swap()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Ftm, 1);
        var folder = Path.Combine(Path.GetTempPath(), "talon-controls-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(folder);
        using var host = TalonGame.CreateHost(new GameStartOptions { Paths = paths, Log = log, Preferences = prefs, Seed = 5 });
        // With a failure rate of 1 no house ad fills, so none can cover a button the walk clicks.
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        var probe = new MenuProbe();
        host.AddSystem(FramePhase.Input, probe);
        var shots = Environment.GetEnvironmentVariable("TALON_MENU_SHOTS") is { Length: > 0 } s ? s : folder;
        Directory.CreateDirectory(shots);
        // Must start before the window loop, which blocks this thread until the game ends; the
        // walk's own window search waits for the window to appear.
        var walker = Task.Run(() => Walk(probe, shots));

        // The frame count is only a ceiling for a walk that hangs; normally the walk's Quit ends
        // the loop much earlier.
        Assert.True(DesktopOptions.TryParse(["--frames", "20000", "--data-dir", paths.DataFolder], out var options, out var error), error);
        var code = WindowLoop.Run(host, options, GameScenes.MainMenu, paths);

        Assert.Equal(0, code);
        Assert.True(walker.Wait(TimeSpan.FromSeconds(10)), "the walk did not finish");
        Assert.True(walker.Result.Length == 0, walker.Result);
        var scheme = host.RequireService<ControlScheme>();
        // The pair is crossed by the swap: Speed now holds Space, and Soar holds P, the key Speed
        // gave up.
        Assert.Equal(("Key.Space", "Key.P"), (scheme.FindSlot("Speed/key1")!.Current.Token, scheme.FindSlot("Soar/key1")!.Current.Token));
        var saved = File.ReadAllText(Path.Combine(paths.SettingsFolder, ControlScheme.FileName));
        Assert.Contains("\"Speed/key1\": \"Key.Space\"", saved, StringComparison.Ordinal);
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// Returns an empty string on success and otherwise the reason for failure, which the test
    /// shows as its assertion message.
    /// </summary>
    private static string Walk(MenuProbe probe, string shots)
    {
        try
        {
            var (code, window) = XdotoolRunner.Run("search", "--sync", "--onlyvisible", "--name", "^Talon$");
            if (code != 0 || string.IsNullOrWhiteSpace(window))
            {
                return $"no window found ({code})";
            }

            // The search prints one window id per line; the first is used.
            var id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            const string Settings = "MenuCanvas/SettingsPanel/Card/";
            const string Controls = "ControlsCanvas/ControlsPanel/";
            const string Card = Controls + "Card/";
            Thread.Sleep(1500);
            Click(id, probe, "MenuCanvas/MainMenuPanel/Column/Settings");
            WaitFor(probe, Settings + "ControlsTab");
            Click(id, probe, Settings + "ControlsTab");
            WaitFor(probe, Settings + "Controls/Bindings/Controls");
            // WaitFor returns as soon as the object has a place on screen, so a short pause lets
            // the picture settle.
            Thread.Sleep(300);
            Shot(id, shots, "settings-controls");
            Click(id, probe, Settings + "Controls/Bindings/Controls");
            WaitFor(probe, Card + "Row Fast flight/Speed key1");
            Thread.Sleep(400);
            Shot(id, shots, "controls");
            Click(id, probe, Card + "Row Fast flight/Speed key1");
            WaitFor(probe, Controls + "CaptureDialog/Card");
            Thread.Sleep(300);
            Shot(id, shots, "controls-listening");
            // Key events go to the focused window, so focus comes first. Holding the key for 0.2 s
            // makes the press span several frames.
            XdotoolRunner.Run("windowfocus", id, "sleep", "0.2", "keydown", "space", "sleep", "0.2", "keyup", "space");
            WaitFor(probe, Controls + "ConflictDialog/Card/Swap");
            Thread.Sleep(300);
            Shot(id, shots, "controls-conflict");
            Click(id, probe, Controls + "ConflictDialog/Card/Swap");
            Thread.Sleep(500);
            Shot(id, shots, "controls-swapped");
            Click(id, probe, Card + "Back");
            WaitFor(probe, Settings + "Back");
            return "";
        }
        catch (Exception e)
        {
            return e.Message;
        }
        finally
        {
            // Runs on failure too, or the loop would go on to its frame limit. It is posted so
            // that Quit runs on the game's thread.
            probe.Post(h => h.Quit());
        }
    }
}
