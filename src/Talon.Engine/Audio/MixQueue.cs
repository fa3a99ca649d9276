namespace Talon.Engine.Audio;

/// <summary>
/// The finished mix on its way to a sound device: interleaved stereo frames written as the game's frames make them
/// and read in the device's blocks, first in, first out. It never grows: writing past its capacity drops the oldest
/// frames (a device that stopped taking sound must not hold the game's memory). Made once; reading and writing
/// allocate nothing.
/// </summary>
public sealed class MixQueue
{
    private readonly float[] _ring;
    private int _head;

    /// <summary>A queue that holds at most <paramref name="capacityFrames"/> stereo frames.</summary>
    public MixQueue(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 1);
        _ring = new float[capacityFrames * 2];
    }

    /// <summary>The most frames it holds.</summary>
    public int Capacity => _ring.Length / 2;

    /// <summary>Frames waiting to be read.</summary>
    public int Count { get; private set; }

    /// <summary>Frames dropped so far, unread (written past the capacity, or skipped).</summary>
    public long Dropped { get; private set; }

    /// <summary>Adds the interleaved stereo frames of <paramref name="stereo"/> at the end.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        if (frames > Capacity)
        {
            // Only the newest frames fit.
            Skip(Count);
            Dropped += frames - Capacity;
            stereo = stereo[((frames - Capacity) * 2)..];
            frames = Capacity;
        }

        if (Count + frames > Capacity)
        {
            Skip(Count + frames - Capacity);
        }

        var count = frames * 2;
        var tail = (_head + (Count * 2)) % _ring.Length;
        var first = Math.Min(count, _ring.Length - tail);
        stereo[..first].CopyTo(_ring.AsSpan(tail));
        stereo[first..count].CopyTo(_ring);
        Count += frames;
    }

    /// <summary>Takes exactly <c>stereo.Length / 2</c> frames from the front into <paramref name="stereo"/>; false (and
    /// nothing taken) while fewer are queued.</summary>
    public bool TryRead(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        if (frames > Count)
        {
            return false;
        }

        var first = Math.Min(frames * 2, _ring.Length - _head);
        _ring.AsSpan(_head, first).CopyTo(stereo);
        _ring.AsSpan(0, (frames * 2) - first).CopyTo(stereo[first..]);
        _head = (_head + (frames * 2)) % _ring.Length;
        Count -= frames;
        return true;
    }

    /// <summary>Drops up to <paramref name="frames"/> of the oldest frames unread.</summary>
    public void Skip(int frames)
    {
        frames = Math.Clamp(frames, 0, Count);
        _head = (_head + (frames * 2)) % _ring.Length;
        Count -= frames;
        Dropped += frames;
    }
}
