namespace Talon.Engine.Rendering;

/// <summary>One photo asked of an <see cref="IPhotoCapture"/>: where it goes, and how writing it went once it is done.</summary>
public sealed class PhotoShot
{
    /// <summary>A shot to be written to <paramref name="path"/>.</summary>
    public PhotoShot(string path) => Path = path;

    /// <summary>The PNG file the shot is written to.</summary>
    public string Path { get; }

    /// <summary>True once the capture has written the file or given up.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the file was written.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Why the file could not be written, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The capture wrote the file.</summary>
    public void Complete()
    {
        IsDone = true;
        Succeeded = true;
    }

    /// <summary>The capture could not write the file, for <paramref name="reason"/>.</summary>
    public void Fail(string reason)
    {
        IsDone = true;
        Succeeded = false;
        Error = reason;
    }
}
