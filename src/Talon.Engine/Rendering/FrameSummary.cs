namespace Talon.Engine.Rendering;

/// <summary>Frame-time figures over a window of recent frames.</summary>
/// <param name="Frames">Frames in the window.</param>
/// <param name="FramesPerSecond">Frames shown a second over the window.</param>
/// <param name="MedianMs">Median milliseconds a frame took to make and show.</param>
/// <param name="P99Ms">99th percentile of the same.</param>
/// <param name="WorstMs">The slowest frame of the window.</param>
public readonly record struct FrameSummary(int Frames, float FramesPerSecond, float MedianMs, float P99Ms, float WorstMs);
