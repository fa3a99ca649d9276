using System.Globalization;
using Talon.Engine.Services;

namespace Talon.Engine.Storage;

/// <summary>
/// One file saved so that a crash or a power cut at any moment leaves either the old or the new content, never a
/// torn one: the new content and a backup of the old are written to temporary files, flushed to disk, renamed into
/// place and the folder flushed. Files that cannot be read are moved aside under a new name, never deleted.
/// The caller decides when to save and keeps the calls on one thread at a time.
/// </summary>
public sealed class DurableFile
{
    private readonly IStorageFiles _files;
    private readonly DebugLog _log;
    private readonly string _what;
    private bool _failing;

    /// <summary>A file <paramref name="fileName"/> in <paramref name="folder"/>, with its backup beside it.</summary>
    /// <param name="folder">The folder the file lives in.</param>
    /// <param name="fileName">The file's name.</param>
    /// <param name="what">What the file holds, capitalised, for log lines ("Preferences", "Settings").</param>
    /// <param name="log">Where problems are told.</param>
    /// <param name="files">The file operations (the real disk when null).</param>
    public DurableFile(string folder, string fileName, string what, DebugLog log, IStorageFiles? files = null)
    {
        _files = files ?? OsStorageFiles.Instance;
        _log = log;
        _what = what;
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, fileName);
        BackupPath = FilePath + ".bak";
    }

    /// <summary>The folder of the file.</summary>
    public string Folder { get; }

    /// <summary>The file.</summary>
    public string FilePath { get; }

    /// <summary>The previous good content, kept beside the file.</summary>
    public string BackupPath { get; }

    /// <summary>What the file holds now as far as this game knows (the backup of the next save); null for nothing good.</summary>
    public byte[]? OnDisk { get; set; }

    /// <summary>True when a file or folder error is one the disk gives (full, read-only, gone), not a bug.</summary>
    public static bool IsDiskProblem(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    /// <summary>Creates the folder; false (with the reason) when it cannot be.</summary>
    public bool TryCreateFolder(out string problem)
    {
        try
        {
            _files.CreateDirectory(Folder);
            problem = "";
            return true;
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads a whole file: true with its bytes, false with a null problem when there is no such file, false with a
    /// problem when it cannot be read.
    /// </summary>
    public bool TryReadBytes(string path, out byte[] bytes, out string? problem)
    {
        bytes = Array.Empty<byte>();
        try
        {
            if (!_files.Exists(path))
            {
                problem = null;
                return false;
            }

            bytes = _files.ReadAllBytes(path);
            problem = null;
            return true;
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
            problem = $"it cannot be read: {(e is NotRegularFileException refused ? refused.Reason : e.Message)}";
            return false;
        }
    }

    /// <summary>Saves <paramref name="content"/> (and the previous content as the backup); false when the disk refused.</summary>
    public bool Commit(byte[] content)
    {
        // Both files are written in full and flushed before either is renamed into place, so a failure at any step
        // leaves the saved file and its backup exactly as they were.
        var mainTemporary = FilePath + ".tmp";
        var backupTemporary = BackupPath + ".tmp";
        try
        {
            if (OnDisk != null)
            {
                WriteDurably(backupTemporary, OnDisk);
            }

            WriteDurably(mainTemporary, content);
            if (OnDisk != null)
            {
                _files.Rename(backupTemporary, BackupPath);
            }

            _files.Rename(mainTemporary, FilePath);
            _files.FlushDirectory(Folder);
            OnDisk = content;
            if (_failing)
            {
                _failing = false;
                _log.Info($"{_what} saved again.");
            }

            return true;
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
            TryDelete(mainTemporary);
            TryDelete(backupTemporary);
            if (!_failing)
            {
                _failing = true;
                _log.Warning($"{_what} not saved ({e.Message}); the last good file is kept, the changes stay in memory and the save is tried again.");
            }

            return false;
        }
    }

    /// <summary>Moves <paramref name="path"/> aside as <c>path.why-stamp</c>; null (logged) when it cannot be moved.</summary>
    public string? KeepAside(string path, string why)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.{why}-{stamp}";
        for (var n = 2; _files.Exists(aside); n++)
        {
            aside = $"{path}.{why}-{stamp}-{n}";
        }

        try
        {
            _files.Rename(path, aside);
            return aside;
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
            _log.Error($"Could not move '{path}' aside ({e.Message}); {_what.ToLowerInvariant()} are kept in memory so it is not overwritten.");
            return null;
        }
    }

    /// <summary>
    /// Tidies the folder at start: deletes temporary files a killed save left behind, and moves a folder in the
    /// backup's place aside (no save could put a backup there otherwise; the file itself is checked as it is read).
    /// </summary>
    public void RemoveStrayTemporaries()
    {
        if (_files.IsFolder(BackupPath) && KeepAside(BackupPath, "corrupt") is { } kept)
        {
            _log.Error($"A folder was in the place of the {_what.ToLowerInvariant()} backup '{BackupPath}'; it was kept as '{kept}'.");
        }

        try
        {
            foreach (var stray in _files.List(Folder, System.IO.Path.GetFileName(FilePath) + "*.tmp"))
            {
                // A link is removed itself, never what it points at; a folder in the way is moved aside.
                TryDelete(stray);
                if (!_files.Exists(stray))
                {
                    _log.Info($"Removed an unfinished {_what.ToLowerInvariant()} write '{System.IO.Path.GetFileName(stray)}'.");
                }
                else if (KeepAside(stray, "stray") is { } aside)
                {
                    _log.Warning($"Something that is not a file was in the place of '{System.IO.Path.GetFileName(stray)}'; it was kept as '{aside}'.");
                }
            }
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
            _log.Warning($"Could not look for unfinished {_what.ToLowerInvariant()} writes ({e.Message}).");
        }
    }

    private void WriteDurably(string path, byte[] content)
    {
        using var stream = _files.Create(path);
        stream.Write(content);
        _files.FlushToDisk(stream);
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
        }
    }
}
