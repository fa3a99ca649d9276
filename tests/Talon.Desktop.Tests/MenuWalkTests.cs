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

namespace Talon.Desktop.Tests;

public sealed class MenuWalkTests
{
    /// <summary>
    /// Walks the menus the way a player does, with real clicks in the real window: settings, the exit panel,
    /// character selection, the glasses shop, mode and level selection, the lock panel, and into a level.
    /// Each screen is saved as a picture (into $TALON_MENU_SHOTS when set).
    /// </summary>
    [UiWindowFact(needsXdotool: true)]
    public void ClickingThroughTheMenus_ReachesEveryScreen()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Ftm, 1);
        prefs.SetInt(PrefKeys.TotalCoins, 1500);
        var folder = Path.Combine(Path.GetTempPath(), "talon-walk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(folder), Log = log, Preferences = prefs, Seed = 5 });
        // The walk is about the menus: house ads never fill, so none covers a button it means to press.
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        var probe = new Probe();
        host.AddSystem(FramePhase.Input, probe);
        var shots = Environment.GetEnvironmentVariable("TALON_MENU_SHOTS") is { Length: > 0 } s ? s : folder;
        Directory.CreateDirectory(shots);
        var walker = Task.Run(() => Walk(host, probe, shots));

        Assert.True(DesktopOptions.TryParse(["--frames", "20000", "--data-dir", folder], out var options, out var error), error);
        var code = WindowLoop.Run(host, options, GameScenes.MainMenu, DataPaths.Under(folder));

        File.WriteAllLines(Path.Combine(shots, "walk.log"), sink.Lines);
        Assert.Equal(0, code);
        Assert.True(walker.Wait(TimeSpan.FromSeconds(10)), "the walk did not finish");
        Assert.True(walker.Result.Length == 0, walker.Result);
        Assert.Equal(1500 - 800, prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(3, prefs.GetInt(PrefKeys.Quality));
        Assert.Equal(0, prefs.GetInt(PrefKeys.Level));
        foreach (var name in new[] { "main", "settings", "exit", "loading", "characters", "glasses", "modes", "levels", "locked" })
        {
            Assert.True(File.Exists(Path.Combine(shots, $"menu-{name}.png")), name);
        }

        Assert.Empty(sink.Errors);
    }

    private static string Walk(GameHost host, Probe probe, string shots)
    {
        try
        {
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
            Thread.Sleep(600);
            Shot(id, shots, "loading");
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
            Click(id, probe, "ExitCanvas/ExitPanel/Card/Cancel");
            Thread.Sleep(300);
            Click(id, probe, Panel + "MainMenuPanel/Column/Play");
            WaitFor(probe, Shop + "CharacterGrid/Character2");
            Click(id, probe, Shop + "CharacterGrid/Character2");
            Click(id, probe, Shop + "Buy");
            Click(id, probe, Panel + "PlayerSelectionPanel/UnlockPanel/Card/Confirm");
            Thread.Sleep(1200);
            Shot(id, shots, "characters");
            Click(id, probe, Shop + "GlassesTab");
            Click(id, probe, Shop + "GlassesGrid/Glasses3");
            Thread.Sleep(400);
            Shot(id, shots, "glasses");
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
            Click(id, probe, Panel + "LevelSelectionPanel/LockLevelPanel/Card/Ok");
            Click(id, probe, Panel + "LevelSelectionPanel/Card/Level1");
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
            probe.Post(h => h.Quit());
        }
    }

    private static void Click(string window, Probe probe, string path)
    {
        var at = WaitFor(probe, path);
        var (code, _) = Xdotool("mousemove", "--window", window, ((int)at.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)at.Y).ToString(System.Globalization.CultureInfo.InvariantCulture), "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.2");
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool failed clicking {path}");
        }
    }

    /// <summary>Waits until the object at <paramref name="path"/> is on screen; returns its centre in window pixels.</summary>
    private static Vector2 WaitFor(Probe probe, string path)
    {
        for (var i = 0; i < 100; i++)
        {
            var at = probe.Ask(path);
            if (at is { } p)
            {
                return p;
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException($"{path} never showed: {probe.Describe(path)}");
    }

    private static void Shot(string window, string folder, string name)
    {
        var start = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-window", window, Path.Combine(folder, $"menu-{name}.png") })
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        p.WaitForExit(20000);
    }

    private static (int Code, string Output) Xdotool(params string[] args) => XdotoolRunner.Run(args);

    /// <summary>Answers the walker's questions on the game's own thread, once per frame.</summary>
    private sealed class Probe : IFrameSystem
    {
        private readonly ConcurrentQueue<Action<GameHost>> _work = new();

        public volatile string SceneName = "";

        public void Post(Action<GameHost> action) => _work.Enqueue(action);

        public Vector2? Ask(string path)
        {
            var answer = new TaskCompletionSource<Vector2?>();
            Post(host =>
            {
                var slash = path.IndexOf('/', StringComparison.Ordinal);
                var root = host.Scenes.ActiveScene.FindRoot(path[..slash]);
                var target = root?.Transform.Find(path[(slash + 1)..]);
                var rect = target?.GameObject.GetComponent<RectTransform>();
                var button = target?.GameObject.GetComponent<Selectable>();
                var ready = target != null && target.GameObject.ActiveInHierarchy && rect != null && rect.ScreenRect.Width > 0 && (button == null || button.Interactable);
                // The UI lays out from the bottom-left corner; the window counts from the top.
                var centre = ready ? rect!.ScreenRect.Center : Vector2.Zero;
                answer.SetResult(ready ? new Vector2(centre.X, host.RequireService<Talon.Engine.Input.InputState>().ScreenSize.Y - centre.Y) : null);
            });
            return answer.Task.Wait(TimeSpan.FromSeconds(10)) ? answer.Task.Result : null;
        }

        public string Describe(string path)
        {
            var answer = new TaskCompletionSource<string>();
            Post(host =>
            {
                var slash = path.IndexOf('/', StringComparison.Ordinal);
                var root = host.Scenes.ActiveScene.FindRoot(path[..slash]);
                var target = root?.Transform.Find(path[(slash + 1)..]);
                var rect = target?.GameObject.GetComponent<RectTransform>();
                answer.SetResult($"t {host.Time.TimeSinceStart} scale {host.Time.TimeScale} frames {host.Time.FrameCount} loading {host.Scenes.ActiveScene.FindRoot("LoadingCanvas")?.Transform.Find("LoadingPanel")?.GameObject.ActiveSelf}, scene {host.Scenes.ActiveSceneName}, root {root != null}, found {target != null}, active {target?.GameObject.ActiveInHierarchy}, rect {rect?.ScreenRect}");
            });
            return answer.Task.Wait(TimeSpan.FromSeconds(10)) ? answer.Task.Result : "no answer";
        }

        public void Run(GameHost host, FramePhase phase)
        {
            SceneName = host.Scenes.ActiveSceneName;
            while (_work.TryDequeue(out var action))
            {
                action(host);
            }
        }
    }
}
