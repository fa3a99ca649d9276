namespace Talon.Engine.Rendering;

/// <summary>
/// The first start's measurement: the 3D view is drawn at full scale for a few seconds at a quality level (after a
/// second to settle), and the slowest tenth of those frames decides. If it keeps to the target the level stays at
/// full scale; if a smaller scale would bring it there (no smaller than <see cref="SmallestFittingScale"/>, or at
/// any scale down to the controller's smallest on the lowest level offered) the level stays with that scale;
/// otherwise the next level down is measured the same way. Fed frame by frame; no clock of its own.
/// </summary>
public sealed class QualityProbe
{
    /// <summary>Seconds of frames left out at the start of each level's turn, and seconds measured after them.</summary>
    public const float SettleSeconds = 1f, MeasureSeconds = 3f;

    /// <summary>A level that needs a smaller scale than this to keep to the target gives way to the one below it.</summary>
    public const float SmallestFittingScale = 0.7f;

    private readonly float[] _frames = new float[2048];
    private readonly int _lowest;
    private readonly float _targetMs;
    private int _count;
    private float _elapsed;

    /// <summary>Starts measuring at level <paramref name="start"/>, going no lower than <paramref name="lowest"/>.</summary>
    public QualityProbe(int start, int lowest, float targetMs)
    {
        Level = Math.Max(start, lowest);
        _lowest = lowest;
        _targetMs = targetMs;
    }

    /// <summary>The level to draw at now (and, once <see cref="Done"/>, the level chosen).</summary>
    public int Level { get; private set; }

    /// <summary>The scale chosen (1 until <see cref="Done"/>).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>True once a level and scale are chosen.</summary>
    public bool Done { get; private set; }

    /// <summary>The slowest tenth of the last level's measured frames, in milliseconds.</summary>
    public float MeasuredMs { get; private set; }

    /// <summary>Takes one frame drawn at full scale at <see cref="Level"/>.</summary>
    public void AddFrame(float workMs, float intervalSeconds)
    {
        if (Done || !float.IsFinite(workMs) || !float.IsFinite(intervalSeconds))
        {
            return;
        }

        _elapsed += intervalSeconds;
        if (_elapsed < SettleSeconds)
        {
            return;
        }

        if (_count < _frames.Length)
        {
            _frames[_count++] = workMs;
        }

        if (_elapsed < SettleSeconds + MeasureSeconds || _count < RenderScaleController.MinimumFrames)
        {
            return;
        }

        Array.Sort(_frames, 0, _count);
        MeasuredMs = _frames[FrameTimeStats.Rank(_count, 0.9f)];
        _count = 0;
        _elapsed = 0f;
        var fit = MeasuredMs <= _targetMs ? 1f : MathF.Sqrt(0.9f * _targetMs / MeasuredMs);
        if (fit >= SmallestFittingScale || Level <= _lowest)
        {
            Scale = Math.Clamp(MathF.Floor(fit / RenderScaleController.Step + 1e-3f) * RenderScaleController.Step, RenderScaleController.MinScale, RenderScaleController.MaxScale);
            Done = true;
            return;
        }

        Level--;
    }
}
