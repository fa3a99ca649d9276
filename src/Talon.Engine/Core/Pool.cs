namespace Talon.Engine.Core;

/// <summary>
/// PERF: objects made ahead and used again, so starting something in play (a sequence, a tween, a delayed call, an
/// attack) takes an object that already exists instead of making one.
/// </summary>
/// <remarks>
/// An object's life: made (ahead with the pool, or by <see cref="Take"/> when none is waiting), taken, used, handed
/// back with <see cref="Return"/> once its user is done with it, and waiting again. A taken object belongs to its taker
/// until it comes back; it is returned once, and nothing keeps using it after. The pool keeps at most
/// <c>keep</c> waiting objects (more coming back are left to the collector) and drops them all with
/// <see cref="Clear"/> or with its owner. One thread only: the owner's.
/// </remarks>
/// <typeparam name="T">The objects pooled.</typeparam>
public sealed class Pool<T>
    where T : class
{
    private readonly Func<T> _make;
    private readonly int _keep;
    private readonly Stack<T> _waiting;

    /// <summary>A pool that makes <paramref name="ahead"/> objects now and keeps up to <paramref name="keep"/> waiting.</summary>
    /// <param name="make">Makes a new object.</param>
    /// <param name="ahead">Objects made now, waiting for their first use.</param>
    /// <param name="keep">The most objects kept waiting; at least <paramref name="ahead"/>.</param>
    public Pool(Func<T> make, int ahead, int keep = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(ahead);
        _make = make;
        _keep = Math.Max(keep, ahead);
        _waiting = new Stack<T>(ahead);
        for (var i = 0; i < ahead; i++)
        {
            _waiting.Push(make());
        }
    }

    /// <summary>Objects waiting to be taken.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Objects this pool made when none was waiting (made in play rather than ahead).</summary>
    public int MadeOnDemand { get; private set; }

    /// <summary>A waiting object, or a new one when none is waiting.</summary>
    public T Take()
    {
        if (_waiting.TryPop(out var item))
        {
            return item;
        }

        MadeOnDemand++;
        return _make();
    }

    /// <summary>Hands back an object taken from this pool once its user is done with it.</summary>
    public void Return(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_waiting.Count < _keep)
        {
            _waiting.Push(item);
        }
    }

    /// <summary>Drops the waiting objects; taken ones that come back later are kept again.</summary>
    public void Clear() => _waiting.Clear();
}
