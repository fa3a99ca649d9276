namespace Talon.Engine.Storage;

/// <summary>
/// The file operations a durable commit is made of, one call per step, so tests can fail any step
/// (open, write, flush, rename, folder flush) the way a real disk does.
/// </summary>
public interface IStorageFiles
{
    /// <summary>Creates a folder and its parents.</summary>
    void CreateDirectory(string path);

    /// <summary>True when anything is at the path: a file, a folder, a special file or a link.</summary>
    bool Exists(string path);

    /// <summary>Reads a whole regular file of a sensible size; anything else is refused with an <see cref="IOException"/>.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Opens a new file for writing: a file or link of that name is removed first (never written through) and the file made exclusively.</summary>
    Stream Create(string path);

    /// <summary>Forces a written file's data to the disk.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Atomically replaces <paramref name="to"/> with <paramref name="from"/>.</summary>
    void Rename(string from, string to);

    /// <summary>Forces a folder's entries (a rename) to the disk.</summary>
    void FlushDirectory(string path);

    /// <summary>True when a real folder (not a link to one) is at the path.</summary>
    bool IsFolder(string path) => false;

    /// <summary>Deletes a file if it exists.</summary>
    void Delete(string path);

    /// <summary>Names of the entries in a folder matching a pattern (full paths), links and folders included.</summary>
    string[] List(string directory, string pattern);
}
