using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Talon.Engine.Tests.Storage;

/// <summary>Things that are not a plain file, put where one of the game's files belongs.</summary>
public static class NonRegularFiles
{
    /// <summary>Every kind, for a theory.</summary>
    public static TheoryData<string> Kinds => new()
    {
        "folder", "link to /dev/zero", "FIFO", "socket", "link to a folder", "broken link", "link to itself", "6 MB file",
    };

    /// <summary>Puts a <paramref name="kind"/> at <paramref name="path"/>; dispose the result when done (it holds a socket open).</summary>
    public static IDisposable Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "FIFO":
                Assert.Equal(0, MakeFifo(path, 0x1B6));
                break;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                socket.Listen();
                return socket;
            case "link to a folder":
                var folder = path + "-target";
                Directory.CreateDirectory(folder);
                File.CreateSymbolicLink(path, folder);
                break;
            case "broken link":
                File.CreateSymbolicLink(path, path + "-nowhere");
                break;
            case "link to itself":
                File.CreateSymbolicLink(path, path);
                break;
            case "6 MB file":
                File.WriteAllBytes(path, new byte[6 * 1024 * 1024]);
                break;
            default:
                throw new ArgumentException(kind);
        }

        return new Nothing();
    }

    /// <summary>
    /// Runs <paramref name="action"/> and fails if it does not finish within 20 s (a read that blocks on a FIFO);
    /// a blocked reader is let go by opening <paramref name="fifo"/> for writing.
    /// </summary>
    public static T Within<T>(string fifo, Func<T> action)
    {
        var task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        if (task.Wait(TimeSpan.FromSeconds(20)))
        {
            return task.Result;
        }

        try
        {
            using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }
        catch (IOException)
        {
        }

        throw new Xunit.Sdk.XunitException($"still blocked after 20 s with a FIFO at '{fifo}'");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
