using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Game.Settings;

/// <summary>
/// Keeps <see cref="GameSettings"/> in <c>settings.json</c>: a JSON object of named values with a format "version".
/// Saving goes through <see cref="DurableFile"/> (temporary file, flush, atomic rename, the previous file as
/// <c>settings.json.bak</c>). On load a file that is not readable JSON is kept aside and the backup, or else the
/// defaults, are used; a value of the wrong kind keeps the default for that value only (a copy of the file is kept
/// aside); a value out of range is brought into range; each is told in the log and the game goes on. Entries this
/// build does not know are written back unchanged.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>The file's name in its folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The format this build writes.</summary>
    public const int FormatVersion = 1;

    private static readonly Field[] Fields =
    [
        Number("musicVolume", s => s.MusicVolume, (s, v) => s.MusicVolume = v, 0f, 1f),
        Number("effectsVolume", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v, 0f, 1f),
        Number("ambienceVolume", s => s.AmbienceVolume, (s, v) => s.AmbienceVolume = v, 0f, 1f),
        Flag("muteInBackground", s => s.MuteInBackground, (s, v) => s.MuteInBackground = v),
        Number("fieldOfViewOffset", s => s.FieldOfViewOffset, (s, v) => s.FieldOfViewOffset = v, GameSettings.MinFieldOfViewOffset, GameSettings.MaxFieldOfViewOffset),
        Number("cameraDistance", s => s.CameraDistance, (s, v) => s.CameraDistance = v, GameSettings.MinCameraDistance, GameSettings.MaxCameraDistance),
        Number("cameraShake", s => s.CameraShake, (s, v) => s.CameraShake = v, 0f, 1f),
        Number("mouseSensitivity", s => s.MouseSensitivity, (s, v) => s.MouseSensitivity = v, GameSettings.MinSensitivity, GameSettings.MaxSensitivity),
        Flag("invertMouseY", s => s.InvertMouseY, (s, v) => s.InvertMouseY = v),
        Number("gamepadSensitivity", s => s.GamepadSensitivity, (s, v) => s.GamepadSensitivity = v, GameSettings.MinSensitivity, GameSettings.MaxSensitivity),
        Flag("invertGamepadY", s => s.InvertGamepadY, (s, v) => s.InvertGamepadY = v),
        Flag("touchStick", s => s.TouchStick, (s, v) => s.TouchStick = v),
        Flag("rumble", s => s.Rumble, (s, v) => s.Rumble = v),
        Flag("preyHelp", s => s.PreyHelp, (s, v) => s.PreyHelp = v),
        Number("slowMotion", s => s.SlowMotion, (s, v) => s.SlowMotion = v, GameSettings.MinSlowMotion, GameSettings.MaxSlowMotion),
        new("windowMode", FieldKind.Mode, null, null, null, null, 0f, 0f),
        Whole("width", s => s.Width, (s, v) => s.Width = v, GameSettings.MinWidth, GameSettings.MaxWidth),
        Whole("height", s => s.Height, (s, v) => s.Height = v, GameSettings.MinHeight, GameSettings.MaxHeight),
        Flag("vsync", s => s.VSync, (s, v) => s.VSync = v),
        new("frameRateCap", FieldKind.Cap, null, null, null, null, 0f, 0f),
        Number("uiScale", s => s.UiScale, (s, v) => s.UiScale = v, GameSettings.MinUiScale, GameSettings.MaxUiScale),
        Whole("renderScale", s => s.RenderScale, (s, v) => s.RenderScale = v, 0, GameSettings.MaxRenderScale),
        Flag("qualityChosen", s => s.QualityChosen, (s, v) => s.QualityChosen = v),
        Flag("qualityMeasured", s => s.QualityMeasured, (s, v) => s.QualityMeasured = v),
        Whole("measuredScale", s => s.MeasuredScale, (s, v) => s.MeasuredScale = v, 0, GameSettings.MaxRenderScale),
    ];

    private readonly DurableFile _file;
    private readonly DebugLog _log;
    private readonly SortedDictionary<string, string> _unknown = new(StringComparer.Ordinal);
    private long _savedRevision;
    private bool _memoryOnly;
    private bool _repairPending;

    /// <summary>Reads (or starts) the settings in <paramref name="folder"/>.</summary>
    /// <param name="folder">The folder of the file.</param>
    /// <param name="log">Where problems are told.</param>
    /// <param name="files">The file operations (the real disk when null).</param>
    public SettingsFile(string folder, DebugLog log, IStorageFiles? files = null)
    {
        _log = log;
        _file = new DurableFile(folder, FileName, "Settings", log, files);
        if (!_file.TryCreateFolder(out var problem))
        {
            _memoryOnly = true;
            _log.Error($"Settings folder '{folder}' cannot be created ({problem}); settings are kept for this run only.");
        }
        else
        {
            _file.RemoveStrayTemporaries();
            Load();
        }

        _savedRevision = Settings.Revision - (_repairPending ? 1 : 0);
    }

    /// <summary>The settings, as read.</summary>
    public GameSettings Settings { get; } = new();

    /// <summary>The file's path.</summary>
    public string FilePath => _file.FilePath;

    /// <summary>True while a change has not been saved.</summary>
    public bool HasPendingChanges => !_memoryOnly && Settings.Revision != _savedRevision;

    /// <summary>Saves what changed since the last save, on the calling thread; false when the disk refused it.</summary>
    public bool Save()
    {
        if (!HasPendingChanges)
        {
            return true;
        }

        var revision = Settings.Revision;
        if (!_file.Commit(Serialize(Settings, _unknown)))
        {
            return false;
        }

        _savedRevision = revision;
        return true;
    }

    /// <summary>The file form of <paramref name="settings"/>, with <paramref name="unknown"/> entries written back as they were.</summary>
    public static byte[] Serialize(GameSettings settings, IReadOnlyDictionary<string, string>? unknown = null)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            foreach (var field in Fields)
            {
                switch (field.Kind)
                {
                    case FieldKind.Number:
                        writer.WriteNumber(field.Name, MathF.Round(field.GetNumber!(settings), 3));
                        break;
                    case FieldKind.Whole:
                        writer.WriteNumber(field.Name, (int)field.GetNumber!(settings));
                        break;
                    case FieldKind.Flag:
                        writer.WriteBoolean(field.Name, field.GetFlag!(settings));
                        break;
                    case FieldKind.Mode:
                        writer.WriteString(field.Name, settings.WindowMode == WindowMode.Borderless ? "borderless" : "windowed");
                        break;
                    case FieldKind.Cap:
                        writer.WriteNumber(field.Name, settings.FrameRateCap);
                        break;
                }
            }

            if (unknown != null)
            {
                foreach (var (name, raw) in unknown)
                {
                    writer.WritePropertyName(name);
                    writer.WriteRawValue(raw, skipInputValidation: false);
                }
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads the file form into <paramref name="settings"/>. False with a reason when it is not a settings file at
    /// all; true otherwise, with <paramref name="badFields"/> naming the values of the wrong kind (left as they were)
    /// and <paramref name="clamped"/> the values brought into range.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, GameSettings settings, IDictionary<string, string> unknown,
        List<string> badFields, List<string> clamped, out string problem)
    {
        if (!JsonText.TryParse(bytes, out var document, out problem))
        {
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }

            foreach (var property in root.EnumerateObject())
            {
                if (property.Name == "version")
                {
                    continue;
                }

                var field = Array.Find(Fields, f => f.Name == property.Name);
                if (field == null)
                {
                    unknown[property.Name] = JsonText.RawForRewrite(property.Value);
                    continue;
                }

                if (!ReadField(field, property.Value, settings, clamped))
                {
                    badFields.Add(property.Name);
                }
            }
        }

        problem = "";
        return true;
    }

    private static bool ReadField(Field field, JsonElement value, GameSettings settings, List<string> clamped)
    {
        switch (field.Kind)
        {
            case FieldKind.Flag:
                if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    return false;
                }

                field.SetFlag!(settings, value.GetBoolean());
                return true;
            case FieldKind.Mode:
                if (!JsonText.TryText(value, out var mode) || mode is not ("windowed" or "borderless"))
                {
                    return false;
                }

                settings.WindowMode = mode == "borderless" ? WindowMode.Borderless : WindowMode.Windowed;
                return true;
            case FieldKind.Cap:
                if (!JsonText.TryInt(value, out var cap))
                {
                    return false;
                }

                settings.FrameRateCap = cap;
                if (settings.FrameRateCap != cap)
                {
                    clamped.Add($"{field.Name} {cap.ToString(CultureInfo.InvariantCulture)} -> {settings.FrameRateCap.ToString(CultureInfo.InvariantCulture)}");
                }

                return true;
            default:
                if (!JsonText.TryNumber(value, out var number))
                {
                    return false;
                }

                var v = field.Kind == FieldKind.Whole ? (float)Math.Round(number) : (float)number;
                if (v < field.Min || v > field.Max)
                {
                    var inRange = Math.Clamp(v, field.Min, field.Max);
                    clamped.Add($"{field.Name} {v.ToString(CultureInfo.InvariantCulture)} -> {inRange.ToString(CultureInfo.InvariantCulture)}");
                    v = inRange;
                }

                field.SetNumber!(settings, v);
                return true;
        }
    }

    private void Load()
    {
        var path = _file.FilePath;
        if (!_file.TryReadBytes(path, out var bytes, out var readProblem))
        {
            if (readProblem == null)
            {
                LoadBackup(mainMissing: true);
                return;
            }

            // Not a file that can be read (a folder, a device, a FIFO, too large): moved aside like a damaged one.
            var kept = _file.KeepAside(path, "corrupt");
            _log.Error($"Settings file '{path}' is not usable ({readProblem}){Aside(kept)}.");
            MemoryOnlyUnless(kept);
            if (kept != null)
            {
                LoadBackup(mainMissing: false);
            }

            return;
        }

        var bad = new List<string>();
        var clamped = new List<string>();
        var unknown = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var read = new GameSettings();
        if (!TryRead(bytes, read, unknown, bad, clamped, out var problem))
        {
            var kept = _file.KeepAside(path, "corrupt");
            _log.Error($"Settings file '{path}' is corrupt ({problem}){Aside(kept)}.");
            MemoryOnlyUnless(kept);
            if (kept != null)
            {
                LoadBackup(mainMissing: false);
            }

            return;
        }

        Adopt(read, unknown);
        _file.OnDisk = bytes;
        if (clamped.Count > 0)
        {
            _log.Warning($"Settings file '{path}': out of range, brought into range: {string.Join(", ", clamped)}.");
        }

        if (bad.Count > 0)
        {
            // The good values are kept; the file is rewritten without the bad ones, and a copy shows what was there.
            var kept = _file.KeepAside(path, "bad");
            _file.OnDisk = null;
            _log.Warning($"Settings file '{path}': {string.Join(", ", bad)} had the wrong kind of value and use the default{Aside(kept)}.");
            MemoryOnlyUnless(kept);
            _repairPending = true;
        }
    }

    private void LoadBackup(bool mainMissing)
    {
        if (!_file.TryReadBytes(_file.BackupPath, out var bytes, out var readProblem))
        {
            if (readProblem != null)
            {
                // Moved aside too, or no later save could put a backup in its place.
                var kept = _file.KeepAside(_file.BackupPath, "corrupt");
                _log.Error($"Settings backup '{_file.BackupPath}' {readProblem}{Aside(kept)}; the defaults are used.");
                MemoryOnlyUnless(kept);
            }
            else if (!mainMissing)
            {
                _log.Error("Settings: no backup to fall back on; the defaults are used.");
            }

            return;
        }

        var read = new GameSettings();
        var unknown = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!TryRead(bytes, read, unknown, [], [], out var problem))
        {
            _log.Error($"Settings backup '{_file.BackupPath}' is not usable either ({problem}); the defaults are used.");
            return;
        }

        Adopt(read, unknown);
        _repairPending = true;
        _log.Warning(mainMissing
            ? $"Settings: '{_file.FilePath}' is missing, backup loaded from '{_file.BackupPath}'."
            : $"Settings: backup loaded from '{_file.BackupPath}'.");
    }

    private void Adopt(GameSettings read, SortedDictionary<string, string> unknown)
    {
        foreach (var field in Fields)
        {
            switch (field.Kind)
            {
                case FieldKind.Flag:
                    field.SetFlag!(Settings, field.GetFlag!(read));
                    break;
                case FieldKind.Mode:
                    Settings.WindowMode = read.WindowMode;
                    break;
                case FieldKind.Cap:
                    Settings.FrameRateCap = read.FrameRateCap;
                    break;
                default:
                    field.SetNumber!(Settings, field.GetNumber!(read));
                    break;
            }
        }

        foreach (var (k, v) in unknown)
        {
            _unknown[k] = v;
        }
    }

    private void MemoryOnlyUnless(string? kept)
    {
        if (kept == null)
        {
            // A file that cannot be moved aside is never overwritten.
            _memoryOnly = true;
        }
    }

    private static string Aside(string? kept) => kept != null ? $"; it was kept as '{kept}'" : "";

    private static Field Number(string name, Func<GameSettings, float> get, Action<GameSettings, float> set, float min, float max) =>
        new(name, FieldKind.Number, get, set, null, null, min, max);

    private static Field Whole(string name, Func<GameSettings, int> get, Action<GameSettings, int> set, int min, int max) =>
        new(name, FieldKind.Whole, s => get(s), (s, v) => set(s, (int)v), null, null, min, max);

    private static Field Flag(string name, Func<GameSettings, bool> get, Action<GameSettings, bool> set) =>
        new(name, FieldKind.Flag, null, null, get, set, 0f, 0f);

    private enum FieldKind
    {
        Number,
        Whole,
        Flag,
        Mode,
        Cap,
    }

    private sealed record Field(
        string Name,
        FieldKind Kind,
        Func<GameSettings, float>? GetNumber,
        Action<GameSettings, float>? SetNumber,
        Func<GameSettings, bool>? GetFlag,
        Action<GameSettings, bool>? SetFlag,
        float Min,
        float Max);
}
