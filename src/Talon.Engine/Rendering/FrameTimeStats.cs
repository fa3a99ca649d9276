namespace Talon.Engine.Rendering;

/// <summary>
/// The last few seconds of frame times, for the frame-time overlay and the log's summaries: frames a second, and
/// the median and 99th percentile of the frame time over a window of recent seconds. Adding a frame allocates
/// nothing; the figures are worked out on request (a sort of at most <see cref="Capacity"/> values).
/// </summary>
public sealed class FrameTimeStats
{
    /// <summary>Frames kept (ten seconds at 120 frames a second).</summary>
    public const int Capacity = 1200;

    private readonly float[] _work = new float[Capacity];
    private readonly float[] _interval = new float[Capacity];
    private readonly float[] _sorted = new float[Capacity];
    private int _next;
    private int _count;

    /// <summary>Frames added so far.</summary>
    public long Total { get; private set; }

    /// <summary>Adds a frame: the milliseconds it took to make and show (<paramref name="workMs"/>) and the seconds
    /// since the frame before was shown (<paramref name="intervalSeconds"/>, waiting included).</summary>
    public void Add(float workMs, float intervalSeconds)
    {
        _work[_next] = workMs;
        _interval[_next] = intervalSeconds;
        _next = (_next + 1) % Capacity;
        _count = Math.Min(_count + 1, Capacity);
        Total++;
    }

    /// <summary>Forgets every frame (a new run of measurement).</summary>
    public void Clear()
    {
        _next = 0;
        _count = 0;
    }

    /// <summary>The figures over the frames of the last <paramref name="seconds"/> (by their intervals).</summary>
    public FrameSummary Summarise(float seconds)
    {
        var n = 0;
        var elapsed = 0f;
        for (var i = 0; i < _count && elapsed < seconds; i++)
        {
            var at = (_next - 1 - i + Capacity) % Capacity;
            _sorted[n++] = _work[at];
            elapsed += _interval[at];
        }

        if (n == 0)
        {
            return default;
        }

        Array.Sort(_sorted, 0, n);
        return new FrameSummary(n, elapsed > 0f ? n / elapsed : 0f, _sorted[n / 2], _sorted[Rank(n, 0.99f)], _sorted[n - 1]);
    }

    /// <summary>The index of a percentile in a sorted run of <paramref name="n"/> values (nearest rank).</summary>
    public static int Rank(int n, float fraction) => Math.Clamp((int)MathF.Ceiling(fraction * n) - 1, 0, n - 1);
}
