/*
 * Lets a storage test break or watch single steps of a save while the rest goes to the disk
 * through OsStorageFiles. A hook is asked before its step and returns the exception to throw, or
 * null to let the step run, so a refused step changes nothing on disk. Hooks can be replaced in
 * the middle of a test, to bring a failed disk back.
 */
using Talon.Engine.Storage;

namespace Talon.Engine.Tests.Storage;

/// <summary>The real file system with chosen steps made to fail.</summary>
public sealed class FaultyFiles : IStorageFiles
{
    public Func<string, Exception?> OnCreateDirectory { get; set; } = _ => null;

    public Func<string, Exception?> OnCreate { get; set; } = _ => null;

    /// <summary>
    /// Gets the source and target paths while the source is still in place, so a hook can read what
    /// is about to be renamed.
    /// </summary>
    public Func<string, string, Exception?> OnRename { get; set; } = (_, _) => null;

    public void CreateDirectory(string path) => Throw(OnCreateDirectory(path), () => OsStorageFiles.Instance.CreateDirectory(path));

    public bool Exists(string path) => OsStorageFiles.Instance.Exists(path);

    public byte[] ReadAllBytes(string path) => OsStorageFiles.Instance.ReadAllBytes(path);

    public Stream Create(string path)
    {
        var fault = OnCreate(path);
        if (fault != null)
        {
            throw fault;
        }

        return OsStorageFiles.Instance.Create(path);
    }

    public void FlushToDisk(Stream stream) => OsStorageFiles.Instance.FlushToDisk(stream);

    public void Rename(string from, string to) => Throw(OnRename(from, to), () => OsStorageFiles.Instance.Rename(from, to));

    public void FlushDirectory(string path) => OsStorageFiles.Instance.FlushDirectory(path);

    public void Delete(string path) => OsStorageFiles.Instance.Delete(path);

    public string[] List(string directory, string pattern) => OsStorageFiles.Instance.List(directory, pattern);

    /// <summary>
    /// Takes the real step as a delegate so that it runs only once the hook has allowed it.
    /// </summary>
    private static void Throw(Exception? fault, Action otherwise)
    {
        if (fault != null)
        {
            throw fault;
        }

        otherwise();
    }
}
