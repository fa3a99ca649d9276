namespace Talon.Engine.Storage;

/// <summary>
/// The file operations a durable commit is made of, one call per step, so tests can fail any step
/// (open, write, flush, rename, folder flush) the way a real disk does.
/// </summary>
public interface IStorageFiles
{
    /// <summary>Creates a folder and its parents.</summary>
    void CreateDirectory(string path);

    /// <summary>True when a file exists.</summary>
    bool Exists(string path);

    /// <summary>Reads a whole file.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Opens a new file for writing, replacing any file of that name.</summary>
    Stream Create(string path);

    /// <summary>Forces a written file's data to the disk.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Atomically replaces <paramref name="to"/> with <paramref name="from"/>.</summary>
    void Rename(string from, string to);

    /// <summary>Forces a folder's entries (a rename) to the disk.</summary>
    void FlushDirectory(string path);

    /// <summary>Deletes a file if it exists.</summary>
    void Delete(string path);

    /// <summary>Names of the files in a folder matching a pattern (full paths).</summary>
    string[] List(string directory, string pattern);
}
