using Talon.Engine.UI;

namespace Talon.Game.Ads;

/// <summary>
/// A picture painted once per process on a worker: its copies, largest first, each half the one before. The game's
/// thread asks <see cref="IsReady"/> and never waits for the painting; whoever needs the copies at once (a tool, a
/// test) may read <see cref="Copies"/>, which paints them there if no worker has yet.
/// </summary>
public sealed class PaintedPicture
{
    private readonly Lazy<UiSprite[]> _copies;
    private int _begun;
    private volatile bool _failed;

    /// <summary>A picture that <paramref name="paint"/> makes.</summary>
    public PaintedPicture(string name, Func<UiSprite[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        _copies = new Lazy<UiSprite[]>(paint, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The picture's name, for the log.</summary>
    public string Name { get; }

    /// <summary>True once the copies are painted.</summary>
    public bool IsReady => _copies.IsValueCreated;

    /// <summary>True when the painting threw: the picture stays blank.</summary>
    public bool Failed => _failed;

    /// <summary>The copies, largest first; painted on the calling thread if no worker has painted them yet.</summary>
    public IReadOnlyList<UiSprite> Copies => _copies.Value;

    /// <summary>Starts the painting on a worker, the first time only.</summary>
    public void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) != 0)
        {
            return;
        }

        ThreadPool.QueueUserWorkItem(static picture => picture.Paint(), this, preferLocal: false);
    }

    private void Paint()
    {
        try
        {
            _ = _copies.Value;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault in the painting code must not take the game down from a worker; the view shows no picture.
            _failed = true;
        }
    }
}
