/*
 * Runs the scripted hunt scene in a real window for a set number of frames, then checks that the
 * loop returned 0 and left a screenshot. TALON_EAGLE_FRAMES changes the run's length.
 */
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Xunit;

namespace Talon.Desktop.Tests;

public sealed class EagleWindowTests
{
    [WindowFact]
    public void A_scripted_hunt_draws_and_catches_in_a_window()
    {
        var log = new DebugLog();
        using var host = new GameHost(new HostOptions { Log = log });
        EagleTestScene.Register(host);
        var dir = Path.Combine(Path.GetTempPath(), "talon-eagle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var frames = Environment.GetEnvironmentVariable("TALON_EAGLE_FRAMES") ?? "240";
        var shot = Path.Combine(dir, "eagle.png");
        Assert.True(DesktopOptions.TryParse(["--frames", frames, "--screenshot", shot, "--data-dir", dir], out var options, out var error), error);

        var code = WindowLoop.Run(host, options, EagleTestScene.Name, DataPaths.Under(dir));

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        // The picture lies in a folder deleted below, so TALON_EAGLE_SHOT can name a place to keep
        // a copy.
        var copy = Environment.GetEnvironmentVariable("TALON_EAGLE_SHOT");
        if (!string.IsNullOrEmpty(copy))
        {
            File.Copy(shot, copy, overwrite: true);
        }

        // Reached only when the assertions hold, so a failed run keeps its folder.
        Directory.Delete(dir, recursive: true);
    }
}
