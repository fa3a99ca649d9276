namespace Talon.Engine.Audio;

/// <summary>Takes every block of the finished mix (a recording of the run to a file).</summary>
public interface IMixTap
{
    /// <summary>One block of interleaved stereo frames at <paramref name="rate"/> frames a second.</summary>
    void Write(ReadOnlySpan<float> stereo, int rate);
}
