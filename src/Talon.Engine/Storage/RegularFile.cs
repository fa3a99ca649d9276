using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Talon.Engine.Storage;

/// <summary>
/// Reads the game's own small files safely: only a regular file is read (a link only when it leads to one), a device,
/// a FIFO, a socket or a folder in its place is refused without an open that could block or a read that never ends,
/// and a file over the size limit is refused before it is read.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The largest file the game reads back (its own files are a few kilobytes).</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxBufferSize = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;

    // Linux open(2) flags (the same on x86-64 and arm64).
    private const int ReadOnlyNonBlocking = 0x800 /* O_NONBLOCK */ | 0x100 /* O_NOCTTY */ | 0x80000 /* O_CLOEXEC */;

    private static bool _noStatx;

    /// <summary>True when anything at all is at <paramref name="path"/>: a file, a folder, a special file or a link (even a broken one).</summary>
    public static bool EntryExists(string path)
    {
        if (File.Exists(path) || Directory.Exists(path))
        {
            return true;
        }

        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The whole content of the regular file at <paramref name="path"/>. Throws <see cref="FileNotFoundException"/>
    /// when there is nothing there (or a link that leads nowhere), <see cref="NotRegularFileException"/> for anything
    /// that is not a regular file or is over <paramref name="maxBytes"/>, and <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> for what the disk refuses.
    /// </summary>
    public static byte[] Read(string path, int maxBytes = MaxBytes)
    {
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            try
            {
                return ReadOnLinux(path, maxBytes);
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than statx: fall back on what .NET can tell.
                _noStatx = true;
            }
        }

        return ReadPortable(path, maxBytes);
    }

    private static byte[] ReadOnLinux(string path, int maxBytes)
    {
        // Look before opening: a FIFO or a device is never opened at all.
        Span<byte> status = stackalloc byte[StatxBufferSize];
        if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, ref MemoryMarshal.GetReference(status)) != 0)
        {
            throw ErrorFor(path, Marshal.GetLastPInvokeError());
        }

        CheckKind(path, status, maxBytes);

        // Open without blocking (in case it was swapped for a FIFO since), then check what was opened.
        var fd = Open(path, ReadOnlyNonBlocking);
        if (fd < 0)
        {
            throw ErrorFor(path, Marshal.GetLastPInvokeError());
        }

        using var handle = new SafeFileHandle((nint)fd, ownsHandle: true);
        if (Statx(fd, "", AtEmptyPath, StatxType | StatxSize, ref MemoryMarshal.GetReference(status)) != 0)
        {
            throw ErrorFor(path, Marshal.GetLastPInvokeError());
        }

        CheckKind(path, status, maxBytes);
        return ReadAll(path, handle, maxBytes);
    }

    private static void CheckKind(string path, ReadOnlySpan<byte> status, int maxBytes)
    {
        var mode = BitConverter.ToUInt16(status[ModeOffset..]);
        var size = BitConverter.ToInt64(status[SizeOffset..]);
        switch (mode & TypeMask)
        {
            case TypeRegular:
                if (size > maxBytes)
                {
                    throw new NotRegularFileException(path, $"it is larger than {maxBytes / (1024 * 1024)} MB ({size} bytes)");
                }

                return;
            case TypeDirectory:
                throw new NotRegularFileException(path, "a folder is in its place");
            default:
                throw new NotRegularFileException(path, "it is not a regular file (a device, a FIFO or a socket)");
        }
    }

    private static byte[] ReadPortable(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        FileSystemInfo target = info;
        if (info.LinkTarget != null)
        {
            target = info.ResolveLinkTarget(returnFinalTarget: true) ?? throw new FileNotFoundException($"'{path}' is a link that leads nowhere", path);
        }

        if (Directory.Exists(target.FullName))
        {
            throw new NotRegularFileException(path, "a folder is in its place");
        }

        if (!File.Exists(target.FullName))
        {
            throw new FileNotFoundException($"'{path}' does not exist", path);
        }

        var length = new FileInfo(target.FullName).Length;
        if (length > maxBytes)
        {
            throw new NotRegularFileException(path, $"it is larger than {maxBytes / (1024 * 1024)} MB ({length} bytes)");
        }

        if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            // No file type to look at before opening here: open without blocking, so a FIFO reads as empty and a
            // device that never ends stops at the size limit.
            var flags = OperatingSystem.IsMacOS() ? 0x4 /* O_NONBLOCK */ | 0x20000 /* O_NOCTTY */ | 0x1000000 /* O_CLOEXEC */
                : 0x4 /* O_NONBLOCK */ | 0x8000 /* O_NOCTTY */ | 0x100000 /* O_CLOEXEC */;
            var fd = Open(path, flags);
            if (fd < 0)
            {
                throw new IOException($"'{path}' cannot be read (errno {Marshal.GetLastPInvokeError()})");
            }

            using var raw = new SafeFileHandle((nint)fd, ownsHandle: true);
            return ReadAll(path, raw, maxBytes);
        }

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadAll(path, handle, maxBytes);
    }

    private static byte[] ReadAll(string path, SafeFileHandle handle, int maxBytes)
    {
        // Read to the end, never past the limit (the file may grow while it is read).
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw new NotRegularFileException(path, $"it is larger than {maxBytes / (1024 * 1024)} MB");
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
            }

            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
            {
                return buffer[..total];
            }

            total += read;
        }
    }

    private static IOException ErrorFor(string path, int errno) => errno switch
    {
        2 /* ENOENT */ or 20 /* ENOTDIR */ => new FileNotFoundException($"'{path}' does not exist", path),
        13 /* EACCES */ or 1 /* EPERM */ => new IOException($"'{path}' cannot be read: permission denied", new UnauthorizedAccessException()),
        6 /* ENXIO */ => new NotRegularFileException(path, "it is not a regular file (a socket or a device)"),
        40 /* ELOOP */ => new NotRegularFileException(path, "it is a loop of links"),
        _ => new IOException($"'{path}' cannot be read (errno {errno})"),
    };

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directoryFd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}

/// <summary>Something other than a regular file of a sensible size is where a file of the game belongs.</summary>
public sealed class NotRegularFileException(string path, string reason) : IOException($"'{path}': {reason}")
{
    /// <summary>Why the file was refused.</summary>
    public string Reason { get; } = reason;
}
