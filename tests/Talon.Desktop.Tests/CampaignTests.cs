/*
 * Runs the game as a separate process that plays its own campaign, and judges it by its output
 * lines and by the progress it leaves on disk. Both tests launch it through Start, which keeps its
 * data, state and config under one temporary folder, and read the result through Saved, which
 * copies the stored values into memory. The kill test carries one snapshot from run to run:
 * AssertMovedOn compares each new state with the last, and the new state then becomes the
 * baseline.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Progress;
using Talon.Game.Scenes;

namespace Talon.Desktop.Tests;

/// <summary>The campaign autopilot as a process: in the window, and killed at any moment and started again.</summary>
public sealed class CampaignTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test starts with an empty folder, while
    /// the four runs inside the kill test share one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("talon-campaign-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose()
    {
        // A folder that can't be deleted, say because a file is still in use, is left behind
        // rather than failing the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void In_the_window_the_campaign_flies_the_tutorial_from_a_fresh_install_and_saves_it_done()
    {
        var lines = new ConcurrentQueue<string>();
        using var game = Start(lines, window: true, "--autoplay", "--campaign", "--data-dir", Data);
        try
        {
            // One clock serves both waits: the tutorial has eight minutes, and the save then has
            // until nine minutes in total, so at least about one more.
            var clock = Stopwatch.StartNew();
            // Any "tutorial: " line ends the wait, as does an early exit, so a bad outcome reaches
            // the assertion without using up the eight minutes.
            while (!lines.Any(l => l.StartsWith("tutorial: ", StringComparison.Ordinal)) && !game.HasExited && clock.Elapsed < TimeSpan.FromMinutes(8))
            {
                Thread.Sleep(200);
            }

            Assert.Contains(lines, l => l.StartsWith("tutorial: complete in ", StringComparison.Ordinal) && l.EndsWith(", 5 lessons", StringComparison.Ordinal));
            // Saved as the game saves (coalesced, off the frame): it reaches the file within moments.
            while (Saved().GetInt(PrefKeys.Ftm) != 1 && clock.Elapsed < TimeSpan.FromMinutes(9))
            {
                Thread.Sleep(200);
            }

            Assert.Equal(1, Saved().GetInt(PrefKeys.Ftm));
            Assert.False(game.HasExited, string.Join('\n', lines));
        }
        finally
        {
            Stop(game);
        }
    }

    [Fact]
    public void Killed_at_random_moments_and_started_again_the_campaign_finishes_and_its_progress_only_moves_on()
    {
        // The fixed seed repeats the same delays, but what the game is doing when a delay ends
        // still depends on the machine's speed.
        var random = new Random(2026);
        var before = Saved();
        var kills = 0;
        for (var run = 0; run < 4; run++)
        {
            var lines = new ConcurrentQueue<string>();
            using var game = Start(lines, window: false, "--autoplay", "--campaign", "--headless", "--data-dir", Data);
            if (run < 3)
            {
                // Anywhere from the splash to the middle of a level, the shops or a save.
                game.WaitForExit(random.Next(1500, 9000));
                // A run that ended by itself within its delay is not counted as a kill.
                if (!game.HasExited)
                {
                    game.Kill();
                    kills++;
                }

                // Kill returns before the process is gone, so this wait makes sure it has stopped
                // writing before Saved reads the file.
                game.WaitForExit();
            }
            else
            {
                Assert.True(game.WaitForExit(300_000), "the last run did not finish");
                // The timed overload can return before the last output lines are delivered; this
                // one waits for them, so the search of the lines below is complete.
                game.WaitForExit();
                Assert.True(game.ExitCode == 0, string.Join('\n', lines));
                Assert.Contains("open levels: hunger 16, against the clock 16", lines);
            }

            var after = Saved();
            AssertMovedOn(before, after);
            before = after;
        }

        // Keeps the test from passing without testing much: of three attempts, at least two must
        // have hit a running game.
        Assert.True(kills >= 2, $"only {kills} runs were still going when killed");
        Assert.Equal(16, before.GetInt(PrefKeys.UnlockedLevel));
        Assert.Equal(16, before.GetInt(PrefKeys.UnlockedLevel1));
        Assert.Equal(1, before.GetInt(PrefKeys.Ftm));
    }

    // Coins go down only by the prices of what was bought in between; open levels and purchases never go back.
    private static void AssertMovedOn(MemoryPreferenceStore before, MemoryPreferenceStore after)
    {
        // Adds up the prices of items owned after but not before. If an 800 coin eagle was bought
        // out of 1500 coins, the new total may be anything from 700 up, since coins may also have
        // been earned.
        var spent = 0;
        for (var i = 1; i < Talon.Game.Art.EagleSkins.Count; i++)
        {
            Assert.False(before.GetInt(PrefKeys.UnlockedCharacter(i)) == 1 && after.GetInt(PrefKeys.UnlockedCharacter(i)) != 1, $"eagle {i} was lost");
            spent += before.GetInt(PrefKeys.UnlockedCharacter(i)) != 1 && after.GetInt(PrefKeys.UnlockedCharacter(i)) == 1 ? MainMenuScene.CharacterPrice(i) : 0;
        }

        for (var i = 1; i < Talon.Game.Art.GlassesModels.Count; i++)
        {
            Assert.False(before.GetInt(PrefKeys.Glasses(i)) == 1 && after.GetInt(PrefKeys.Glasses(i)) != 1, $"glasses {i} were lost");
            spent += before.GetInt(PrefKeys.Glasses(i)) != 1 && after.GetInt(PrefKeys.Glasses(i)) == 1 ? MainMenuScene.GlassesPrice(i) : 0;
        }

        Assert.True(after.GetInt(PrefKeys.TotalCoins) >= before.GetInt(PrefKeys.TotalCoins) - spent,
            $"coins went from {before.GetInt(PrefKeys.TotalCoins)} to {after.GetInt(PrefKeys.TotalCoins)} with {spent} spent");
        Assert.True(after.GetInt(PrefKeys.UnlockedLevel) >= before.GetInt(PrefKeys.UnlockedLevel));
        Assert.True(after.GetInt(PrefKeys.UnlockedLevel1) >= before.GetInt(PrefKeys.UnlockedLevel1));
        Assert.True(after.GetInt(PrefKeys.Ftm) >= before.GetInt(PrefKeys.Ftm));
    }

    // The saved progress as the game reads it back, copied out so the file is not held open.
    private MemoryPreferenceStore Saved()
    {
        var copy = new MemoryPreferenceStore();
        // Before the first run there is no file, and the empty store serves as the first baseline.
        if (!File.Exists(Path.Combine(Data, FilePreferenceStore.FileName)))
        {
            return copy;
        }

        using var file = new FilePreferenceStore(Data, new DebugLog(), startWriter: false);
        string[] keys = [PrefKeys.TotalCoins, PrefKeys.UnlockedLevel, PrefKeys.UnlockedLevel1, PrefKeys.Ftm];
        foreach (var key in keys)
        {
            copy.SetInt(key, file.GetInt(key));
        }

        // Runs to the longer list's count, so the shorter list also gets keys past its end copied;
        // AssertMovedOn stays within each list's own count and ignores them.
        for (var i = 0; i < Math.Max(Talon.Game.Art.EagleSkins.Count, Talon.Game.Art.GlassesModels.Count); i++)
        {
            copy.SetInt(PrefKeys.UnlockedCharacter(i), file.GetInt(PrefKeys.UnlockedCharacter(i)));
            copy.SetInt(PrefKeys.Glasses(i), file.GetInt(PrefKeys.Glasses(i)));
        }

        return copy;
    }

    private Process Start(ConcurrentQueue<string> lines, bool window, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Talon.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["XDG_STATE_HOME"] = Path.Combine(_folder, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config");
        if (!window)
        {
            // Without DISPLAY the headless run has no X server to turn to.
            start.Environment.Remove("DISPLAY");
        }

        var process = Process.Start(start)!;
        // Output events arrive on other threads, hence the concurrent queue. Both streams must be
        // drained, or a full pipe would block the game.
        process.OutputDataReceived += (_, e) => Keep(lines, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(lines, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;

        static void Keep(ConcurrentQueue<string> lines, string? line)
        {
            // A null line marks the end of a stream.
            if (line != null)
            {
                lines.Enqueue(line);
            }
        }
    }

    /// <summary>
    /// Called from a finally block so the game does not outlive the test or write into the folder
    /// while Dispose deletes it.
    /// </summary>
    private static void Stop(Process game)
    {
        if (!game.HasExited)
        {
            game.Kill();
        }

        game.WaitForExit();
    }
}
