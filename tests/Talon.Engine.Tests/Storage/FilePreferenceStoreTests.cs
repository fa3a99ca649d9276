/*
 * Exercises FilePreferenceStore on real temporary folders, from plain round trips to damaged
 * files, failing disks and batches. Tests that pass startWriter: false save by calling CommitOnce,
 * so each save happens at a known point. Tests of timing leave the background writer running and
 * use Flush(wait: true) to reach a known state. What was saved is checked by parsing prefs.json or
 * by opening a second store on the folder, since the first store would answer from memory.
 * FaultyFiles supplies the failures and also counts or captures saves.
 */
using System.Diagnostics;
using System.Text;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Engine.Tests.Storage;

public class FilePreferenceStoreTests
{
    private static (DebugLog Log, MemoryLogSink Sink) NewLog()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void Values_round_trip_through_the_disk_and_absent_keys_read_zero()
    {
        using var folder = new TempFolder();
        var (log, _) = NewLog();
        // Nothing in this block calls Flush or CommitOnce, so the values must be on disk by the
        // time Dispose returns; only then may the second store open the folder.
        using (var store = new FilePreferenceStore(folder.Path, log))
        {
            Assert.Equal(0, store.GetInt("TotalCoins"));
            Assert.Equal(0f, store.GetFloat("Sound"));
            store.SetInt("TotalCoins", 1300);
            store.SetInt("UnlockedCharacter12", 1);
            store.SetInt("Negative", int.MinValue);
            store.SetFloat("Sound", 0.1f);
            // An int key read as a float is a different key in a different map.
            Assert.Equal(0f, store.GetFloat("TotalCoins"));
        }

        using var again = new FilePreferenceStore(folder.Path, log);
        Assert.Equal(1300, again.GetInt("TotalCoins"));
        Assert.Equal(1, again.GetInt("UnlockedCharacter12"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal(0.1f, again.GetFloat("Sound"));
        // Keys are compared with their case, so this one is absent although UnlockedCharacter12 is
        // set.
        Assert.Equal(0, again.GetInt("unlockedcharacter12"));
    }

    [Fact]
    public void Setting_a_key_for_the_first_time_allocates_nothing_and_the_file_keeps_its_keys_sorted()
    {
        using var folder = new TempFolder();
        var (log, _) = NewLog();
        using var store = new FilePreferenceStore(folder.Path, log, startWriter: false);
        // The first call of each setter pays one-time costs such as compiling the method, so both
        // are called once before the measurement starts.
        store.SetInt("warm", 1);
        store.SetFloat("warm", 1f);

        // The first coins of a run are a new key set in the middle of play.
        var before = GC.GetAllocatedBytesForCurrentThread();
        store.SetInt("TotalCoins", 40);
        store.SetInt("Alpha", 2);
        store.SetFloat("Sound", 0.5f);
        // The counter covers the current thread only, so it sees just what the three setters above
        // allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        store.CommitOnce();
        var text = File.ReadAllText(folder.File("prefs.json"));
        // The keys were set in the order warm, TotalCoins, Alpha, so the file cannot merely repeat
        // insertion order. The comparison is ordinal, which puts capitals before small letters.
        Assert.True(text.IndexOf("\"Alpha\"", StringComparison.Ordinal) < text.IndexOf("\"TotalCoins\"", StringComparison.Ordinal));
        Assert.True(text.IndexOf("\"TotalCoins\"", StringComparison.Ordinal) < text.IndexOf("\"warm\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_commit_keeps_the_previous_good_file_as_the_backup()
    {
        using var folder = new TempFolder();
        var (log, _) = NewLog();
        using var store = new FilePreferenceStore(folder.Path, log, startWriter: false);
        store.SetInt("level", 1);
        store.CommitOnce();
        store.SetInt("level", 2);
        store.CommitOnce();

        // The first commit made level 1 the main file; the second moved that content to the backup
        // and put 2 in its place.
        Assert.True(PreferenceValues.TryParse(File.ReadAllBytes(folder.File("prefs.json.bak")), out var backup, out _));
        Assert.Equal(1, backup.Ints["level"]);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    /// <summary>
    /// Each row pairs a name for the failure message with a function from the good bytes to the
    /// damaged ones. The changed digit leaves well-formed JSON, so only the checksum can reveal it.
    /// The replacements look for the exact text "level": 7 with its space; if the file's layout
    /// changed they would do nothing, and the test would then fail by reading 7 instead of 6.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", bytes => bytes[..(bytes.Length / 2)] },
        { "zero-filled", bytes => new byte[bytes.Length] },
        { "empty", _ => Array.Empty<byte>() },
        { "a digit changed", bytes => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\"level\": 7", "\"level\": 8")) },
        { "a float where an int belongs", bytes => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\"level\": 7", "\"level\": 7.5")) },
        { "not JSON", _ => "level=7"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_loaded(string damage, Func<byte[], byte[]> harm)
    {
        using var folder = new TempFolder();
        var (log, sink) = NewLog();
        using (var store = new FilePreferenceStore(folder.Path, log, startWriter: false))
        {
            // Two commits leave 7 in the main file and 6 in the backup, so reading 6 later proves
            // which file was loaded.
            store.SetInt("level", 6);
            store.CommitOnce();
            store.SetInt("level", 7);
            store.CommitOnce();
        }

        var main = folder.File("prefs.json");
        var original = File.ReadAllBytes(main);
        var harmed = harm(original);
        File.WriteAllBytes(main, harmed);

        using var reopened = new FilePreferenceStore(folder.Path, log, startWriter: false);
        Assert.Equal(6, reopened.GetInt("level"));
        Assert.True(sink.Contains("corrupt, backup loaded"), damage);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        // The copy set aside holds the damaged bytes exactly as they were, so nothing of the
        // user's file is lost by loading the backup.
        Assert.Equal(harmed, File.ReadAllBytes(aside));

        // The next commit writes a good main file again.
        reopened.CommitOnce();
        Assert.True(PreferenceValues.TryParse(File.ReadAllBytes(main), out var values, out _));
        Assert.Equal(6, values.Ints["level"]);
    }

    [Fact]
    public void With_main_and_backup_both_bad_the_store_starts_fresh_and_keeps_both_aside()
    {
        using var folder = new TempFolder();
        var (log, sink) = NewLog();
        File.WriteAllText(folder.File("prefs.json"), "{\"ints\":");
        File.WriteAllText(folder.File("prefs.json.bak"), "garbage");
        // A leftover temporary file is a save that was never renamed into place, so it is deleted
        // at the start and not counted among the two files kept aside.
        File.WriteAllText(folder.File("prefs.json.tmp"), "half a write");

        using var store = new FilePreferenceStore(folder.Path, log, startWriter: false);
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(2, Directory.GetFiles(folder.Path, "*.corrupt-*").Length);
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));
        Assert.True(sink.Contains("Starting fresh"));
    }

    [Fact]
    public void An_unwritable_folder_leaves_the_store_in_memory_with_a_log_line()
    {
        using var folder = new TempFolder();
        var (log, sink) = NewLog();
        // The folder "sub" does not exist yet, so the store has to create it and meets the refusal
        // there.
        var files = new FaultyFiles { OnCreateDirectory = _ => new UnauthorizedAccessException("read-only") };
        using var store = new FilePreferenceStore(Path.Combine(folder.Path, "sub"), log, files);
        store.SetInt("TotalCoins", 5);
        // The waiting flush must return even though this store has nowhere to write.
        store.Flush(wait: true);
        Assert.True(store.IsMemoryOnly);
        Assert.Equal(5, store.GetInt("TotalCoins"));
        Assert.True(sink.Contains("kept in memory"));
    }

    /// <summary>
    /// The rows break a save at three points: writing the new main file, writing the new backup,
    /// and moving the new main file into place.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.tmp", "create")]
    [InlineData("prefs.json.bak.tmp", "create")]
    [InlineData("prefs.json.tmp", "rename")]
    public void A_failed_save_keeps_the_files_as_they_were_warns_once_and_saves_when_the_disk_is_back(string failing, string step)
    {
        using var folder = new TempFolder();
        var (log, sink) = NewLog();
        var files = new FaultyFiles();
        using var store = new FilePreferenceStore(folder.Path, log, files, startWriter: false);
        // Two good commits come first so that both the main file and the backup exist and can be
        // compared after the failures.
        store.SetInt("level", 1);
        Assert.True(store.CommitOnce());
        store.SetInt("level", 2);
        Assert.True(store.CommitOnce());
        var main = File.ReadAllBytes(folder.File("prefs.json"));
        var backup = File.ReadAllBytes(folder.File("prefs.json.bak"));

        var full = new IOException("No space left on device");
        if (step == "create")
        {
            // The suffix picks out one file only: "prefs.json.bak.tmp" does not end with
            // "prefs.json.tmp", so a fault in the main file leaves the backup's steps working.
            files.OnCreate = path => path.EndsWith(failing, StringComparison.Ordinal) ? full : null;
        }
        else
        {
            files.OnRename = (from, _) => from.EndsWith(failing, StringComparison.Ordinal) ? full : null;
        }

        // Three failed saves in a row, with levels 3, 4 and 5, must give one warning between them,
        // not three.
        for (var i = 3; i < 6; i++)
        {
            store.SetInt("level", i);
            Assert.False(store.CommitOnce());
        }

        Assert.Equal(5, store.GetInt("level"));
        Assert.Equal(1, sink.Entries.Count(e => e.Message.Contains("No space left on device", StringComparison.Ordinal)));
        Assert.Equal(main, File.ReadAllBytes(folder.File("prefs.json")));
        // When the rename of the main file fails, the backup may already have been renewed in the
        // same save, so it is compared only when creating a file failed.
        if (step == "create")
        {
            Assert.Equal(backup, File.ReadAllBytes(folder.File("prefs.json.bak")));
        }

        // A failed save also removes its own temporary files.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));

        files.OnCreate = _ => null;
        files.OnRename = (_, _) => null;
        // No value is set after the disk comes back, so this saves the 5 that stayed pending
        // through the failures.
        Assert.True(store.CommitOnce());
        Assert.True(sink.Contains("Preferences saved again."));
        Assert.True(PreferenceValues.TryParse(File.ReadAllBytes(folder.File("prefs.json")), out var onDisk, out _));
        Assert.Equal(5, onDisk.Ints["level"]);
    }

    [Fact]
    public void The_writer_waits_before_trying_a_failing_disk_again()
    {
        using var folder = new TempFolder();
        var (log, _) = NewLog();
        // Raised on the writer's thread and read on the test's, hence Interlocked and Volatile.
        var attempts = 0;
        var files = new FaultyFiles
        {
            OnCreate = _ =>
            {
                // The hook refuses each file it is asked for, so a save ends at its first Create
                // and the number of calls equals the number of attempts.
                Interlocked.Increment(ref attempts);
                return new IOException("No space left on device");
            },
        };
        // The initializer sets the interval before the first change is made. Thirty seconds is far
        // beyond the 400 ms loop, so a second attempt within it could not be a due retry.
        using var store = new FilePreferenceStore(folder.Path, log, files) { RetryInterval = TimeSpan.FromSeconds(30) };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 400)
        {
            store.SetInt("counter", (int)clock.ElapsedMilliseconds);
            Thread.Sleep(5);
        }

        // Dozens of changes, one attempt: the next waits for the retry interval (or a flush).
        Assert.Equal(1, Volatile.Read(ref attempts));
        // An explicit flush does not wait for the retry interval. It makes the second attempt now
        // and returns although that one fails too.
        store.Flush(wait: true);
        Assert.Equal(2, Volatile.Read(ref attempts));
    }

    [Fact]
    public void A_stream_of_changes_is_saved_at_most_twice_a_second_and_a_flush_saves_at_once()
    {
        using var folder = new TempFolder();
        var (log, _) = NewLog();
        var saves = 0;
        var files = new FaultyFiles
        {
            OnRename = (from, _) =>
            {
                // A save may also rename a backup, so only the main file's rename is counted.
                if (from.EndsWith("prefs.json.tmp", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref saves);
                }

                return null;
            },
        };
        using var store = new FilePreferenceStore(folder.Path, log, files);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var value = 0;
        while (clock.ElapsedMilliseconds < 1200)
        {
            store.SetInt("counter", ++value);
            Thread.Sleep(2);
        }

        // At two saves a second, 1200 ms has room for about three, near 0, 500 and 1000 ms, and 4
        // leaves slack for a slow machine. The lower bound shows that the writer saves without
        // being asked.
        Assert.InRange(Volatile.Read(ref saves), 1, 4);
        store.SetInt("counter", ++value);
        // The value set just before must be on disk when this returns, however recent the last
        // save was.
        store.Flush(wait: true);
        Assert.True(PreferenceValues.TryParse(File.ReadAllBytes(folder.File("prefs.json")), out var onDisk, out _));
        Assert.Equal(value, onDisk.Ints["counter"]);
    }

    [Fact]
    public void A_batch_is_saved_only_once_its_outermost_end_and_a_flush_inside_it_does_not_wait()
    {
        using var folder = new TempFolder();
        var (log, _) = NewLog();
        using var store = new FilePreferenceStore(folder.Path, log, startWriter: false);
        store.SetInt("coins", 500);
        store.CommitOnce();
        // Reads the file and not the store, so it shows what a restart would find; a key not yet
        // saved reads as 0.
        int Saved(string key)
        {
            Assert.True(PreferenceValues.TryParse(File.ReadAllBytes(folder.File("prefs.json")), out var onDisk, out _));
            return onDisk.Ints.GetValueOrDefault(key);
        }

        using (store.BeginBatch())
        {
            store.SetInt("coins", 100);
            using (store.BeginBatch())
            {
                // Disposing this inner batch ends nothing yet, because the outer one is still
                // open.
                store.SetInt("owned", 1);
            }

            Assert.Equal(100, store.GetInt("coins"));
            // True here means that nothing failed, not that something was written: the file still
            // holds 500 and no "owned".
            Assert.True(store.CommitOnce());
            store.Flush(wait: true);
            Assert.Equal((500, 0), (Saved("coins"), Saved("owned")));
        }

        store.CommitOnce();
        // Both changes appear together, so no file ever showed the coins spent without the thing
        // owned.
        Assert.Equal((100, 1), (Saved("coins"), Saved("owned")));

        // With the writer running: a flush from inside a batch comes back at once, and the batch's end saves it.
        using var running = new FilePreferenceStore(folder.Path, log) { CommitInterval = TimeSpan.Zero };
        // Kept in a variable because the test must flush both before and after the batch ends.
        var batch = running.BeginBatch();
        running.SetInt("coins", 0);
        var clock = Stopwatch.StartNew();
        // Only this thread can end the batch, so a flush that waited for the end would hold up the
        // very code that brings it.
        running.Flush(wait: true);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), "a flush inside a batch waited for the batch");
        Assert.Equal(100, Saved("coins"));
        batch.Dispose();
        running.Flush(wait: true);
        Assert.Equal(0, Saved("coins"));
    }

    [Fact]
    public void The_writer_never_saves_half_of_a_batch()
    {
        using var folder = new TempFolder();
        var (log, _) = NewLog();
        // The writer's thread adds to the queue while the test's thread reads its count, so it has
        // to be a concurrent one.
        var versions = new System.Collections.Concurrent.ConcurrentQueue<byte[]>();
        var files = new FaultyFiles
        {
            OnRename = (from, _) =>
            {
                if (from.EndsWith("prefs.json.tmp", StringComparison.Ordinal))
                {
                    // The hook runs before the rename, so this captures the finished content of
                    // each save just as it is about to become prefs.json.
                    versions.Enqueue(File.ReadAllBytes(from));
                }

                return null;
            },
        };

        // Saves as fast as the writer goes, while the two keys change together as fast as the test goes.
        var last = 0;
        using (var store = new FilePreferenceStore(folder.Path, log, files) { CommitInterval = TimeSpan.Zero })
        {
            // The cap on changes keeps the loop from running forever if the writer stops saving;
            // the count check after it then fails with the number reached.
            while (versions.Count < 50 && last < 50_000_000)
            {
                last++;
                using (store.BeginBatch())
                {
                    store.SetInt("coins", -last);
                    store.SetInt("owned", last);
                }
            }
        }

        Assert.True(versions.Count >= 50, $"only {versions.Count} saves");
        foreach (var bytes in versions)
        {
            Assert.True(PreferenceValues.TryParse(bytes, out var saved, out _));
            // Each batch sets coins to the negative of owned. A save that caught half a batch,
            // such as coins -8 with owned 7, would break the equality.
            Assert.Equal(-saved.Ints.GetValueOrDefault("coins"), saved.Ints.GetValueOrDefault("owned"));
        }

        Assert.True(PreferenceValues.TryParse(File.ReadAllBytes(folder.File("prefs.json")), out var final, out _));
        // The loop can stop with changes not yet written, so finding the last value shows that
        // Dispose saved the rest.
        Assert.Equal(last, final.Ints["owned"]);
    }

    [Fact]
    public void A_file_from_a_newer_version_is_kept_untouched_and_its_values_and_unknown_entries_carry_on()
    {
        using var folder = new TempFolder();
        var (log, sink) = NewLog();
        // The checksum is not one this code could confirm, yet the values are used: for a newer
        // version it must not make the file count as corrupt.
        var newer = """
            {"version": 7, "ints": {"TotalCoins": 900, "FutureFlag": 1}, "floats": {"Sound": 0.5},
             "strings": {"name": "Aquila"}, "checksum": "sum-of-a-newer-kind"}
            """u8.ToArray();
        File.WriteAllBytes(folder.File("prefs.json"), newer);

        using (var store = new FilePreferenceStore(folder.Path, log, startWriter: false))
        {
            Assert.Equal(900, store.GetInt("TotalCoins"));
            Assert.Equal(0.5f, store.GetFloat("Sound"));
            Assert.True(sink.Contains("newer version"));
            store.SetInt("TotalCoins", 1000);
            store.CommitOnce();
        }

        var kept = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.newer-*"));
        // The set-aside copy must match byte for byte, so that the newer program could still take
        // it up after this store has rewritten prefs.json.
        Assert.Equal(newer, File.ReadAllBytes(kept));
        Assert.True(PreferenceValues.TryParse(File.ReadAllBytes(folder.File("prefs.json")), out var saved, out var problem), problem);
        // FutureFlag was never read or set through this store, yet it has to survive the rewrite.
        Assert.Equal(1, saved.Ints["FutureFlag"]);
        Assert.Equal(1000, saved.Ints["TotalCoins"]);
        // The unknown section is kept as its raw JSON text, spacing included, under its own name.
        Assert.Equal("{\"name\": \"Aquila\"}", saved.Kept["strings"]);
    }
}
