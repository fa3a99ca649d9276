/*
 * Runs the real game window while a second thread abuses it through xdotool, and checks that the
 * game survives. The test thread is taken by the window loop, so Walk runs as a task and goes from
 * the splash screen to a level in play, calling Shake at each stop. The two threads meet only in
 * Probe: each frame it publishes the scene, level state and frame count, and runs the actions Walk
 * has queued. Walk reports a failure as text and ends by queueing Quit, which lets the loop return
 * and the test read its result.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;

namespace Talon.Desktop.Tests;

public sealed class WindowRobustnessTests
{
    /// <summary>
    /// In every screen and during the level's opening cutscene the window is squeezed to 1 x 1 and back, hidden
    /// and shown, minimised and robbed of the focus; the game keeps drawing frames, logs no error, leaves no NaN
    /// in the scene, and a level in play pauses when the focus goes.
    /// </summary>
    [UiWindowFact(needsXdotool: true)]
    public void Resizing_hiding_and_losing_focus_in_every_screen_leave_the_game_working()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Ftm, 1);
        var folder = Path.Combine(Path.GetTempPath(), "talon-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(folder), Log = log, Preferences = prefs, Seed = 9 });
        // No advert covers the screens under test.
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        var probe = new Probe();
        host.AddSystem(FramePhase.Input, probe);
        // Must start before WindowLoop.Run, which holds this thread until the game ends; Walk's
        // first xdotool search waits for the window to appear.
        var walker = Task.Run(() => Walk(probe));

        // The frame count is only an upper bound for a walk that gets stuck; normally the queued
        // Quit ends the loop much sooner.
        Assert.True(DesktopOptions.TryParse(["--frames", "40000", "--data-dir", folder], out var options, out var error), error);
        var code = WindowLoop.Run(host, options, GameScenes.Splash, DataPaths.Under(folder));

        Assert.Equal(0, code);
        Assert.True(walker.Wait(TimeSpan.FromSeconds(10)), "the walk did not finish");
        // An empty result means success. Anything else is the reason, shown with the last 20 log
        // lines for context.
        Assert.True(walker.Result.Length == 0, walker.Result + "\n" + string.Join("\n", sink.Lines.TakeLast(20)));
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// Returns an empty string on success and otherwise what went wrong. Exceptions, including
    /// those Shake throws, become text too, so the test can show them beside the log.
    /// </summary>
    private static string Walk(Probe probe)
    {
        try
        {
            var (code, window) = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Talon$");
            if (code != 0 || string.IsNullOrWhiteSpace(window))
            {
                return $"no window found ({code})";
            }

            var id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            // Depth 0 limits the search to the root window; giving that window the focus is how
            // the game is made to lose it.
            var root = Xdotool("search", "--maxdepth", "0", "--name", "").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Thread.Sleep(500);
            Shake(id, root, probe, "splash");
            // Waits at most 10 s (100 polls of 100 ms) for the menu to follow the splash screen.
            for (var i = 0; i < 100 && probe.SceneName != GameScenes.MainMenu; i++)
            {
                Thread.Sleep(100);
            }

            Shake(id, root, probe, "main menu");
            foreach (var panel in new[] { "SettingsPanel", "PlayerSelectionPanel", "ModeSelectionPanel", "LevelSelectionPanel" })
            {
                // Scene objects are changed on the game's thread, so the switch is queued; the 300
                // ms leave time for a frame to run it.
                probe.Post(h => Show(h, panel));
                Thread.Sleep(300);
                Shake(id, root, probe, panel);
            }

            // The first hunt opens with a cutscene: shake the window while it plays, then again in play.
            probe.Post(h => h.Scenes.LoadScene(GameScenes.GamePlay));
            // The scene name alone is not enough: the level state must also read "cutscene", which
            // needs a GameManager that is neither paused nor started. The limit is 5 s.
            for (var i = 0; i < 100 && !(probe.SceneName == GameScenes.GamePlay && probe.Level == "cutscene"); i++)
            {
                Thread.Sleep(50);
            }

            if (probe.Level != "cutscene")
            {
                return $"no cutscene seen ({probe.SceneName}, {probe.Level})";
            }

            Shake(id, root, probe, "cutscene");
            for (var i = 0; i < 200 && probe.Level != "play"; i++)
            {
                Thread.Sleep(100);
            }

            if (probe.Level != "play")
            {
                return $"the level never started after the cutscene ({probe.Level})";
            }

            // Nothing but the focus changes here, so a pause within 3 s can be put down to its
            // loss.
            Xdotool("windowfocus", root);
            for (var i = 0; i < 30 && probe.Level != "paused"; i++)
            {
                Thread.Sleep(100);
            }

            if (probe.Level != "paused")
            {
                return $"losing the focus in play left the level {probe.Level}";
            }

            Xdotool("windowfocus", id);
            Thread.Sleep(300);
            Shake(id, root, probe, "paused level");
            // Key events go to the focused window, hence the focus and a short wait first. Holding
            // Escape for 0.2 s lets at least one frame see it down.
            Xdotool("windowfocus", id, "sleep", "0.3", "keydown", "Escape", "sleep", "0.2", "keyup", "Escape");
            for (var i = 0; i < 30 && probe.Level != "play"; i++)
            {
                Thread.Sleep(100);
            }

            return probe.Level == "play" ? "" : $"Esc did not resume the level ({probe.Level})";
        }
        catch (Exception e)
        {
            return e.Message;
        }
        finally
        {
            // Queued on every way out, early returns and exceptions included; without it the loop
            // would run on to its frame limit.
            probe.Post(h => h.Quit());
        }
    }

    /// <summary>1 x 1 and back, hidden and shown, minimised, the focus away and back; frames go on through it all.</summary>
    private static void Shake(string window, string root, Probe probe, string where)
    {
        // The count before the shaking is the baseline for the check at the end.
        var frames = probe.Frames;
        Xdotool("windowsize", "--sync", window, "1", "1");
        Thread.Sleep(400);
        Xdotool("windowsize", window, "1280", "720");
        Thread.Sleep(300);
        // A sliver 3 wide and 700 high tries an extreme aspect ratio, where 1 x 1 tried the
        // smallest area.
        Xdotool("windowsize", window, "3", "700");
        Thread.Sleep(200);
        Xdotool("windowsize", window, "1280", "720");
        Xdotool("windowunmap", "--sync", window);
        Thread.Sleep(300);
        Xdotool("windowmap", "--sync", window);
        // Without a window manager minimising asks for nothing to happen; the call must not hurt either way.
        Xdotool("windowminimize", window);
        Thread.Sleep(200);
        Xdotool("windowmap", window);
        Xdotool("windowfocus", root);
        Thread.Sleep(300);
        Xdotool("windowfocus", window);
        Thread.Sleep(400);
        // The pauses above add up to about 2.1 s, so five frames is a low bar: it catches a
        // stalled loop, not a slow one.
        if (probe.Frames - frames < 5)
        {
            throw new InvalidOperationException($"{where}: only {probe.Frames - frames} frames while the window was shaken");
        }

        if (probe.Bad is { } bad)
        {
            throw new InvalidOperationException($"{where}: {bad}");
        }
    }

    private static void Show(GameHost host, string panel)
    {
        // Runs on the game's thread through Probe.Post. Exactly the children of the canvas with
        // the given name end up active, and all others are switched off; without a canvas nothing
        // changes.
        var canvas = host.Scenes.ActiveScene.FindRoot("MenuCanvas");
        if (canvas == null)
        {
            return;
        }

        for (var i = 0; i < canvas.Transform.ChildCount; i++)
        {
            var child = canvas.Transform.GetChild(i).GameObject;
            child.SetActive(child.Name == panel);
        }
    }

    private static (int Code, string Output) Xdotool(params string[] args) => XdotoolRunner.Run(args);

    /// <summary>Reads the game on its own thread once per frame: scene, level state, frames, and the first NaN.</summary>
    private sealed class Probe : IFrameSystem
    {
        /// <summary>
        /// Filled by Walk's thread and emptied by the game's, hence a concurrent queue.
        /// </summary>
        private readonly ConcurrentQueue<Action<GameHost>> _work = new();
        /// <summary>
        /// Used by the game's thread alone and kept between scans to save allocating a new list.
        /// </summary>
        private readonly List<Transform> _stack = [];

        /// <summary>
        /// The volatile fields are written by the game's thread and polled by Walk's, which must
        /// see fresh values.
        /// </summary>
        public volatile string SceneName = "";
        public volatile string Level = "";
        public volatile string? Bad;
        /// <summary>
        /// A long cannot be volatile in C#, so it is counted and read through Interlocked.
        /// </summary>
        private long _frames;

        public long Frames => Interlocked.Read(ref _frames);

        public void Post(Action<GameHost> action) => _work.Enqueue(action);

        public void Run(GameHost host, FramePhase phase)
        {
            Interlocked.Increment(ref _frames);
            SceneName = host.Scenes.ActiveSceneName;
            var gm = GameManager.instance;
            // The order matters: pause is tested first, so a paused level reads "paused" whether
            // or not it has started. Neither paused nor started gives "cutscene", and outside the
            // gameplay scene the state is empty.
            Level = SceneName != GameScenes.GamePlay || gm == null ? "" : gm.gamePaused ? "paused" : gm.gameStarted ? "play" : "cutscene";
            // Actions run after the state was published, so their effect shows in Level and
            // SceneName on the next frame at the earliest.
            while (_work.TryDequeue(out var action))
            {
                action(host);
            }

            // Walking the whole scene is limited to every tenth frame. The first finding is kept,
            // so the next check in Shake reports it even if the scene has changed since.
            if (Bad == null && Frames % 10 == 0)
            {
                Bad = FindNaN(host.Scenes.ActiveScene);
            }
        }

        private string? FindNaN(Scene scene)
        {
            // An earlier scan that returned at a bad transform left entries behind.
            _stack.Clear();
            foreach (var r in scene.Roots)
            {
                _stack.Add(r.Transform);
            }

            while (_stack.Count > 0)
            {
                var t = _stack[^1];
                _stack.RemoveAt(_stack.Count - 1);
                var p = t.Position;
                var q = t.Rotation;
                // One NaN or infinity makes the whole sum non-finite, so a single test covers all
                // components: (1, NaN, 2) sums to NaN, and opposite infinities also give NaN.
                if (!(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W)))
                {
                    return string.Create(CultureInfo.InvariantCulture, $"'{t.GameObject.Name}' at {p}, {q}");
                }

                for (var i = 0; i < t.ChildCount; i++)
                {
                    _stack.Add(t.GetChild(i));
                }
            }

            return null;
        }
    }
}
