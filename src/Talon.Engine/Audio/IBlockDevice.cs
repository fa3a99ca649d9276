namespace Talon.Engine.Audio;

/// <summary>A sound device that takes the mix in blocks of a fixed size (a stream with two halves, say).</summary>
public interface IBlockDevice
{
    /// <summary>True while the device has room for one more block.</summary>
    bool HasRoom { get; }

    /// <summary>Hands the device one block of interleaved stereo frames.</summary>
    void Submit(ReadOnlySpan<float> block);
}
