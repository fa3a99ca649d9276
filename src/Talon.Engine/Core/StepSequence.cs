using System.Collections;

namespace Talon.Engine.Core;

/// <summary>
/// A sequence for <see cref="Component.StartCoroutine"/> written as numbered steps in one object that can be run
/// again, where an iterator method would make a new object every time it starts. The owner keeps a spare, calls
/// <see cref="Restart"/> (through a method of its own that takes the run's arguments) and starts it; when the run
/// ends or is stopped, <see cref="Release"/> hands the object back.
/// </summary>
public abstract class StepSequence : IEnumerator<Wait>
{
    private int _next = -1;

    /// <summary>The wait after the step just run.</summary>
    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Runs the next step; false once the sequence has ended.</summary>
    public bool MoveNext()
    {
        if (_next < 0)
        {
            return false;
        }

        var step = _next++;
        if (Step(step, out var wait))
        {
            Current = wait;
            return true;
        }

        _next = -1;
        return false;
    }

    /// <summary>Not supported: a sequence starts again through <see cref="Restart"/>.</summary>
    public void Reset() => throw new NotSupportedException();

    /// <summary>Ends the run (the scheduler calls it when the sequence finishes or is stopped) and releases the object once.</summary>
    public void Dispose()
    {
        if (_next == -2)
        {
            return;
        }

        _next = -2;
        Current = default;
        Release();
    }

    /// <summary>Makes the next <see cref="MoveNext"/> run step 0.</summary>
    protected void Restart() => _next = 0;

    /// <summary>Runs step <paramref name="step"/>; true with the wait before the next one, false when the sequence has ended.</summary>
    protected abstract bool Step(int step, out Wait wait);

    /// <summary>Drops what the run held and hands the object back to its owner.</summary>
    protected abstract void Release();
}
