using System.Globalization;

namespace Talon.Engine.Storage;

/// <summary>
/// Saves and reads one small file the way the preference store does: the new content and a copy of the previous
/// good file (as <c>NAME.bak</c>) are written in full and flushed to disk before either is renamed into place, then
/// the folder is flushed, so a crash at any step leaves a good file behind. A bad file is moved aside, never deleted.
/// </summary>
public sealed class DurableFile
{
    private readonly IStorageFiles _files;
    private byte[]? _onDisk;

    /// <summary>A file named <paramref name="fileName"/> in <paramref name="folder"/>.</summary>
    public DurableFile(string folder, string fileName, IStorageFiles? files = null)
    {
        _files = files ?? OsStorageFiles.Instance;
        Folder = folder;
        Path = System.IO.Path.Combine(folder, fileName);
        BackupPath = Path + ".bak";
    }

    /// <summary>The folder of the file.</summary>
    public string Folder { get; }

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>The copy of the previous good file.</summary>
    public string BackupPath { get; }

    /// <summary>Reads <paramref name="path"/> (the file or its backup); null when it does not exist. Throws on a disk problem.</summary>
    public byte[]? Read(string path) => _files.Exists(path) ? _files.ReadAllBytes(path) : null;

    /// <summary>Tells the writer which content is the good file on disk now (what <see cref="Read"/> gave and was good).</summary>
    public void Adopt(byte[]? content) => _onDisk = content;

    /// <summary>Replaces the file with <paramref name="content"/>, keeping the last good file as the backup. Throws on a disk problem.</summary>
    public void Write(byte[] content)
    {
        var mainTemporary = Path + ".tmp";
        var backupTemporary = BackupPath + ".tmp";
        try
        {
            _files.CreateDirectory(Folder);
            if (_onDisk != null)
            {
                WriteDurably(backupTemporary, _onDisk);
            }

            WriteDurably(mainTemporary, content);
            if (_onDisk != null)
            {
                _files.Rename(backupTemporary, BackupPath);
            }

            _files.Rename(mainTemporary, Path);
            _files.FlushDirectory(Folder);
            _onDisk = content;
        }
        catch (Exception e) when (IsDiskProblem(e))
        {
            TryDelete(mainTemporary);
            TryDelete(backupTemporary);
            throw;
        }
    }

    /// <summary>Moves a bad file aside as <c>PATH.WHY-STAMP</c> and returns the new name. Throws on a disk problem.</summary>
    public string KeepAside(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.{why}-{stamp}";
        for (var n = 2; _files.Exists(aside); n++)
        {
            aside = $"{path}.{why}-{stamp}-{n}";
        }

        _files.Rename(path, aside);
        return aside;
    }

    /// <summary>True for the exceptions a disk gives (full, read-only, missing, refused).</summary>
    public static bool IsDiskProblem(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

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
