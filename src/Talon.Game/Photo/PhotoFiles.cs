using System.Globalization;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Game.Photo;

/// <summary>Where photos go and what they are called: <c>Talon-2026-12-22-23-10-05.png</c> in the pictures folder,
/// never over an existing file.</summary>
public static class PhotoFiles
{
    /// <summary>The subfolder of the data folder used when the pictures folder cannot be made.</summary>
    public const string FallbackFolderName = "photos";

    /// <summary>
    /// The folder for photos, made if it does not exist: the pictures folder of <paramref name="paths"/>, or, when that
    /// cannot be made (a file in the way, no rights, a full disk), a folder in the data folder, with a log line. Null
    /// (logged) when neither can be made.
    /// </summary>
    public static string? Folder(DataPaths paths, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(log);
        if (TryMake(paths.PicturesFolder, out var problem))
        {
            return paths.PicturesFolder;
        }

        var fallback = Path.Combine(paths.DataFolder, FallbackFolderName);
        if (TryMake(fallback, out var fallbackProblem))
        {
            log.Warning($"The pictures folder '{paths.PicturesFolder}' cannot be made ({problem}); photos go to '{fallback}'.");
            return fallback;
        }

        log.Error($"Photos cannot be saved: neither '{paths.PicturesFolder}' ({problem}) nor '{fallback}' ({fallbackProblem}) can be made.");
        return null;
    }

    /// <summary>A path in <paramref name="folder"/> for a photo taken at <paramref name="when"/> that names no existing
    /// file: the time stamp, then "-2", "-3" and so on for further photos in the same second.</summary>
    public static string NewFile(string folder, DateTime when)
    {
        var stamp = "Talon-" + when.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stamp + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        }

        return path;
    }

    private static bool TryMake(string folder, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
