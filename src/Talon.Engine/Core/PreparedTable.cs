namespace Talon.Engine.Core;

/// <summary>
/// PERF: values made once and looked up by a whole number, so what a frame shows for a number that changes in play
/// (a clock, a speed read-out, a floating damage number, an objective's log line, a reward's counting-in) already
/// exists instead of being built that frame.
/// </summary>
/// <remarks>
/// The keys are 0, <c>step</c>, 2 × <c>step</c> and so on. <see cref="Prepare(int)"/> and <see cref="PrepareUpTo"/>
/// make entries ahead, at a level's build or start, and make room for them; a lookup finds them without making
/// anything. A key that was not made ahead is made by the lookup and kept when there is room for it already; a key
/// with no room (negative, between steps, or past what was prepared) is made each time, as it would be without the
/// table. The entries live as long as the table: a static table keeps them for the process, growing to the largest
/// range any level asked for. Lookups from other threads see the entries as they were or as they are; only the
/// game's thread prepares.
/// </remarks>
/// <typeparam name="T">What is kept for each key (a string, or a text tween's prepared texts).</typeparam>
public sealed class PreparedTable<T>
    where T : class
{
    private readonly Func<int, T> _make;
    private readonly int _step;
    private readonly int _maxSlots;
    private T?[] _made = [];

    /// <summary>A table whose entry for a key is <paramref name="make"/>(key).</summary>
    /// <param name="make">Makes the entry of a key; the same key always gives an equal entry.</param>
    /// <param name="step">The keys that are kept are the multiples of this (10 for a read-out in tens).</param>
    /// <param name="maxKey">The largest key ever kept: preparing past it prepares up to it.</param>
    public PreparedTable(Func<int, T> make, int step = 1, int maxKey = 1 << 20)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfLessThan(step, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(maxKey);
        _make = make;
        _step = step;
        _maxSlots = maxKey / step + 1;
    }

    /// <summary>Keys with room in the table: 0 up to (this − 1) × step.</summary>
    public int Slots => _made.Length;

    /// <summary>The entry for <paramref name="key"/>: the one made ahead, or one made now.</summary>
    public T this[int key]
    {
        get
        {
            var made = _made;
            if (!TrySlot(key, out var slot) || slot >= made.Length)
            {
                return _make(key);
            }

            return made[slot] ??= _make(key);
        }
    }

    /// <summary>Makes the entry for <paramref name="key"/> now (with room for every key below it).</summary>
    public void Prepare(int key)
    {
        if (TrySlot(key, out var slot) && slot < _maxSlots)
        {
            Grow(slot + 1);
            _made[slot] ??= _make(key);
        }
    }

    /// <summary>Makes the entries for every key from 0 to <paramref name="lastKey"/> now.</summary>
    public void PrepareUpTo(int lastKey)
    {
        if (lastKey < 0)
        {
            return;
        }

        var slots = Math.Min(lastKey / _step + 1, _maxSlots);
        Grow(slots);
        var made = _made;
        for (var slot = 0; slot < slots; slot++)
        {
            made[slot] ??= _make(slot * _step);
        }
    }

    private bool TrySlot(int key, out int slot)
    {
        slot = key / _step;
        return key >= 0 && key % _step == 0;
    }

    // A new, larger array is filled before it is put in place, so a lookup meanwhile sees the old one whole.
    private void Grow(int slots)
    {
        if (slots <= _made.Length)
        {
            return;
        }

        var larger = new T?[slots];
        Array.Copy(_made, larger, _made.Length);
        _made = larger;
    }
}
