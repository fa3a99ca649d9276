/*
 * Runs UiTestScene in a real window and checks that it draws and that a click reaches its
 * listener. Each test makes a host with NewHost, registers the scene and only then calls
 * WindowLoop.Run. In the click test the loop holds the test's thread while a task drives the mouse
 * through xdotool. The listener quits the host, which ends the loop well before its limit of 3000
 * frames.
 */
using System.Diagnostics;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;

namespace Talon.Desktop.Tests;

public sealed class UiWindowTests
{
    [UiWindowFact(needsXdotool: true)]
    public void Clicking_a_button_in_the_real_window_runs_its_listener()
    {
        var log = new MemoryLogSink();
        using var host = NewHost(log);
        var clicked = 0;
        UiTestScene.Register(host, () =>
        {
            clicked++;
            host.Quit();
        });
        using var data = new TempFolder();
        // Has to start before Run, which does not return until the loop ends; the task itself
        // waits for the window to appear.
        var clicker = Task.Run(ClickWindowCentre);

        var code = WindowLoop.Run(host, Options("--frames", "3000", "--data-dir", data.Path), UiTestScene.Name, DataPaths.Under(data.Path));

        Assert.Equal(0, code);
        // Bounds the wait, because reading Result on an unfinished task would block without limit.
        Assert.True(clicker.Wait(TimeSpan.FromSeconds(30)), "xdotool did not finish");
        Assert.Equal("", clicker.Result);
        Assert.Equal(1, clicked);
        Assert.Empty(log.Errors);
    }

    [UiWindowFact]
    public void The_test_screen_draws_with_the_Inter_font()
    {
        var log = new MemoryLogSink();
        using var host = NewHost(log);
        UiTestScene.Register(host, () => { });
        using var data = new TempFolder();
        var shot = Path.Combine(data.Path, "ui.png");

        var code = WindowLoop.Run(host, Options("--frames", "20", "--screenshot", shot, "--data-dir", data.Path), UiTestScene.Name, DataPaths.Under(data.Path));

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        // The exit code and the existence of a picture would not reveal a font that failed to
        // load, so the log is searched for the message.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Inter font could not be read", StringComparison.Ordinal));
        Assert.NotEmpty(host.RequireService<UiSystem>().DrawList);
        // When the variable is set, the picture is copied out before the temporary folder is
        // deleted.
        var copy = Environment.GetEnvironmentVariable("TALON_UI_SHOT");
        if (!string.IsNullOrEmpty(copy))
        {
            File.Copy(shot, copy, overwrite: true);
        }
    }

    private static GameHost NewHost(MemoryLogSink sink)
    {
        var log = new DebugLog();
        log.AddSink(sink);
        return new GameHost(new HostOptions { Log = log });
    }

    /// <summary>
    /// Fails the test with the parser's own message, so a caller gets only options that parsed.
    /// </summary>
    private static DesktopOptions Options(params string[] args)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out var error), error);
        return options;
    }

    /// <summary>Waits for the window, then presses and releases the left button over its centre; "" when it went well.</summary>
    private static string ClickWindowCentre()
    {
        // The --sync flag makes the search wait for a match, and the anchored pattern leaves out
        // windows whose title merely contains the name.
        var (code, window) = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Talon$");
        if (code != 0 || string.IsNullOrWhiteSpace(window))
        {
            return $"no window found ({code})";
        }

        // The search prints one window id per line; the first is used.
        var id = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // Give the game a few frames so the button is laid out, then hold the press over several frames.
        Thread.Sleep(700);
        // One xdotool call runs the whole chain, with its pauses in between. The point 640, 360 is
        // relative to the window and is the centre only at 1280 by 720, so the test depends on
        // that default size.
        var (moved, _) = Xdotool("mousemove", "--window", id, "640", "360", "sleep", "0.3", "mousedown", "1", "sleep", "0.25", "mouseup", "1");
        return moved == 0 ? "" : $"xdotool failed ({moved})";
    }

    private static (int Code, string Output) Xdotool(params string[] args) => XdotoolRunner.Run(args);

    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            // The Path property below hides the System.IO class of that name, hence the full
            // names.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "talon-ui-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose()
        {
            try
            {
                // A folder that cannot be removed is left behind and does not fail the test.
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
