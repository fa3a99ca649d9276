/*
 * Tests how FilePreferenceStore saves and loads on an in-memory SimulatedDisk.
 * CommitUnderEveryFault counts the disk steps of one save, then repeats that save on a fresh disk
 * for each step and fault, reopens the store and lists what went wrong. A wrapper around the disk
 * sets how files are written: the plain disk must give an empty list, the BrokenFiles variants a
 * non-empty one. A separate test loads thousands of damaged files. Stores are opened with
 * startWriter false and saved by explicit CommitOnce calls, which keeps the step counts
 * repeatable.
 */
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.PrefsWriter;

namespace Talon.Engine.Tests.Storage;

public class PowerLossTests
{
    private const string Folder = "/prefs";
    private static readonly string Main = Path.Combine(Folder, "prefs.json");

    /// <summary>
    /// Stands for the death of the process. It is not an IOException, so the harness can tell it
    /// from the I/O faults.
    /// </summary>
    private sealed class Abort : Exception;

    private static (FilePreferenceStore Store, MemoryLogSink Sink) Open(IStorageFiles files)
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        return (new FilePreferenceStore(Folder, log, files, startWriter: false), sink);
    }

    /// <summary>A disk holding a committed "old" state (level 1, with a backup of level 0).</summary>
    private static SimulatedDisk OldState(Func<IStorageFiles, IStorageFiles> variant)
    {
        var disk = new SimulatedDisk();
        var (store, _) = Open(variant(disk));
        store.SetInt("level", 0);
        // Set once and not touched again, so later checks can see that a save keeps values it did
        // not change.
        store.SetFloat("Sound", 0.25f);
        store.CommitOnce();
        store.SetInt("level", 1);
        store.CommitOnce();
        return disk;
    }

    /// <summary>
    /// Each function gets a file's flushed bytes and its written bytes and returns what a power cut
    /// leaves. With 100 flushed and 160 written, the results are the 100 old bytes, the first 80
    /// new ones, 160 zeros, and 80 new bytes followed by the last 20 old ones.
    /// </summary>
    private static readonly (string Name, Func<byte[], byte[], byte[]> Tear)[] Tears =
    [
        ("data dropped", (durable, _) => durable),
        ("half written", (_, written) => written[..(written.Length / 2)]),
        ("zero-filled", (_, written) => new byte[written.Length]),
        ("new over old", (durable, written) =>
        {
            // Cloned because the disk still holds the durable array, and Array.Resize keeps the
            // same array when the length does not change.
            var mixed = (byte[])durable.Clone();
            Array.Resize(ref mixed, Math.Max(durable.Length, written.Length / 2));
            written.AsSpan(0, written.Length / 2).CopyTo(mixed);
            return mixed;
        }),
    ];

    /// <summary>Fails, aborts or cuts the power at every step of a commit from level 1 to level 2; gives what went wrong.</summary>
    private static List<string> CommitUnderEveryFault(Func<IStorageFiles, IStorageFiles> variant)
    {
        var problems = new List<string>();
        // A run without faults finds how many steps there are to fail; the loop below relies on
        // each later save taking the same steps.
        var dry = OldState(variant);
        var before = dry.Steps;
        var (probe, _) = Open(variant(dry));
        probe.SetInt("level", 2);
        probe.CommitOnce();
        var steps = dry.Steps - before;

        // Outcome builds the disk that the next start finds. For the two I/O faults the process
        // lives on with the same disk, so theirs is null and the switch below throws without
        // calling it.
        var faults = new List<(string Name, Func<SimulatedDisk, Exception, SimulatedDisk?> Outcome)>
        {
            ("I/O error", (_, _) => null),
            ("disk full", (_, _) => null),
            ("abort", (disk, _) => disk.AfterCrash()),
        };
        foreach (var (name, tear) in Tears)
        {
            faults.Add(("power cut, " + name, (disk, _) => disk.AfterPowerCut(tear)));
        }

        for (var k = 1; k <= steps; k++)
        {
            foreach (var (fault, outcome) in faults)
            {
                var disk = OldState(variant);
                var (store, _) = Open(variant(disk));
                store.SetInt("level", 2);
                // The disk raises Steps before it calls BeforeStep, so k = 1 hits the first step
                // from here: with 14 steps done, the target is 15.
                var target = disk.Steps + k;
                SimulatedDisk? after = null;
                string? stepName = null;
                disk.BeforeStep = (step, _) =>
                {
                    // Only one step fails. Whatever the store does afterwards to clean up runs
                    // normally, because Steps has moved past the target.
                    if (disk.Steps != target)
                    {
                        return;
                    }

                    stepName = step;
                    switch (fault)
                    {
                        case "I/O error":
                            throw new IOException("Input/output error");
                        case "disk full":
                            throw new IOException("No space left on device");
                        default:
                            // Taken before the throw, so the copy lacks the step about to run and
                            // anything the store does while the exception unwinds.
                            after = outcome(disk, new Abort());
                            throw new Abort();
                    }
                };

                var committed = false;
                try
                {
                    // An I/O fault must come back as false; an IOException that escapes is not
                    // caught here and fails the test.
                    committed = store.CommitOnce();
                }
                catch (Abort)
                {
                }

                disk.BeforeStep = null;
                var case_ = $"{fault} at step {k} ({stepName})";
                // A null here means the process survived an I/O fault: the save must not claim
                // success, and memory must still hold level 2.
                if (after == null && committed)
                {
                    problems.Add($"{case_}: the save was reported good");
                }

                if (after == null && store.GetInt("level") != 2)
                {
                    problems.Add($"{case_}: the change was lost from memory");
                }

                var (reopened, sink) = Open(variant(after ?? disk));
                var level = reopened.GetInt("level");
                // Both levels are valid, since the fault may fall before or after the new file
                // takes effect; the sound must be intact either way.
                if (level is not (1 or 2) || reopened.GetFloat("Sound") != 0.25f)
                {
                    problems.Add($"{case_}: reloaded level {level}, sound {reopened.GetFloat("Sound")}");
                }

                // The level alone could have come from the backup, so the log has to show that the
                // main file loaded.
                if (sink.Contains("backup loaded") || sink.Contains("Starting fresh"))
                {
                    problems.Add($"{case_}: the saved file itself did not load");
                }
            }
        }

        return problems;
    }

    [Fact]
    public void Every_step_of_a_save_can_fail_abort_or_lose_power_and_the_store_is_the_old_state_or_the_new()
    {
        var problems = CommitUnderEveryFault(files => files);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<string> BrokenVariants => new() { "in place", "delete then rename", "skipped flush" };

    [Theory]
    [MemberData(nameof(BrokenVariants))]
    public void The_fault_harness_catches_a_broken_way_of_saving(string variant)
    {
        Func<IStorageFiles, IStorageFiles> wrap = variant switch
        {
            "in place" => BrokenFiles.InPlace,
            "delete then rename" => BrokenFiles.DeleteThenRename,
            _ => BrokenFiles.SkippedFlush,
        };
        Assert.NotEmpty(CommitUnderEveryFault(wrap));
    }

    [Fact]
    public void Load_never_throws_and_ends_with_the_data_or_the_backup_for_thousands_of_damaged_files()
    {
        var original = OldState(f => f);
        // The main file holds level 1 and the backup level 0, so the loaded level tells which of
        // them was used.
        var good = original.ReadAllBytes(Main);
        var backup = original.ReadAllBytes(Main + ".bak");
        var cases = new List<(string Name, byte[] Bytes)>();
        for (var cut = 0; cut < good.Length; cut++)
        {
            cases.Add(($"truncated at {cut}", good[..cut]));
        }

        for (var i = 0; i < good.Length; i++)
        {
            for (var bit = 0; bit < 8; bit++)
            {
                var flipped = (byte[])good.Clone();
                flipped[i] ^= (byte)(1 << bit);
                cases.Add(($"bit {bit} of byte {i} flipped", flipped));
            }
        }

        var random = new Random(7);
        for (var n = 0; n < 500; n++)
        {
            var damaged = (byte[])good.Clone();
            var start = random.Next(damaged.Length);
            // The upper bound is exclusive, so the range can reach the last byte but not pass it:
            // in 100 bytes, start 99 gives length 1.
            var length = random.Next(1, damaged.Length - start + 1);
            if (n % 2 == 0)
            {
                Array.Clear(damaged, start, length);
            }
            else
            {
                random.NextBytes(damaged.AsSpan(start, length));
            }

            cases.Add(($"seeded damage {n}", damaged));
        }

        cases.Add(("all zero", new byte[good.Length]));
        // A file of N bytes gives N cuts, 8N flips and 501 other cases, so this also requires N to
        // be at least 167.
        Assert.True(cases.Count > 2000);

        foreach (var (name, bytes) in cases)
        {
            // A fresh copy for each case, so the backup is intact and no file set aside by an
            // earlier case is present.
            var disk = original.AfterCrash();
            using (var s = disk.Create(Main))
            {
                s.Write(bytes);
            }

            var (store, sink) = Open(disk);
            var level = store.GetInt("level");
            // Damage may leave the level readable without a complaint, and that counts as loaded.
            if (level == 1 && !sink.Contains("corrupt"))
            {
                continue;
            }

            // Otherwise the whole fallback must have happened: the backup's level 0 is loaded, the
            // damaged bytes are kept unchanged under a ".corrupt-" name, and the backup itself is
            // not altered.
            Assert.True(sink.Contains("corrupt, backup loaded"), $"{name}: level {level}, log: {string.Join(" | ", sink.Lines)}");
            Assert.Equal(0, level);
            var aside = Assert.Single(disk.Names, n => n.Contains(".corrupt-", StringComparison.Ordinal));
            Assert.Equal(bytes, disk.ReadAllBytes(aside));
            Assert.Equal(backup, disk.ReadAllBytes(Main + ".bak"));
        }
    }
}
