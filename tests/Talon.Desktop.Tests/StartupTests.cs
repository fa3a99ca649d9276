/*
 * Runs the game through GameProcess.Run with various command lines and checks exit code, output
 * and files. The codes expected here are 0 for a clean run, 2 for wrong arguments, 3 for no
 * display and 4 for an unknown scene. Isolated supplies the environment, with the XDG folders
 * under _folder. Only the screenshot test keeps the caller's DISPLAY; the others pass null for it.
 */
namespace Talon.Desktop.Tests;

public class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "talon-desktop-tests", Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(_folder);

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

    /// <summary>
    /// Null is a meaningful value here (an entry with no display), so the default is the marker
    /// "keep", which leaves DISPLAY out of the dictionary.
    /// </summary>
    private Dictionary<string, string?> Isolated(string? display = "keep")
    {
        var env = new Dictionary<string, string?>
        {
            ["XDG_STATE_HOME"] = Path.Combine(_folder, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(_folder, "data"),
        };
        if (display != "keep")
        {
            env["DISPLAY"] = display;
        }

        return env;
    }

    [WindowFact]
    public void The_window_runs_thirty_frames_and_saves_a_screenshot_of_its_size()
    {
        // The test does not create the "shots" folder, so saving the picture has to.
        var shot = Path.Combine(_folder, "shots", "last.png");
        var (code, output, errors) = GameProcess.Run(
            ["--frames", "30", "--screenshot", shot, "--width", "960", "--height", "540", "--data-dir", Path.Combine(_folder, "data")], Isolated());

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Equal((960, 540), GameProcess.PngSize(shot));
        Assert.Contains("Screenshot saved", File.ReadAllText(Path.Combine(_folder, "state", "talon", "talon.log")));
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_suggests_headless()
    {
        var (code, _, errors) = GameProcess.Run(["--frames", "1"], Isolated(display: null));
        Assert.Equal(3, code);
        // Trimming first keeps the final newline from counting as a second line.
        var line = Assert.Single(errors.Trim().Split('\n'));
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for_and_writes_the_log()
    {
        // With --verbose the log lines are expected in the output as well as in the file, which is
        // why both are checked.
        var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "120", "--scene", "MainMenu", "--verbose"], Isolated(display: null));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("Scene 'MainMenu' loaded.", output);
        Assert.Contains("Stopped after 120 frames.", output);
        Assert.True(File.Exists(Path.Combine(_folder, "state", "talon", "talon.log")));
    }

    /// <summary>
    /// Each row should be wrong in one way, since only the code and a non-blank message are
    /// checked, not which rule refused it. Mode 1 accepts level 3 in another test here, so the row
    /// with level 16 is about the level.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--width", "10")]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--mode", "2", "--level", "1")]
    [InlineData("--mode", "0")]
    [InlineData("--mode", "1", "--level", "16")]
    [InlineData("--autoplay", "--headless")]
    [InlineData("--all", "--headless")]
    public void Wrong_arguments_are_refused_with_a_message(params string[] args)
    {
        var (code, _, errors) = GameProcess.Run(args, Isolated(display: null));
        Assert.Equal(2, code);
        Assert.False(string.IsNullOrWhiteSpace(errors));
    }

    [Fact]
    public void The_development_override_starts_a_level_at_once()
    {
        var (code, output, errors) = GameProcess.Run(["--headless", "--mode", "1", "--level", "3", "--frames", "30", "--verbose"], Isolated(display: null));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("Scene 'GamePlay' loaded.", output);
        // The spaces match the level column of a log line, not the word inside a longer one.
        Assert.DoesNotContain(" ERROR ", output);
    }

    [Fact]
    public void The_autopilot_prints_a_line_for_its_level_and_exits_cleanly_when_it_wins()
    {
        var (code, output, errors) = GameProcess.Run(["--autoplay", "--headless", "--mode", "1", "--level", "1", "--data-dir", _folder], Isolated(display: null));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        // Anchored at both ends, so this line must be the whole output, for example "mode 1 level
        // 1: complete in 42.5 s".
        Assert.Matches(@"^mode 1 level 1: complete in \d+\.\d s$", output.Trim());
        // Saved where the game itself keeps progress for that folder, so the game and a campaign go on from it.
        Assert.Contains("\"TotalCoins\"", File.ReadAllText(Path.Combine(_folder, "prefs.json")));
    }

    [Fact]
    public void An_unknown_scene_lists_the_real_ones()
    {
        var (code, _, errors) = GameProcess.Run(["--headless", "--scene", "Nowhere"], Isolated(display: null));
        // A scene name that does not exist is told apart from a malformed command line, which
        // gives 2.
        Assert.Equal(4, code);
        Assert.Contains("MainMenu", errors);
    }
}
