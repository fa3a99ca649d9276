namespace Talon.Engine.Audio;

/// <summary>
/// Hands the mix, made on the game's frames into a <see cref="MixQueue"/>, to a device that takes it in blocks, so
/// what the device plays is exactly what a recording of the run holds, the same with a device or without one. It
/// starts once two blocks are queued (the device's whole buffer, so the first frames do not run dry), gives a block
/// whenever the device has room, and never lets the sound lag behind the game: a backlog (after a stall longer than
/// the game's longest frame, or from a device whose clock runs slower than the game's) is dropped, oldest first.
/// </summary>
public sealed class DeviceFeeder
{
    private readonly MixQueue _queue;
    private readonly float[] _block;
    private bool _started;

    /// <summary>A feeder of blocks of <paramref name="blockFrames"/> stereo frames from <paramref name="queue"/>.</summary>
    public DeviceFeeder(MixQueue queue, int blockFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(queue.Capacity, 4 * blockFrames, nameof(queue));
        _queue = queue;
        _block = new float[blockFrames * 2];
    }

    /// <summary>Frames in a block.</summary>
    public int BlockFrames => _block.Length / 2;

    /// <summary>Blocks handed to the device so far.</summary>
    public long BlocksFed { get; private set; }

    /// <summary>
    /// Called once a frame, after the frame's mix was queued (<paramref name="framesThisFrame"/> of it): gives the
    /// device what it has room for (at most two blocks), then drops any backlog.
    /// </summary>
    public void Feed(IBlockDevice device, int framesThisFrame)
    {
        if (!_started)
        {
            if (_queue.Count < 2 * BlockFrames)
            {
                return;
            }

            _started = true;
        }

        for (var i = 0; i < 2 && device.HasRoom && _queue.TryRead(_block); i++)
        {
            device.Submit(_block);
            BlocksFed++;
        }

        // With the device full, a block and a frame queued is the most there is in steady play; one more block than
        // that is a backlog, and all but a part of a block of it goes.
        if (!device.HasRoom && _queue.Count > (2 * BlockFrames) + framesThisFrame)
        {
            _queue.Skip(_queue.Count - (BlockFrames / 2));
        }
    }
}
