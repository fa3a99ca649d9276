namespace Talon.Engine.UI;

/// <summary>A list of listeners that take a value (a slider's new value), run in the order they were added.</summary>
/// <typeparam name="T">The value passed to listeners.</typeparam>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    // PERF: what Invoke runs, made when the listeners change (usually as a screen is built) rather than at the first change.
    private Action<T>[] _snapshot = [];

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _snapshot = _listeners.ToArray();
    }

    /// <summary>Removes the first registration of a listener.</summary>
    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
        {
            _snapshot = _listeners.ToArray();
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = [];
    }

    /// <summary>Runs every listener with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in _snapshot)
        {
            listener(value);
        }
    }
}
