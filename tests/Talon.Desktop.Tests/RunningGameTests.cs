/*
 * Starts the game as a child process and judges it by its exit code, output, log and data files.
 * Start leaves the game running, so a test calls WaitForLog before it signals, kills or competes
 * with that copy; GameProcess.Run serves the runs that end by themselves. Both take their
 * environment from Isolated, which keeps state, config and data under _folder, where LogFile and
 * Snapshot look. xUnit builds a new instance for each test, so no two tests share a folder.
 */
using System.Diagnostics;

namespace Talon.Desktop.Tests;

/// <summary>The game as a process seen from outside: stopped by a signal, killed, or started twice on one folder.</summary>
public sealed class RunningGameTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("talon-running-").FullName;

    private string Data => Path.Combine(_folder, "data");

    /// <summary>
    /// Follows from XDG_STATE_HOME in Isolated, not from --data-dir; change the two together.
    /// </summary>
    private string LogFile => Path.Combine(_folder, "state", "talon", "talon.log");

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

    [Fact]
    public void Sigterm_stops_the_game_with_its_progress_saved_and_the_log_complete()
    {
        // A first flight changes progress at once (the first control hints are marked seen).
        using var game = Start("--headless", "--mode", "0", "--level", "1", "--data-dir", Data);
        // Signalling earlier would test a stop during start-up, before the flight has changed any
        // progress.
        WaitForLog("Scene 'GamePlay' loaded.");

        Signal(game, "TERM");
        Assert.True(game.WaitForExit(30_000), "the game did not stop on SIGTERM");

        var log = File.ReadAllText(LogFile);
        // A final newline shows that the last line was written whole.
        Assert.EndsWith("\n", log);
        // Without the trim, Split would add an empty last element and the indexes from the end
        // below would be off by one.
        var lines = log.TrimEnd('\n').Split('\n');
        // The slice skips the first 24 characters, which stand before the level name.
        Assert.StartsWith("INFO  Talon ", lines[0][24..]);
        Assert.EndsWith("INFO  Stopping: SIGTERM received.", lines[^2]);
        Assert.Matches(@"INFO  Stopped after \d+ frames\.$", lines[^1]);
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_touches_nothing_and_a_killed_copy_leaves_no_lock()
    {
        using (var first = Start("--headless", "--data-dir", Data))
        {
            WaitForLog("Scene 'Splash' loaded.");
            // Taken once the splash scene is up, so the files the first copy writes while starting
            // are already in it.
            var before = Snapshot();

            var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", Data], Isolated());

            Assert.Equal(Program.AlreadyRunning, code);
            // The refusal must be one line that names the folder in use.
            Assert.Contains(Data, Assert.Single(errors.Trim().Split('\n')));
            Assert.Equal("", output);
            Assert.Equal(before, Snapshot());
            // The log holds the first copy's lines only (it goes on writing, so its size cannot be compared).
            Assert.Single(ReadLog().Split('\n'), l => l.Contains(" INFO  Talon starting", StringComparison.Ordinal));

            // A copy on a folder of its own runs alongside.
            var other = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_folder, "other")], Isolated());
            Assert.Equal(0, other.ExitCode);

            // Kill gives the game no chance to clean up, so whatever holds the folder has to go
            // with the process.
            first.Kill();
            // Kill does not wait for the process to end; without this the next copy could still
            // find the folder held.
            first.WaitForExit();
        }

        var again = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", Data], Isolated());
        Assert.True(again.ExitCode == 0, again.Errors);
    }

    [Fact]
    public void A_first_flight_writes_no_line_every_frame_unless_verbose()
    {
        var quiet = GameProcess.Run(["--headless", "--mode", "0", "--level", "1", "--frames", "900", "--data-dir", Data], Isolated());
        Assert.True(quiet.ExitCode == 0, quiet.Errors);
        var lines = File.ReadAllLines(LogFile);
        // One line a frame would give 900 lines, and even one every six frames gives 150 and
        // fails.
        Assert.True(lines.Length < 150, $"{lines.Length} lines in 900 frames:\n{string.Join('\n', lines.Take(40))}");
        Assert.DoesNotContain(lines, l => l.Contains(" TRACE ", StringComparison.Ordinal));

        // With the log and progress gone, the verbose run is a first flight again and its lines
        // are the only ones in the file.
        File.Delete(LogFile);
        Directory.Delete(Data, recursive: true);
        var verbose = GameProcess.Run(["--headless", "--mode", "0", "--level", "1", "--frames", "900", "--data-dir", Data, "--verbose"], Isolated());
        Assert.True(verbose.ExitCode == 0, verbose.Errors);
        Assert.Contains(File.ReadAllLines(LogFile), l => l.Contains(" TRACE ", StringComparison.Ordinal));
    }

    // Every file under the data folder with its bytes and time of change.
    private SortedDictionary<string, string> Snapshot()
    {
        // Ordinal order makes two snapshots comparable whatever order the files are listed in.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories))
        {
            // The lock file cannot be opened while it is held; its size and time of change stand for it.
            var bytes = Path.GetFileName(path) == "talon.lock" ? new FileInfo(path).Length.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
            // The time is kept in full precision, so a file rewritten with the same bytes still
            // shows as changed.
            files[path] = $"{File.GetLastWriteTimeUtc(path):O} {bytes}";
        }

        return files;
    }

    /// <summary>
    /// A null value stands for a variable to remove: Start takes DISPLAY out, so the child does not
    /// inherit the test runner's display.
    /// </summary>
    private Dictionary<string, string?> Isolated() => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(_folder, "state"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config"),
        ["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg-data"),
        ["DISPLAY"] = null,
    };

    /// <summary>
    /// Runs the Talon.dll beside the test assembly and returns without waiting. The caller has to
    /// end the process, since disposing a Process object only lets go of it.
    /// </summary>
    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Talon.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in Isolated())
        {
            if (value == null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }

        var process = Process.Start(start)!;
        // Both streams are redirected, so they must be drained or a full pipe would block the
        // game. The empty handlers throw the text away; the tests that use Start read the log
        // instead.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Looks every 50 ms for up to 60 seconds. The file may not exist yet, and a line caught half
    /// written is simply found on a later pass.
    /// </summary>
    private void WaitForLog(string line)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (File.Exists(LogFile) && ReadLog().Contains(line, StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"'{line}' never reached the log");
    }

    private string ReadLog()
    {
        // The game still has the log open for writing, so the reader must agree to share it for
        // writing and deleting.
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Uses the kill command because Process.Kill cannot send a signal of choice. It waits for that
    /// command only, so the caller still has to wait for the game.
    /// </summary>
    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
