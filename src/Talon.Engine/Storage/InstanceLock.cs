namespace Talon.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: the first holds <c>talon.lock</c> there open with no sharing (an OS lock,
/// flock on Linux and macOS), and a second copy on the same folder cannot open it. The operating system lets go of
/// the lock when the process ends in any way, a kill included, so none is ever left behind.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "talon.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="folder"/>, creating the folder if needed. Null with a reason when
    /// another copy holds it or it cannot be taken; <paramref name="heldElsewhere"/> tells the two apart.</summary>
    public static InstanceLock? TryTake(string folder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Opened, never truncated or written: a second copy that fails here has changed nothing.
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None));
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path))
        {
            heldElsewhere = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <inheritdoc />
    public void Dispose() => _file.Dispose();
}
