namespace Talon.Engine.Storage;

/// <summary>
/// Reads the desktop's well-known user folders from the <c>user-dirs.dirs</c> file that xdg-user-dirs keeps in the
/// configuration folder: lines such as <c>XDG_PICTURES_DIR="$HOME/Bilder"</c>, each a path under the home folder
/// or an absolute one. Anything else is ignored, as the desktop itself does.
/// </summary>
public static class UserDirs
{
    /// <summary>The file's name in the configuration folder.</summary>
    public const string FileName = "user-dirs.dirs";

    /// <summary>The folder that <paramref name="key"/> (e.g. "XDG_PICTURES_DIR") names in <paramref name="fileText"/>,
    /// with <c>$HOME</c> replaced by <paramref name="home"/>; null when the key is absent or its value unusable. The
    /// last line for a key wins.</summary>
    public static string? Find(string? fileText, string key, string home)
    {
        if (string.IsNullOrEmpty(fileText))
        {
            return null;
        }

        string? found = null;
        foreach (var raw in fileText.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !string.Equals(line[..eq].Trim(), key, StringComparison.Ordinal))
            {
                continue;
            }

            var value = Unquote(line[(eq + 1)..].Trim());
            if (value != null && Resolve(value, home) is { } path)
            {
                found = path;
            }
        }

        return found;
    }

    private static string? Unquote(string value)
    {
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            return value[1..^1];
        }

        return value.Contains('"', StringComparison.Ordinal) ? null : value;
    }

    private static string? Resolve(string value, string home)
    {
        foreach (var variable in (ReadOnlySpan<string>)["${HOME}", "$HOME"])
        {
            if (value.StartsWith(variable, StringComparison.Ordinal))
            {
                var rest = value[variable.Length..];
                if (rest.Length == 0)
                {
                    return home;
                }

                return rest[0] == '/' ? Path.Combine(home, rest.TrimStart('/')) : null;
            }
        }

        return value.Length > 0 && value[0] == '/' ? value : null;
    }
}
