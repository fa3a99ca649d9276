/*
 * Puts things that are not proper files or proper text where FilePreferenceStore and ControlScheme
 * expect their own, and checks that both recover and can save again. One group replaces a file
 * with a special object from NonRegularFiles and does its loading through NonRegularFiles.Within.
 * Another plants symbolic links under the names of temporary files and watches the folder they
 * point to. The last group feeds in bytes that do not decode and, through JsonSwaps, files with a
 * value changed at one place after another. Recovery is read from the log, the entries set aside
 * and the values loaded.
 */
using System.Text;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Engine.Tests.Storage;

/// <summary>Files made by someone else: special files in the place of ours, planted links, wrong kinds of value, bytes that are not text.</summary>
public class HostileFileTests
{
    private static (DebugLog Log, MemoryLogSink Sink) NewLog()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        return (log, sink);
    }

    /// <summary>
    /// Leaves level 7 in the main file and 6 in the backup, so the level a later store reads tells
    /// which file it came from.
    /// </summary>
    private static void SavePrefsTwice(string folder)
    {
        using var store = new FilePreferenceStore(folder, new DebugLog(), startWriter: false);
        store.SetInt("level", 6);
        store.CommitOnce();
        store.SetInt("level", 7);
        store.CommitOnce();
    }

    /// <summary>
    /// The real file goes first because the special object takes its name. That object is disposed
    /// as soon as the callback returns, so the checks belong inside it.
    /// </summary>
    private static void Replace(string path, string kind, Action<IDisposable> then)
    {
        File.Delete(path);
        using var special = NonRegularFiles.Make(kind, path);
        then(special);
    }

    private static int SavedLevel(string path)
    {
        Assert.True(PreferenceValues.TryParse(RegularFile.Read(path), out var values, out var problem), problem);
        return values.Ints["level"];
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Something_not_a_file_in_the_place_of_the_preferences_is_moved_aside_and_the_backup_loaded(string kind)
    {
        using var folder = new TempFolder();
        SavePrefsTwice(folder.Path);
        var main = folder.File("prefs.json");
        Replace(main, kind, _ =>
        {
            var (log, sink) = NewLog();
            // The constructor itself loads the file, so creating the store is the step run under
            // Within.
            using var store = NonRegularFiles.Within(main, () => new FilePreferenceStore(folder.Path, log, startWriter: false));

            Assert.Equal(6, store.GetInt("level"));
            Assert.True(sink.Contains("corrupt, backup loaded"), string.Join("\n", sink.Lines));
            // Lists entries of every kind, because GetFiles would leave out a directory that was
            // moved aside.
            Assert.Single(Directory.GetFileSystemEntries(folder.Path, "prefs.json.corrupt-*"));
            // Nothing was set since loading, yet this must write: a recovery from the backup
            // counts as a change to save, so a good main file returns.
            Assert.True(store.CommitOnce());
            Assert.Equal(6, SavedLevel(main));
        });
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Something_not_a_file_in_the_place_of_the_backup_never_stops_a_save(string kind)
    {
        using var folder = new TempFolder();
        SavePrefsTwice(folder.Path);
        var backup = folder.File("prefs.json.bak");
        Replace(backup, kind, _ =>
        {
            var (log, _) = NewLog();
            using var store = NonRegularFiles.Within(backup, () => new FilePreferenceStore(folder.Path, log, startWriter: false));
            // The main file is untouched here, so its 7 is loaded and the bad backup matters only
            // when saving.
            Assert.Equal(7, store.GetInt("level"));
            store.SetInt("level", 8);

            Assert.True(store.CommitOnce());
            Assert.Equal(8, SavedLevel(folder.File("prefs.json")));
            // The object in the backup's place has given way to the previous main content, as in
            // an ordinary save.
            Assert.Equal(7, SavedLevel(backup));
        });
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Something_not_a_file_in_the_place_of_the_controls_is_moved_aside_and_the_backup_loaded(string kind)
    {
        using var folder = new TempFolder();
        Assert.True(PhysicalInput.TryParse("Key.K", out var k));
        Assert.True(PhysicalInput.TryParse("Key.L", out var l));
        using (var scheme = new ControlScheme(new DebugLog(), folder.Path))
        {
            scheme.Load();
            // One flush for each key writes two versions: Key.L ends in the main file and Key.K in
            // the backup. Neither is the default, Key.Space, so finding Key.K later proves that
            // the backup was read.
            scheme.Assign(scheme.FindSlot("Soar/key1")!, k);
            scheme.Flush();
            scheme.Assign(scheme.FindSlot("Soar/key1")!, l);
            scheme.Flush();
        }

        var main = folder.File("bindings.json");
        Replace(main, kind, _ =>
        {
            var (log, sink) = NewLog();
            using var scheme = new ControlScheme(log, folder.Path);
            NonRegularFiles.Within(main, () =>
            {
                scheme.Load();
                // Within takes a function with a result and Load gives none, so a dummy value is
                // returned.
                return 0;
            });

            Assert.Equal("Key.K", scheme.FindSlot("Soar/key1")!.Current.Token);
            Assert.Contains(sink.Lines, line => line.Contains("backup", StringComparison.Ordinal) && line.Contains("loaded", StringComparison.Ordinal));
            Assert.Single(Directory.GetFileSystemEntries(folder.Path, "bindings.json.corrupt-*"));
            // Writes the recovered controls back without a new assignment, which puts a regular
            // file in the main place again.
            scheme.Flush();
            Assert.Contains("Key.K", Encoding.UTF8.GetString(RegularFile.Read(main)), StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// A link planted before the start can be met while loading, where leftovers are cleared. One
    /// planted afterwards is met only by the save itself, so that path needs its own defence and
    /// its own rows.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.tmp", true)]
    [InlineData("prefs.json.bak.tmp", true)]
    [InlineData("prefs.json.tmp", false)]
    [InlineData("prefs.json.bak.tmp", false)]
    [InlineData("bindings.json.tmp", true)]
    [InlineData("bindings.json.tmp", false)]
    public void A_planted_temporary_link_never_sends_a_save_outside_the_folder(string temporary, bool plantedBeforeStart)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var target = outside.File("victim.txt");
        File.WriteAllText(target, "keep me");
        // Held as a delegate so that the same link can be made at either moment. Its target
        // exists, so a save that followed the link would overwrite the text in it.
        var plant = () => File.CreateSymbolicLink(folder.File(temporary), target);
        var (log, _) = NewLog();
        SavePrefsTwice(folder.Path);
        if (plantedBeforeStart)
        {
            plant();
        }

        if (temporary.StartsWith("prefs", StringComparison.Ordinal))
        {
            using var store = new FilePreferenceStore(folder.Path, log, startWriter: false);
            if (!plantedBeforeStart)
            {
                plant();
            }

            store.SetInt("level", 9);
            Assert.True(store.CommitOnce());
            Assert.Equal(9, SavedLevel(folder.File("prefs.json")));
        }
        else
        {
            using var scheme = new ControlScheme(log, folder.Path);
            scheme.Load();
            Assert.True(PhysicalInput.TryParse("Key.K", out var k));
            scheme.Assign(scheme.FindSlot("Soar/key1")!, k);
            // The first flush puts an ordinary controls file in place, so the save of Key.J that
            // follows is a replacement, with the link in its way if planted late.
            scheme.Flush();
            if (!plantedBeforeStart)
            {
                plant();
            }

            Assert.True(PhysicalInput.TryParse("Key.J", out var j));
            scheme.Assign(scheme.FindSlot("Soar/key1")!, j);
            scheme.Flush();
            Assert.Contains("Key.J", File.ReadAllText(folder.File("bindings.json")), StringComparison.Ordinal);
        }

        Assert.Equal("keep me", File.ReadAllText(target));
        // Checks that no new file appeared next to the target either.
        Assert.Single(Directory.GetFiles(outside.Path));
        foreach (var entry in Directory.GetFileSystemEntries(folder.Path))
        {
            // LinkTarget is null for anything that is not a link. This catches a save that renamed
            // the planted link itself into place as the main file or the backup.
            Assert.Null(new FileInfo(entry).LinkTarget);
        }
    }

    /// <summary>
    /// The first two rows are plain ASCII whose escapes name half of a UTF-16 pair, so they fail
    /// only when the string is decoded. The third holds the byte 0xFF, which never occurs in UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> NotText => new()
    {
        { "a lone surrogate escape", "{\"version\": 1, \"ints\": {\"\\uDFAA\": 1}, \"floats\": {}, \"checksum\": \"x\"}"u8.ToArray() },
        { "a lone surrogate escape in a text", "{\"version\": 1, \"ints\": {}, \"floats\": {}, \"checksum\": \"\\uD800\"}"u8.ToArray() },
        { "an invalid UTF-8 byte", [.. "{\"version\": 1, \"ints\": {\""u8, 0xFF, .. "\": 1}, \"floats\": {}, \"checksum\": \"x\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void Keys_that_are_not_text_make_a_preferences_or_controls_file_damaged_not_a_crash(string what, byte[] bytes)
    {
        Assert.Equal(PreferenceFileKind.Corrupt, PreferenceValues.Read(bytes, out _, out var problem));
        Assert.Contains("not valid", problem, StringComparison.Ordinal);

        using var folder = new TempFolder();
        // Latin-1 maps each byte to one character and back, so 0xFF survives the change of name;
        // decoding as UTF-8 would replace it and lose the case under test.
        var text = Encoding.Latin1.GetString(bytes).Replace("\"ints\"", "\"bindings\"", StringComparison.Ordinal);
        File.WriteAllBytes(folder.File("bindings.json"), Encoding.Latin1.GetBytes(text));
        var (log, sink) = NewLog();
        using var scheme = new ControlScheme(log, folder.Path);
        scheme.Load();
        Assert.True(sink.Contains("is corrupt"), what);
        Assert.Single(Directory.GetFiles(folder.Path, "bindings.json.corrupt-*"));
        // There is no backup in this folder, so the slot falls back to its default.
        Assert.Equal("Key.Space", scheme.FindSlot("Soar/key1")!.Current.Token);
    }

    [Fact]
    public void A_value_of_any_kind_at_any_place_of_a_preferences_or_controls_file_is_read_without_an_exception()
    {
        using var folder = new TempFolder();
        using (var store = new FilePreferenceStore(folder.Path, new DebugLog(), startWriter: false))
        {
            store.SetInt("TotalCoins", 120);
            store.SetFloat("Sound", 0.5f);
            store.CommitOnce();
        }

        var cases = 0;
        foreach (var (place, _, text) in JsonSwaps.Every(File.ReadAllText(folder.File("prefs.json"))))
        {
            // The checksum makes every change damage, except a swap that leaves the data as it was.
            var kind = PreferenceValues.Read(Encoding.UTF8.GetBytes(text), out _, out var problem);
            // Changing the version can make the file count as something other than corrupt, for
            // example as one from a newer program, so that place is excused.
            Assert.True(kind == PreferenceFileKind.Corrupt || place == "$.version", $"{place}: {kind} {problem}");
            cases++;
        }

        var controls = Encoding.UTF8.GetString(BindingsFileText());
        foreach (var (place, _, text) in JsonSwaps.Every(controls))
        {
            File.WriteAllText(folder.File("bindings.json"), text);
            var (log, sink) = NewLog();
            using var scheme = new ControlScheme(log, folder.Path);
            scheme.Load();
            // A variant may load without a word, but if anything is logged, some line has to name
            // the file.
            Assert.True(sink.Lines.Count == 0 || sink.Lines.Any(line => line.Contains("bindings.json", StringComparison.Ordinal)), place);
            // The prefix is cut off to get the slot's name as the log prints it:
            // "$.bindings.Soar/key1" gives 'Soar/key1'.
            if (place.StartsWith("$.bindings.", StringComparison.Ordinal))
            {
                // One entry of the wrong kind: that slot keeps its default, every other entry is read.
                Assert.Contains(sink.Lines, line => line.Contains($"'{place["$.bindings.".Length..]}'", StringComparison.Ordinal));
                Assert.Empty(Directory.GetFiles(folder.Path, "bindings.json.corrupt-*"));
            }

            // Removes the variant and whatever was made beside it, so the next one cannot load a
            // backup or be blamed for an earlier corrupt copy.
            foreach (var aside in Directory.GetFiles(folder.Path, "bindings.json*"))
            {
                File.Delete(aside);
            }

            cases++;
        }

        // Both loops would pass without checking anything if JsonSwaps gave no variants, so the
        // total must show that they ran.
        Assert.True(cases > 500, cases.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Lets the scheme write the file itself, so the swaps start from the real layout. It works in
    /// a folder of its own, and the bytes are read before that folder is disposed.
    /// </summary>
    private static byte[] BindingsFileText()
    {
        using var folder = new TempFolder();
        using (var scheme = new ControlScheme(new DebugLog(), folder.Path))
        {
            scheme.Load();
            scheme.ResetToDefaults();
            scheme.Flush();
        }

        return File.ReadAllBytes(folder.File("bindings.json"));
    }
}
