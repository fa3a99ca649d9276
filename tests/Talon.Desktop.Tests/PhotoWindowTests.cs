/*
 * Drives a real game window with xdotool key presses and mouse clicks to test photo mode, both
 * from the pause panel and from play. The test thread stays in WindowLoop.Run until the game
 * quits, while Walk sends the input from a task of its own. Walk reads game state only through
 * Probe, whose queue is emptied on the game's thread in the Input phase. It asserts nothing
 * itself: it returns an Outcome, and the Quit it posts at the end lets the loop return so the test
 * can check the results.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.Photo;
using Talon.Game.Progress;
using Talon.Game.Scenes;

namespace Talon.Desktop.Tests;

public sealed class PhotoWindowTests
{
    /// <summary>
    /// In a real level, the pause panel's Photo button opens photo mode and Esc goes back to the pause panel; in play,
    /// F10 opens it, a number key picks a filter, the camera moves, Space saves a photo as a PNG in the pictures folder
    /// and Esc goes back to play with the clock running again. The screens (every filter too) and the photo are
    /// copied to $TALON_PHOTO_SHOTS when set.
    /// </summary>
    [UiWindowFact(needsXdotool: true)]
    public void F10_then_space_saves_a_filtered_png_in_the_pictures_folder()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var prefs = new MemoryPreferenceStore();
        foreach (var key in new[] { PrefKeys.Ftm, PrefKeys.FirstTime, "firstAttack", "up", "down", "left", "right", "speed" })
        {
            prefs.SetInt(key, 1);
        }

        // The random name keeps runs apart. The host gets this folder through paths and the
        // command line gets it through --data-dir, so both must name the same place.
        var folder = Path.Combine(Path.GetTempPath(), "talon-photo-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(folder);
        using var host = TalonGame.CreateHost(new GameStartOptions { Paths = paths, Log = log, Preferences = prefs, Seed = 3, Testing = (0, 1) });
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        var probe = new Probe();
        host.AddSystem(FramePhase.Input, probe);
        var shots = Environment.GetEnvironmentVariable("TALON_PHOTO_SHOTS") is { Length: > 0 } s ? s : null;
        // The walk has to start before WindowLoop.Run, which holds this thread until the game
        // ends. No window is open yet; the walker's first xdotool call waits for it.
        var walker = Task.Run(() => Walk(probe, shots));

        Assert.True(DesktopOptions.TryParse(["--frames", "20000", "--data-dir", folder], out var options, out var error), error);
        var code = WindowLoop.Run(host, options, GameScenes.GamePlay, paths);

        Assert.Equal(0, code);
        // Walk posts Quit just before it returns, so it should be finished very soon after the
        // loop ends.
        Assert.True(walker.Wait(TimeSpan.FromSeconds(10)), "the walk did not finish");
        var result = walker.Result;
        // This comes before the other checks because a walk that stopped early leaves the later
        // values at their defaults; the log is added to show why.
        Assert.True(result.Problem.Length == 0, result.Problem + "\n" + string.Join('\n', sink.Lines));
        Assert.Equal(0f, result.ScaleInPhotoMode);
        Assert.Equal(result.ScaleBefore, result.ScaleAfter);
        Assert.NotNull(result.Photo);
        Assert.Equal(Path.GetFullPath(paths.PicturesFolder), Path.GetDirectoryName(Path.GetFullPath(result.Photo)));
        // The optional number before ".png" allows a photo whose plain time stamp name has a
        // suffix.
        Assert.Matches(@"^Talon-\d{4}-\d{2}-\d{2}-\d{2}-\d{2}-\d{2}(-\d+)?\.png$", Path.GetFileName(result.Photo));
        var bytes = File.ReadAllBytes(result.Photo);
        Assert.True(bytes.Length > 10_000, $"only {bytes.Length} bytes");
        // These are the first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.Contains(sink.Lines, l => l.Contains(Path.GetFileName(result.Photo), StringComparison.Ordinal) && l.Contains("Photo saved", StringComparison.Ordinal));
        if (shots != null)
        {
            File.Copy(result.Photo, Path.Combine(shots, "photo-saved.png"), overwrite: true);
        }

        Assert.Empty(sink.Errors);
        // Reached only when the checks above have passed, so a failed run leaves its folder behind
        // to look at.
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each step needs the state the one before it left: play, paused, photo mode, paused, play,
    /// photo mode, play. The first step that fails sets Problem and returns, and an exception, such
    /// as a Probe timeout, ends up in Problem too.
    /// </summary>
    private static Outcome Walk(Probe probe, string? shots)
    {
        var outcome = new Outcome();
        try
        {
            // With --sync xdotool waits until such a window exists. The name is a pattern, and its
            // anchors keep out windows whose title only contains the word.
            var (code, window) = XdotoolRunner.Run("search", "--sync", "--onlyvisible", "--name", "^Talon$");
            if (code != 0 || string.IsNullOrWhiteSpace(window))
            {
                outcome.Problem = $"no window found ({code})";
                return outcome;
            }

            // The search prints one id per line and may find several windows; the first is used.
            var id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            if (!WaitUntil(probe, h => Talon.Game.LevelFlow.GameManager.instance is { gameStarted: true } && PhotoMode.instance != null, 300))
            {
                outcome.Problem = "the level never started";
                return outcome;
            }

            Thread.Sleep(1500);
            Shot(id, shots, "photo-play");

            // From the pause panel's Photo button and back to the pause panel with Esc.
            Key(id, "Escape");
            if (!WaitUntil(probe, _ => Talon.Game.LevelFlow.GameManager.instance!.gamePaused, 50))
            {
                outcome.Problem = "Esc did not pause";
                return outcome;
            }

            Thread.Sleep(400);
            Shot(id, shots, "photo-pause-menu");
            // The button's place is worked out on the game's thread. The UI counts y up from the
            // bottom and xdotool counts it down from the top, so y is flipped: on a screen 720
            // high, a centre at 200 is clicked at 520. A missing panel, button or RectTransform
            // gives null.
            var button = probe.Ask(h =>
            {
                var rect = h.Scenes.ActiveScene.FindRoot("Panels")?.Transform.Find("PausePanel/Card/Photo")?.GameObject.GetComponent<Talon.Engine.UI.RectTransform>();
                var screen = h.RequireService<Talon.Engine.Input.InputState>().ScreenSize;
                return rect == null ? (System.Numerics.Vector2?)null : new System.Numerics.Vector2(rect.ScreenRect.Center.X, screen.Y - rect.ScreenRect.Center.Y);
            });
            if (button is not { } at)
            {
                outcome.Problem = "the pause panel has no Photo button";
                return outcome;
            }

            // One xdotool call does the whole click, with pauses between its steps, so the button
            // stays down long enough for a frame to see it.
            XdotoolRunner.Run("mousemove", "--window", id, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture),
                "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.2");
            if (!WaitUntil(probe, _ => PhotoMode.instance!.IsActive && PhotoMode.instance.EnteredFromPause, 50))
            {
                outcome.Problem = "the Photo button did not open photo mode";
                return outcome;
            }

            Key(id, "Escape");
            // Leaving photo mode is not enough: the game must still be paused with its panel
            // showing, since photo mode was entered from there.
            if (!WaitUntil(probe, _ => !PhotoMode.instance!.IsActive, 50)
                || !probe.Ask(_ => Talon.Game.LevelFlow.GameManager.instance!.gamePaused && Talon.Game.LevelFlow.GameManager.instance.pausePanel!.ActiveSelf))
            {
                outcome.Problem = "Esc in photo mode did not go back to the pause panel";
                return outcome;
            }

            Key(id, "Escape");
            if (!WaitUntil(probe, _ => !Talon.Game.LevelFlow.GameManager.instance!.gamePaused, 50))
            {
                outcome.Problem = "Esc did not resume";
                return outcome;
            }

            Thread.Sleep(300);
            // Read in running play just before F10, to be compared with the scale after photo mode
            // closes.
            outcome.ScaleBefore = probe.Ask(h => h.Time.TimeScale);
            Key(id, "F10");
            if (!WaitUntil(probe, _ => PhotoMode.instance!.IsActive, 50))
            {
                outcome.Problem = "F10 did not open photo mode";
                return outcome;
            }

            Key(id, "2");
            // The keys are held, not tapped, so that the camera moves over many frames.
            XdotoolRunner.Run("windowfocus", id, "sleep", "0.2", "keydown", "a", "sleep", "0.8", "keyup", "a", "keydown", "q", "sleep", "0.4", "keyup", "q");
            Thread.Sleep(500);
            outcome.ScaleInPhotoMode = probe.Ask(h => h.Time.TimeScale);
            if (probe.Ask(_ => PhotoMode.instance!.filter) != PhotoFilter.Warm)
            {
                outcome.Problem = "the 2 key did not pick the warm filter";
                return outcome;
            }

            Shot(id, shots, "photo-mode");
            Key(id, "space");
            if (!WaitUntil(probe, _ => PhotoMode.instance!.PhotosSaved == 1, 100))
            {
                outcome.Problem = "Space saved no photo";
                return outcome;
            }

            outcome.Photo = probe.Ask(_ => PhotoMode.instance!.LastSavedPath);
            Thread.Sleep(400);
            Shot(id, shots, "photo-toast");
            // The tour of the filters comes after the photo was saved and its path read, so it
            // cannot change the photo the test checks.
            if (shots != null)
            {
                Key(id, "h");
                for (var k = 1; k <= 7; k++)
                {
                    Key(id, k.ToString(CultureInfo.InvariantCulture));
                    Thread.Sleep(300);
                    Shot(id, shots, "photo-filter-" + k.ToString(CultureInfo.InvariantCulture));
                }
            }

            Key(id, "Escape");
            if (!WaitUntil(probe, _ => !PhotoMode.instance!.IsActive, 50))
            {
                outcome.Problem = "Esc did not leave photo mode";
                return outcome;
            }

            outcome.ScaleAfter = probe.Ask(h => h.Time.TimeScale);
        }
        catch (Exception e)
        {
            outcome.Problem = e.ToString();
        }
        finally
        {
            // Runs on every way out, early returns included; without it the test thread would stay
            // in the window loop. Post does not wait for an answer, so this cannot block.
            probe.Post(h => h.Quit());
        }

        return outcome;
    }

    /// <summary>
    /// The window gets the focus first because the keys go to whichever window has it. The key
    /// stays down for 0.15 s so that a game reading its keys once a frame sees the press.
    /// </summary>
    private static void Key(string window, string key) =>
        XdotoolRunner.Run("windowfocus", window, "sleep", "0.2", "keydown", key, "sleep", "0.15", "keyup", key, "sleep", "0.2");

    /// <summary>
    /// Asks about every tenth of a second and returns at the first yes, so 50 means five seconds or
    /// a little more, as each question also waits for a frame. A game that stops answering makes
    /// Ask throw instead of giving false.
    /// </summary>
    private static bool WaitUntil(Probe probe, Func<GameHost, bool> condition, int tenths)
    {
        for (var i = 0; i < tenths; i++)
        {
            if (probe.Ask(condition))
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    /// <summary>
    /// Does nothing without a folder, so a normal run does not need the import program; with one, a
    /// missing program throws and Walk reports it as its Problem.
    /// </summary>
    private static void Shot(string window, string? folder, string name)
    {
        if (folder == null)
        {
            return;
        }

        var start = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-window", window, Path.Combine(folder, name + ".png") })
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        p.WaitForExit(20000);
    }

    private sealed class Outcome
    {
        public string Problem = "";
        /// <summary>
        /// These defaults cannot pass the test by themselves: -1 is not the 0 expected in photo
        /// mode, and the values before and after differ until both are read.
        /// </summary>
        public float ScaleBefore = -1f;
        public float ScaleInPhotoMode = -1f;
        public float ScaleAfter = -2f;
        public string? Photo;
    }

    /// <summary>Runs the walker's questions on the game's own thread, once per frame.</summary>
    private sealed class Probe : IFrameSystem
    {
        private readonly ConcurrentQueue<Action<GameHost>> _work = new();

        public void Post(Action<GameHost> action) => _work.Enqueue(action);

        /// <summary>
        /// Blocks the caller until a frame has run the question, so it must not be called on the
        /// game's thread: that thread would wait for a queue only it empties, and time out after
        /// ten seconds.
        /// </summary>
        public T Ask<T>(Func<GameHost, T> question)
        {
            var answer = new TaskCompletionSource<T>();
            Post(h => answer.SetResult(question(h)));
            if (!answer.Task.Wait(TimeSpan.FromSeconds(10)))
            {
                throw new TimeoutException("the game did not answer");
            }

            return answer.Task.Result;
        }

        /// <summary>
        /// Empties the queue in the order it was filled, including anything posted meanwhile.
        /// </summary>
        public void Run(GameHost host, FramePhase phase)
        {
            while (_work.TryDequeue(out var action))
            {
                action(host);
            }
        }
    }
}
