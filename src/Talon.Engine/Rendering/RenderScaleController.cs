namespace Talon.Engine.Rendering;

/// <summary>
/// Chooses the scale of the window the 3D view is drawn at (the interface is always drawn at full size) so frames
/// keep to the target frame time. It looks at the frames of the last second or so (at least
/// <see cref="MinimumFrames"/>) and then decides once: when the slowest tenth of them took longer than the target
/// (for two seconds in a row, or once by a quarter) it steps down, by as much as the overshoot asks for (at most
/// <see cref="MaxStepDown"/>); when even the slowest tenth
/// left a quarter of the target spare it steps up by <see cref="Step"/>; in between it holds. A step up that has to
/// be taken back within a few seconds is undone alone and doubles the wait before the next one, so a frame time that sits on an edge
/// does not make the picture flicker between two scales. A fixed scale (<see cref="FixedPercent"/>) is used as it
/// is. Plain arithmetic over the times it is given: no clock of its own.
/// </summary>
public sealed class RenderScaleController
{
    /// <summary>The smallest and largest scales.</summary>
    public const float MinScale = 0.5f, MaxScale = 1f;

    /// <summary>Scales are whole multiples of this.</summary>
    public const float Step = 0.05f;

    /// <summary>The largest step down in one decision.</summary>
    public const float MaxStepDown = 0.15f;

    /// <summary>Seconds of frames between decisions.</summary>
    public const float DecisionSeconds = 1f;

    /// <summary>Fewest frames a decision is made on (a very slow spell waits for them).</summary>
    public const int MinimumFrames = 10;

    /// <summary>Slowest tenth above this share of the target: too slow. Below <see cref="RoomShare"/>: room to grow.</summary>
    public const float SlowShare = 1.05f, RoomShare = 0.75f;

    /// <summary>Slowest tenth above this share of the target: frames out of the budget, a step down at once.</summary>
    public const float ClearlySlowShare = 1.25f;

    /// <summary>The shares while <see cref="SyncedToDisplay"/>: a frame that missed a refresh is slow, one that kept
    /// to it (give or take the swap's own jitter) is room.</summary>
    public const float SyncedSlowShare = 1.25f, SyncedRoomShare = 1.1f;

    /// <summary>After a step down, the first wait before a step up, and the longest it grows to.</summary>
    public const float FirstUpWait = 2f, LongestUpWait = 32f;

    /// <summary>A step down this soon after a step up means the step up did not fit.</summary>
    public const float BounceSeconds = 4f;

    private const int WindowCapacity = 256;

    private readonly float[] _window = new float[WindowCapacity];
    private readonly float[] _sorted = new float[WindowCapacity];
    private int _count;
    private float _elapsed;
    private float _auto = MaxScale;
    private float _sinceUp = float.PositiveInfinity;
    private float _sinceDown = float.PositiveInfinity;
    private float _upWait = FirstUpWait;
    private int _fixedPercent;
    private int _slowSeconds;

    /// <summary>Creates a controller for a target frame time in milliseconds.</summary>
    public RenderScaleController(float targetMs) => TargetMs = targetMs;

    /// <summary>The frame time to keep to, in milliseconds.</summary>
    public float TargetMs { get; set; }

    /// <summary>
    /// True while the swap waits for the display's refresh (v-sync): then a frame's time cannot show the room it
    /// leaves, only whether it missed a refresh, so a frame that keeps to the target counts as room and a step up
    /// that misses is taken back (with the growing wait).
    /// </summary>
    public bool SyncedToDisplay { get; set; }

    /// <summary>A fixed scale in percent (50 to 100), or 0 to choose it.</summary>
    public int FixedPercent
    {
        get => _fixedPercent;
        set => _fixedPercent = value <= 0 ? 0 : Math.Clamp(value, (int)(MinScale * 100), (int)(MaxScale * 100));
    }

    /// <summary>The scale to draw the 3D view at now.</summary>
    public float Scale => _fixedPercent > 0 ? _fixedPercent / 100f : _auto;

    /// <summary>The scale chosen automatically (what <see cref="Scale"/> is while no scale is fixed).</summary>
    public float AutoScale => _auto;

    /// <summary>How many times the automatic scale has changed.</summary>
    public int Changes { get; private set; }

    /// <summary>How long a step up now waits after a step down, in seconds.</summary>
    public float UpWait => _upWait;

    /// <summary>
    /// How far the frames have kept missing the target with the scale already at its smallest: one up for each
    /// decision there that was too slow, one down (to no less than 0) for each that was not, back to 0 when the scale
    /// is above its smallest or fixed. Only the quality can help once it keeps growing.
    /// </summary>
    public int SlowAtSmallest { get; private set; }

    /// <summary>Starts again from <paramref name="scale"/> with no frames seen (a new quality, a new window size).</summary>
    public void Reset(float scale)
    {
        _auto = Quantise(scale);
        SlowAtSmallest = 0;
        _count = 0;
        _elapsed = 0f;
        _sinceUp = _sinceDown = float.PositiveInfinity;
    }

    /// <summary>Takes one frame drawn at the current scale: the milliseconds it took to make and show (waiting
    /// for the frame-rate cap left out) and the seconds since the frame before.</summary>
    public void AddFrame(float workMs, float intervalSeconds)
    {
        if (_fixedPercent > 0)
        {
            SlowAtSmallest = 0;
            return;
        }

        if (!float.IsFinite(workMs) || !float.IsFinite(intervalSeconds))
        {
            return;
        }

        if (_count < WindowCapacity)
        {
            _window[_count++] = workMs;
        }

        _elapsed += intervalSeconds;
        _sinceUp += intervalSeconds;
        _sinceDown += intervalSeconds;
        if (_elapsed < DecisionSeconds || _count < MinimumFrames)
        {
            return;
        }

        Array.Copy(_window, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        var slowTenth = _sorted[FrameTimeStats.Rank(_count, 0.9f)];
        _count = 0;
        _elapsed = 0f;

        var slow = slowTenth > TargetMs * (SyncedToDisplay ? SyncedSlowShare : SlowShare);
        // A second just over the line may be a spell of the machine: it takes two in a row, or one well over it
        // (frames out of the budget), to step down.
        _slowSeconds = slow ? _slowSeconds + 1 : 0;
        SlowAtSmallest = _auto > MinScale ? 0 : slow ? SlowAtSmallest + 1 : Math.Max(0, SlowAtSmallest - 1);
        if (slow && _auto > MinScale && (_slowSeconds >= 2 || slowTenth > TargetMs * ClearlySlowShare))
        {
            // The 3D view's cost goes with its pixels, the square of the scale: aim a little under the target.
            var wanted = _auto * MathF.Sqrt(0.9f * TargetMs / slowTenth);
            var next = MathF.Max(MinScale, MathF.Max(_auto - MaxStepDown, QuantiseDown(wanted)));
            if (next >= _auto)
            {
                next = MathF.Max(MinScale, _auto - Step);
            }

            if (_sinceUp < BounceSeconds)
            {
                // The last step up did not fit: take back just that one, and wait longer before trying again.
                _upWait = MathF.Min(LongestUpWait, _upWait * 2f);
                next = MathF.Max(MinScale, _auto - Step);
            }

            Set(next);
            _sinceDown = 0f;
            _slowSeconds = 0;
        }
        else if (slowTenth < TargetMs * (SyncedToDisplay ? SyncedRoomShare : RoomShare) && _auto < MaxScale && _sinceDown >= _upWait)
        {
            Set(MathF.Min(MaxScale, _auto + Step));
            _sinceUp = 0f;
        }
    }

    private void Set(float scale)
    {
        scale = Quantise(scale);
        if (scale != _auto)
        {
            _auto = scale;
            Changes++;
        }
    }

    private static float Quantise(float scale) => Math.Clamp(MathF.Round(scale / Step) * Step, MinScale, MaxScale);

    private static float QuantiseDown(float scale) => MathF.Floor(scale / Step + 1e-3f) * Step;
}
