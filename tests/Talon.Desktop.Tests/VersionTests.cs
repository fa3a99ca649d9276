/*
 * Checks that the version is the same in three places: the Version element of
 * Directory.Build.props, what --version prints, and the first line of the log from a two-frame
 * headless run. The project's value is read first and both runs are compared with it. The second
 * run keeps its state and data under a temporary folder, which Dispose deletes.
 */
using System.Xml.Linq;

namespace Talon.Desktop.Tests;

public sealed class VersionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("talon-version-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_version_printed_the_logs_first_line_and_the_projects_version_agree()
    {
        var project = ProjectVersion();
        Assert.Matches(@"^\d+\.\d+\.\d+", project);

        var (code, output, errors) = GameProcess.Run(["--version"]);
        Assert.True(code == 0, errors);
        Assert.Equal($"Talon {project}", output.Trim());

        // The log is looked for under XDG_STATE_HOME, so pointing that into the temporary folder
        // gives this run a log of its own.
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = Path.Combine(_folder, "state"), ["DISPLAY"] = null };
        var run = GameProcess.Run(["--headless", "--frames", "2", "--data-dir", Path.Combine(_folder, "data")], env);
        Assert.True(run.ExitCode == 0, run.Errors);
        var log = Path.Combine(_folder, "state", "talon", "talon.log");
        // The console says where the log is.
        Assert.Contains($"'{log}'", run.Output.Split('\n')[0]);
        var first = File.ReadLines(log).First();
        Assert.Matches($@"^\S+ \S+ INFO  Talon {System.Text.RegularExpressions.Regex.Escape(project)} on .+; OpenGL renderer: none \(headless\); data '{System.Text.RegularExpressions.Regex.Escape(Path.Combine(_folder, "data"))}', config '.+', log '{System.Text.RegularExpressions.Regex.Escape(log)}'$", first);
    }

    // The one place the version is set.
    private static string ProjectVersion()
    {
        // Climbs from the test's build output, so the nearest props file wins; Single throws
        // unless it holds exactly one Version element.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                return XDocument.Load(props).Descendants("Version").Single().Value;
            }
        }

        throw new InvalidOperationException("Directory.Build.props not found above the test's folder.");
    }
}
