using System.Runtime.InteropServices;

namespace Talon.Engine.Storage;

/// <summary>The real file system.</summary>
public sealed partial class OsStorageFiles : IStorageFiles
{
    /// <summary>The shared instance.</summary>
    public static OsStorageFiles Instance { get; } = new();

    /// <inheritdoc />
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <inheritdoc />
    public bool Exists(string path) => RegularFile.EntryExists(path);

    /// <inheritdoc />
    public byte[] ReadAllBytes(string path) => RegularFile.Read(path);

    /// <inheritdoc />
    public Stream Create(string path)
    {
        // Whatever is in the way (a leftover, or a link planted to send the write elsewhere) is removed, never
        // followed: the file is made new and exclusively, so it is always a fresh file in this folder.
        if (new FileInfo(path).LinkTarget != null || File.Exists(path))
        {
            File.Delete(path);
        }

        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
    }

    /// <inheritdoc />
    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    /// <inheritdoc />
    public void Rename(string from, string to)
    {
        if (Directory.Exists(from))
        {
            // Only moving a folder (or a link to one) aside out of a file's place: the new name is a fresh one.
            Directory.Move(from, to);
            return;
        }

        File.Move(from, to, overwrite: true);
    }

    /// <inheritdoc />
    public void FlushDirectory(string path)
    {
        // .NET has no call for this; without it a rename can be lost on power failure on Linux file systems.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        var fd = Open(path, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            throw new IOException($"Cannot open folder '{path}' to flush it (errno {Marshal.GetLastPInvokeError()}).");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"Cannot flush folder '{path}' (errno {Marshal.GetLastPInvokeError()}).");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <inheritdoc />
    public bool IsFolder(string path) => Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null;

    /// <inheritdoc />
    public void Delete(string path) => File.Delete(path);

    /// <inheritdoc />
    public string[] List(string directory, string pattern) =>
        Directory.Exists(directory) ? Directory.GetFileSystemEntries(directory, pattern) : Array.Empty<string>();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
