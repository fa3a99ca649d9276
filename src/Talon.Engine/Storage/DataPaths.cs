namespace Talon.Engine.Storage;

/// <summary>
/// Where the game keeps its files: progress in the data folder, the debug log in the state folder, configuration in
/// the config folder. On Linux these follow the XDG base-directory variables; elsewhere the usual per-user folders.
/// </summary>
public sealed class DataPaths
{
    private const string AppFolder = "talon";

    private DataPaths(string data, string state, string config, string pictures, string? settings = null)
    {
        DataFolder = data;
        StateFolder = state;
        ConfigFolder = config;
        PicturesFolder = pictures;
        SettingsFolder = settings ?? config;
    }

    /// <summary>Progress (the preference file).</summary>
    public string DataFolder { get; }

    /// <summary>The debug log.</summary>
    public string StateFolder { get; }

    /// <summary>Configuration that is not progress (ad account identifiers, links, settings).</summary>
    public string ConfigFolder { get; }

    /// <summary>The player's settings (<c>settings.json</c>, <c>bindings.json</c>): the config folder, or the data folder when that was given
    /// on the command line, so a run with its own data folder keeps its own settings too.</summary>
    public string SettingsFolder { get; }

    /// <summary>Saved screenshots and photos.</summary>
    public string PicturesFolder { get; }

    /// <summary>The debug log file.</summary>
    public string LogFile => Path.Combine(StateFolder, "talon.log");

    /// <summary>The folders of this user, with the data folder replaced by <paramref name="dataDirOverride"/> when given.
    /// <paramref name="environment"/> and <paramref name="readFile"/> (a file's text, or null) stand in for the real
    /// ones in tests.</summary>
    public static DataPaths ForCurrentUser(string? dataDirOverride = null, Func<string, string?>? environment = null, Func<string, string?>? readFile = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        readFile ??= ReadSmallFile;
        var home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data, state, config, pictures;
        if (OperatingSystem.IsWindows())
        {
            var app = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Talon");
            data = app;
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Talon");
            config = app;
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), "Talon");
        }
        else if (OperatingSystem.IsMacOS())
        {
            var app = Path.Combine(home, "Library", "Application Support", "Talon");
            data = app;
            state = Path.Combine(home, "Library", "Logs", "Talon");
            config = app;
            pictures = Path.Combine(home, "Pictures", "Talon");
        }
        else
        {
            data = Path.Combine(Xdg(environment, "XDG_DATA_HOME", home, ".local/share"), AppFolder);
            state = Path.Combine(Xdg(environment, "XDG_STATE_HOME", home, ".local/state"), AppFolder);
            config = Path.Combine(Xdg(environment, "XDG_CONFIG_HOME", home, ".config"), AppFolder);
            // The variable first (a player's own override), then the desktop's user-dirs file, then ~/Pictures.
            var picturesRoot = environment("XDG_PICTURES_DIR");
            if (string.IsNullOrEmpty(picturesRoot) || !Path.IsPathRooted(picturesRoot))
            {
                var configHome = Xdg(environment, "XDG_CONFIG_HOME", home, ".config");
                picturesRoot = UserDirs.Find(readFile(Path.Combine(configHome, UserDirs.FileName)), "XDG_PICTURES_DIR", home)
                    ?? Path.Combine(home, "Pictures");
            }

            pictures = Path.Combine(picturesRoot, "Talon");
        }

        string? settings = null;
        if (!string.IsNullOrEmpty(dataDirOverride))
        {
            data = Path.GetFullPath(dataDirOverride);
            settings = data;
        }

        return new DataPaths(data, state, config, pictures, settings);
    }

    /// <summary>Every folder under one root (tests and tools).</summary>
    public static DataPaths Under(string root) =>
        new(Path.Combine(root, "data"), Path.Combine(root, "state"), Path.Combine(root, "config"), Path.Combine(root, "pictures"));

    private static string? ReadSmallFile(string path)
    {
        try
        {
            // Only a regular file of a sensible size: a FIFO or a device here must not hold up the start.
            return System.Text.Encoding.UTF8.GetString(RegularFile.Read(path, 64 * 1024));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Xdg(Func<string, string?> environment, string variable, string home, string fallback)
    {
        var value = environment(variable);
        // The XDG rules say a relative path is to be ignored.
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
    }
}
