/*
 * Runs SettingsFile against real files in a temporary folder and checks what ends up in memory, on
 * disk and in the log. Most tests put a settings file in place, construct a SettingsFile (which
 * loads at once), then compare its Settings, the text left on disk and the lines gathered by the
 * shared log sink. A file that cannot be parsed is set aside whole in favour of the backup or the
 * defaults, while a single bad value costs only its own field. Whole sets of settings are compared
 * through their serialized bytes, so a field that is serialized needs no assertion of its own.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.Tests.Storage;
using Talon.Game.Settings;

namespace Talon.Game.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder. Nothing is
    /// created on disk here: a test that writes a file before any save must create the folder
    /// first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "talon-settings-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly DebugLog _log = new();

    public SettingsFileTests() => _log.AddSink(_sink);

    private string FilePath => Path.Combine(_folder, SettingsFile.FileName);

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that never created the folder still ends cleanly.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Every_setting_survives_a_save_and_a_reload_and_unknown_entries_are_written_back()
    {
        var file = new SettingsFile(_folder, _log);
        Assert.False(file.HasPendingChanges);
        var s = file.Settings;
        // A value here must be one the loader accepts unchanged. A frame rate cap of 75, for
        // instance, would come back as 60 and break the comparison after the reload.
        s.MusicVolume = 0.25f;
        s.EffectsVolume = 0.5f;
        s.AmbienceVolume = 0f;
        s.MuteInBackground = false;
        s.FieldOfViewOffset = 12f;
        s.CameraDistance = 1.3f;
        s.CameraShake = 0.4f;
        s.MouseSensitivity = 2.5f;
        s.GamepadSensitivity = 0.6f;
        s.InvertMouseY = true;
        s.InvertGamepadY = true;
        s.TouchStick = true;
        s.SlowMotion = 1f;
        s.WindowMode = WindowMode.Borderless;
        s.SetResolution(1920, 1080);
        s.VSync = false;
        s.FrameRateCap = 120;
        s.UiScale = 0.85f;
        s.RenderScale = 70;
        s.QualityChosen = true;
        s.QualityMeasured = true;
        s.MeasuredScale = 65;
        Assert.True(file.Save());
        Assert.False(file.HasPendingChanges);
        // Replace acts on every closing brace, so this relies on the saved JSON being one flat
        // object with a single brace at its end. The braces inside the inserted text are not
        // scanned again.
        var text = File.ReadAllText(FilePath).Replace("}", ",\n  \"fromANewerGame\": {\"x\": [1, 2]}\n}", StringComparison.Ordinal);
        File.WriteAllText(FilePath, text);

        var again = new SettingsFile(_folder, _log);
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(again.Settings));
        // VSync was saved as false, so this is a real change for the second save to write. That
        // save must also carry over the unknown entry with its spacing intact and leave the
        // earlier file as the .bak.
        again.Settings.VSync = true;
        Assert.True(again.Save());
        Assert.Contains("\"fromANewerGame\": {\"x\": [1, 2]}", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.True(File.Exists(FilePath + ".bak"));
        Assert.Empty(_sink.Errors);
    }

    [Fact]
    public void An_unknown_entry_with_comments_and_trailing_commas_is_written_back_as_plain_json()
    {
        Directory.CreateDirectory(_folder);
        // The comment and the trailing commas are not strict JSON, so copying this entry verbatim
        // would carry them into the saved file. It is expected back in compact form, as [1,2].
        File.WriteAllText(FilePath, "{\"version\": 1, \"fromANewerGame\": [1, /* two */ 2,], \"musicVolume\": 0.3,}");

        var file = new SettingsFile(_folder, _log);
        file.Settings.MusicVolume = 0.5f;

        Assert.True(file.Save());
        Assert.Contains("\"fromANewerGame\": [1,2]", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.Equal(0.5f, new SettingsFile(_folder, _log).Settings.MusicVolume);
    }

    [Theory]
    [InlineData("{ \"musicVolume\": 0.3, ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_aside_and_the_backup_or_the_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        var fresh = new SettingsFile(_folder, _log);

        // No save has happened in this folder yet, so there is no backup and the defaults are the
        // only fallback.
        Assert.Equal(SettingsFile.Serialize(new GameSettings()), SettingsFile.Serialize(fresh.Settings));
        Assert.Contains(_sink.Lines, l => l.Contains("settings.json", StringComparison.Ordinal) && l.Contains("kept as", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"))));

        // With a good save behind it, the next damage falls back on the backup.
        fresh.Settings.MusicVolume = 0.4f;
        // The first save writes 0.4; the second turns that file into the backup and writes 0.6.
        // Damaging the live file therefore loses 0.6 and brings back 0.4.
        fresh.Save();
        fresh.Settings.MusicVolume = 0.6f;
        fresh.Save();
        File.WriteAllText(FilePath, content);
        Assert.Equal(0.4f, new SettingsFile(_folder, _log).Settings.MusicVolume);
    }

    [Fact]
    public void Bad_values_fall_back_alone_and_out_of_range_ones_are_brought_into_range_with_a_log_line()
    {
        Directory.CreateDirectory(_folder);
        // Only effectsVolume and vsync are usable as they stand. A sensitivity of 40 is cut to 3
        // and a cap of 75 becomes 60, while the unknown mode name "fullscreen" is reported as a
        // wrong kind of value, just like the text given for musicVolume.
        File.WriteAllText(FilePath, """
            { "version": 1, "musicVolume": "loud", "effectsVolume": 0.3, "mouseSensitivity": 40, "fieldOfViewOffset": -90,
              "frameRateCap": 75, "windowMode": "fullscreen", "width": 100, "vsync": false }
            """);

        var file = new SettingsFile(_folder, _log);
        var s = file.Settings;

        Assert.Equal((1f, 0.3f, GameSettings.MaxSensitivity, GameSettings.MinFieldOfViewOffset), (s.MusicVolume, s.EffectsVolume, s.MouseSensitivity, s.FieldOfViewOffset));
        Assert.Equal((60, WindowMode.Windowed, GameSettings.MinWidth, false), (s.FrameRateCap, s.WindowMode, s.Width, s.VSync));
        Assert.Contains(_sink.Lines, l => l.Contains("musicVolume, windowMode had the wrong kind of value", StringComparison.Ordinal));
        Assert.Contains(_sink.Lines, l => l.Contains("brought into range", StringComparison.Ordinal) && l.Contains("mouseSensitivity 40 -> 3", StringComparison.Ordinal));
        // The file as the player left it is kept under a .bad- name, because the next save
        // overwrites the live one with repaired values.
        Assert.Single(Directory.GetFiles(_folder, "settings.json.bad-*"));
        // The repaired settings are saved at the first chance.
        Assert.True(file.HasPendingChanges);
        file.Save();
        Assert.Contains("\"effectsVolume\": 0.3", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_the_settings_in_memory()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file where the folder should be makes creating the folder fail without
        // depending on permissions.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "x");

        var file = new SettingsFile(blocker, _log);
        file.Settings.UiScale = 0.9f;

        // With nowhere to write, Save still reports success and clears the pending flag, so a
        // caller sees no failure; only the log tells that the settings last for this run.
        Assert.True(file.Save());
        Assert.False(file.HasPendingChanges);
        Assert.Contains(_sink.Lines, l => l.Contains("kept for this run only", StringComparison.Ordinal));
    }

    /// <summary>
    /// No conversion is attempted: a quoted "60" is not a number, 1 is not a boolean, and null
    /// counts as a wrong kind too.
    /// </summary>
    [Theory]
    [InlineData("\"frameRateCap\": \"60\"", "frameRateCap")]
    [InlineData("\"frameRateCap\": {\"fps\": 60}", "frameRateCap")]
    [InlineData("\"frameRateCap\": [60]", "frameRateCap")]
    [InlineData("\"width\": \"1920\"", "width")]
    [InlineData("\"vsync\": 1", "vsync")]
    [InlineData("\"windowMode\": [\"borderless\"]", "windowMode")]
    [InlineData("\"uiScale\": null", "uiScale")]
    public void A_value_of_the_wrong_kind_keeps_its_default_and_the_log_names_file_and_field(string entry, string field)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, $"{{\"version\": 1, \"musicVolume\": 0.2, {entry}}}");

        var file = new SettingsFile(_folder, _log);

        Assert.Equal(0.2f, file.Settings.MusicVolume);
        // Defaults with only musicVolume changed: equality shows that the valid neighbour was kept
        // and that the bad entry altered no other field.
        var expected = SettingsFile.Serialize(new GameSettings { MusicVolume = 0.2f });
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(SettingsFile.Serialize(file.Settings)));
        Assert.Contains(_sink.Lines, l => l.Contains(FilePath, StringComparison.Ordinal) && l.Contains($"{field} had the wrong kind of value", StringComparison.Ordinal));
    }

    /// <summary>
    /// The JSON structure is sound in these cases, but a name or text cannot be decoded. The cases
    /// are bytes because encoding a C# string would replace the invalid sequence with a valid
    /// character.
    /// </summary>
    public static TheoryData<string, byte[]> NotText => new()
    {
        { "a lone surrogate escape in a key", "{\"version\": 1, \"\\uDFAA\": 1, \"musicVolume\": 0.2}"u8.ToArray() },
        { "an invalid UTF-8 byte in a key", [.. "{\"version\": 1, \""u8, 0xC3, 0x28, .. "\": 1, \"musicVolume\": 0.2}"u8] },
        { "a lone surrogate escape in a text", "{\"version\": 1, \"windowMode\": \"\\uD83D\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_file_whose_names_or_texts_are_not_text_is_kept_aside_like_any_damaged_file(string what, byte[] bytes)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FilePath, bytes);

        var file = new SettingsFile(_folder, _log);

        Assert.Equal(new GameSettings().MusicVolume, file.Settings.MusicVolume);
        Assert.Contains(_sink.Lines, l => l.Contains("is corrupt", StringComparison.Ordinal) && l.Contains("not valid", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"))));
        // The description only labels the case in the test results; this assertion gives the
        // parameter a use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Something_not_a_file_in_the_place_of_the_settings_is_moved_aside_and_the_backup_loaded(string kind)
    {
        // Two saves leave 0.6 in the live file and 0.4 in the backup, so reading 0.4 later proves
        // that the backup was loaded.
        var first = new SettingsFile(_folder, _log);
        first.Settings.MusicVolume = 0.4f;
        first.Save();
        first.Settings.MusicVolume = 0.6f;
        first.Save();
        File.Delete(FilePath);
        using var special = NonRegularFiles.Make(kind, FilePath);

        var file = NonRegularFiles.Within(FilePath, () => new SettingsFile(_folder, _log));

        Assert.Equal(0.4f, file.Settings.MusicVolume);
        Assert.Contains(_sink.Lines, l => l.Contains("backup loaded", StringComparison.Ordinal));
        // Counts entries of any type, since GetFiles would not list a directory that had been
        // moved aside.
        Assert.Single(Directory.GetFileSystemEntries(_folder, "settings.json.corrupt-*"));
        Assert.True(file.Save());
        Assert.Contains("\"musicVolume\": 0.4", Encoding.UTF8.GetString(RegularFile.Read(FilePath)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_of_any_kind_at_any_place_is_read_without_an_exception_and_a_wrong_kind_is_named()
    {
        var original = Encoding.UTF8.GetString(SettingsFile.Serialize(new GameSettings()));
        var fields = JsonNode.Parse(original)!.AsObject();
        var cases = 0;
        foreach (var (place, odd, text) in JsonSwaps.Every(original))
        {
            var settings = new GameSettings();
            var bad = new List<string>();
            var read = SettingsFile.TryRead(Encoding.UTF8.GetBytes(text), settings, new Dictionary<string, string>(), bad, [], out var problem);
            // "$" stands for the whole document, which is readable only if the replacement is
            // itself an object. Other places look like "$.width", so dropping two characters gives
            // the field name.
            if (place == "$")
            {
                Assert.Equal(odd is JsonObject, read);
                continue;
            }

            Assert.True(read, problem);
            var field = place[2..];
            // True and False are separate JSON kinds, so swapping one for the other must not count
            // as a wrong kind. The version entry is not held to this check.
            if (field != "version" && JsonSwaps.KindOf(odd) != JsonSwaps.KindOf(fields[field]) &&
                !(JsonSwaps.KindOf(odd) is JsonValueKind.True or JsonValueKind.False && JsonSwaps.KindOf(fields[field]) is JsonValueKind.True or JsonValueKind.False))
            {
                Assert.Equal([field], bad);
            }

            cases++;
        }

        // Guards against a swap generator that yields little or nothing, which would let the loop
        // pass without testing anything.
        Assert.True(cases > 200);
    }
}
