using System.Text;
using Talon.Engine.Services;
using Talon.Game.Settings;

namespace Talon.Game.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "talon-settings-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly DebugLog _log = new();

    public SettingsFileTests() => _log.AddSink(_sink);

    private string FilePath => Path.Combine(_folder, SettingsFile.FileName);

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
    public void Every_setting_survives_a_save_and_a_reload_and_unknown_entries_are_written_back()
    {
        var file = new SettingsFile(_folder, _log);
        Assert.False(file.HasPendingChanges);
        var s = file.Settings;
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
        Assert.True(file.Save());
        Assert.False(file.HasPendingChanges);
        var text = File.ReadAllText(FilePath).Replace("}", ",\n  \"fromANewerGame\": {\"x\": [1, 2]}\n}", StringComparison.Ordinal);
        File.WriteAllText(FilePath, text);

        var again = new SettingsFile(_folder, _log);
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(again.Settings));
        again.Settings.VSync = true;
        Assert.True(again.Save());
        Assert.Contains("\"fromANewerGame\": {\"x\": [1, 2]}", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.True(File.Exists(FilePath + ".bak"));
        Assert.Empty(_sink.Errors);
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

        Assert.Equal(SettingsFile.Serialize(new GameSettings()), SettingsFile.Serialize(fresh.Settings));
        Assert.Contains(_sink.Lines, l => l.Contains("settings.json", StringComparison.Ordinal) && l.Contains("kept as", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"))));

        // With a good save behind it, the next damage falls back on the backup.
        fresh.Settings.MusicVolume = 0.4f;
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
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "x");

        var file = new SettingsFile(blocker, _log);
        file.Settings.UiScale = 0.9f;

        Assert.True(file.Save());
        Assert.False(file.HasPendingChanges);
        Assert.Contains(_sink.Lines, l => l.Contains("kept for this run only", StringComparison.Ordinal));
    }
}
