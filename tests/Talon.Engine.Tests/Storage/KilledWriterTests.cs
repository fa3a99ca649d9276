/*
 * Runs Talon.PrefsWriter as a child process, kills it after a random delay and loads what it left
 * through FilePreferenceStore. The numbers the child printed tell which saves were confirmed, and
 * the loaded counter is compared with the last of them. All rounds of a run share one folder, so
 * each starts from the files of the round before. One test expects no problem from the correct
 * variant; the other expects the same loop to find one in two broken variants.
 */
using System.Diagnostics;
using System.Globalization;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Engine.Tests.Storage;

/// <summary>Kills a process that saves a counter as fast as it can, at random moments, and checks what it left.</summary>
public class KilledWriterTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Kills = 150;

    /// <summary>Kills the writer up to <paramref name="kills"/> times; gives the first problem found, or null.</summary>
    private static string? KillRepeatedly(string variant, int kills, int seed)
    {
        using var folder = new TempFolder();
        var writer = Path.Combine(AppContext.BaseDirectory, "Talon.PrefsWriter.dll");
        var random = new Random(seed);
        for (var round = 0; round < kills; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(folder.Path);
            start.ArgumentList.Add(variant);
            using var child = Process.Start(start)!;
            // Blocks until the child reports ready, so the random delay does not count runtime
            // start-up. A child that exits early gives null and is reported as not started.
            var first = child.StandardOutput.ReadLine();
            if (first != "ready")
            {
                child.Kill(entireProcessTree: true);
                return $"round {round}: the writer did not start ('{first}')";
            }

            Thread.Sleep(random.Next(1, 60));
            child.Kill(entireProcessTree: true);
            // Kill only requests the end; the folder must not be read while the child may still be
            // writing.
            child.WaitForExit();
            var confirmed = 0;
            var lines = child.StandardOutput.ReadToEnd().Split('\n');
            // The piece after the last newline is empty or a line cut short by the kill, so it is
            // dropped: "7\n8\n1" confirms 8, not 1.
            foreach (var line in lines[..^1])
            {
                if (int.TryParse(line, CultureInfo.InvariantCulture, out var value))
                {
                    confirmed = value;
                }
            }

            var sink = new MemoryLogSink();
            var log = new DebugLog();
            log.AddSink(sink);
            int counter;
            using (var store = new FilePreferenceStore(folder.Path, log, startWriter: false))
            {
                counter = store.GetInt("counter");
            }

            if (sink.Entries.Any(e => e.Level != LogLevel.Info))
            {
                return $"round {round}: the saved file did not load by itself: {string.Join(" | ", sink.Lines)}";
            }

            // A kill can fall after a save but before its number is printed, so one ahead is
            // allowed: with 41 confirmed, 41 and 42 pass, 40 and 43 fail. With nothing confirmed
            // there is no value to compare.
            if (confirmed > 0 && (counter < confirmed || counter > confirmed + 1))
            {
                return $"round {round}: loaded {counter} after {confirmed} was confirmed";
            }

            if (Directory.GetFiles(folder.Path, "*.tmp").Length > 0)
            {
                return $"round {round}: a temporary file was left after the next start";
            }

            // Start the next round from the last good state, as a player who restarts the game would.
            foreach (var stale in Directory.GetFiles(folder.Path, "*.corrupt-*"))
            {
                File.Delete(stale);
            }
        }

        return null;
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_file_with_the_last_value_or_the_one_before()
    {
        // The seed repeats the delays, not the exact point the child has reached when it is
        // killed.
        var problem = KillRepeatedly("correct", Kills, seed: 20261222);
        Assert.True(problem == null, problem);
    }

    [Theory]
    [InlineData("in-place")]
    [InlineData("delete-then-rename")]
    public void The_kill_harness_catches_a_broken_way_of_saving(string variant)
    {
        var problem = KillRepeatedly(variant, Kills, seed: 5);
        output.WriteLine(problem ?? "not caught");
        Assert.NotNull(problem);
    }
}
