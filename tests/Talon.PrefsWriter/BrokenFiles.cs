using Talon.Engine.Storage;

namespace Talon.PrefsWriter;

/// <summary>Deliberately wrong ways to save, which the crash and power-loss tests must catch.</summary>
public static class BrokenFiles
{
    /// <summary>Writes straight into the live file instead of a temporary one.</summary>
    public static IStorageFiles InPlace(IStorageFiles inner) => new Wrapper(inner)
    {
        MapCreate = path => path.EndsWith(".tmp", StringComparison.Ordinal) ? path[..^4] : path,
        SkipRename = true,
    };

    /// <summary>Deletes the target before moving the new file in, leaving a moment with no file at all.</summary>
    public static IStorageFiles DeleteThenRename(IStorageFiles inner) => new Wrapper(inner) { DeleteFirst = true };

    /// <summary>Never forces data to the disk.</summary>
    public static IStorageFiles SkippedFlush(IStorageFiles inner) => new Wrapper(inner) { SkipFlush = true };

    private sealed class Wrapper(IStorageFiles inner) : IStorageFiles
    {
        public Func<string, string> MapCreate { get; init; } = p => p;

        public bool SkipRename { get; init; }

        public bool DeleteFirst { get; init; }

        public bool SkipFlush { get; init; }

        public void CreateDirectory(string path) => inner.CreateDirectory(path);

        public bool Exists(string path) => inner.Exists(path);

        public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);

        public Stream Create(string path) => inner.Create(MapCreate(path));

        public void FlushToDisk(Stream stream)
        {
            if (!SkipFlush)
            {
                inner.FlushToDisk(stream);
            }
        }

        public void Rename(string from, string to)
        {
            if (SkipRename && from.EndsWith(".tmp", StringComparison.Ordinal) && !inner.Exists(from))
            {
                return;
            }

            if (DeleteFirst)
            {
                inner.Delete(to);
            }

            inner.Rename(from, to);
        }

        public void FlushDirectory(string path) => inner.FlushDirectory(path);

        public void Delete(string path) => inner.Delete(path);

        public string[] List(string directory, string pattern) => inner.List(directory, pattern);
    }
}
