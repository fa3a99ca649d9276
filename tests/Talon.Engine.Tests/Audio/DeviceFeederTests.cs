using Talon.Engine.Audio;

namespace Talon.Engine.Tests.Audio;

public sealed class DeviceFeederTests
{
    private const int Rate = 48_000;
    private const int Block = 2048;

    // A device with a buffer of two blocks that plays them out at its own rate; past the end of what it was given it
    // plays silence. Every frame played is kept (each frame's value in the test is its number in the mix).
    private sealed class TwoHalfDevice : IBlockDevice
    {
        private readonly Queue<float[]> _halves = new();
        private int _at;

        public List<float> Played { get; } = [];

        public int Silent { get; private set; }

        public bool HasRoom => _halves.Count < 2;

        public void Submit(ReadOnlySpan<float> block) => _halves.Enqueue(block.ToArray());

        public void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (_halves.Count == 0)
                {
                    Silent++;
                    continue;
                }

                var half = _halves.Peek();
                Played.Add(half[2 * _at]);
                if (++_at * 2 == half.Length)
                {
                    _halves.Dequeue();
                    _at = 0;
                }
            }
        }
    }

    [Fact]
    public void The_queue_gives_frames_back_in_order_across_its_end_and_drops_the_oldest_when_full()
    {
        var queue = new MixQueue(8);
        var read = new float[6];
        queue.Write([1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6]);
        Assert.True(queue.TryRead(read));
        Assert.Equal([1, 1, 2, 2, 3, 3], read);
        queue.Write([7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13]);
        Assert.Equal(8, queue.Count);
        Assert.Equal(2, queue.Dropped);
        Assert.True(queue.TryRead(read));
        Assert.Equal([6, 6, 7, 7, 8, 8], read);
        Assert.False(queue.TryRead(new float[12]));
        Assert.Equal(5, queue.Count);
    }

    [Fact]
    public void Frames_of_uneven_length_play_without_a_gap_or_a_skip_and_after_a_stall_the_sound_catches_up_with_the_game()
    {
        var queue = new MixQueue(Rate / 2);
        var feeder = new DeviceFeeder(queue, Block);
        var device = new TwoHalfDevice();
        var made = 0;
        var owed = 0.0;

        // One frame of the game: its mix is queued, the feeder runs, and the device plays on for the frame's time.
        void Frame(double seconds, double mixedSeconds)
        {
            owed += mixedSeconds * Rate;
            var frames = (int)owed;
            owed -= frames;
            var mix = new float[frames * 2];
            for (var i = 0; i < frames; i++)
            {
                mix[2 * i] = mix[(2 * i) + 1] = made++;
            }

            queue.Write(mix);
            feeder.Feed(device, frames);
            device.Play((int)(seconds * Rate));
        }

        // Three seconds of frames of 9 to 31 ms.
        for (var i = 0; i < 150; i++)
        {
            var dt = 0.009 + (0.022 * ((i * 7) % 11) / 10.0);
            Frame(dt, dt);
        }

        var startGap = device.Silent;
        Assert.InRange(startGap, 1, 3 * Block);
        for (var i = 0; i < device.Played.Count; i++)
        {
            Assert.Equal(i, device.Played[i]);
        }

        // How far behind the game the device plays: the frames made after the last one it played.
        int Lag() => made - ((int)device.Played[^1] + 1);
        Assert.InRange(Lag(), Block, 3 * Block);

        // A 0.8 s stall: the game counts at most a quarter of a second of it, so more was played than was made.
        Frame(0.8, 0.25);
        for (var i = 0; i < 120; i++)
        {
            Frame(1.0 / 60, 1.0 / 60);
        }

        Assert.InRange(Lag(), Block / 2, 3 * Block);
        Assert.True(queue.Dropped > 0);
        var tail = device.Played.TakeLast(Rate / 2).ToList();
        for (var i = 1; i < tail.Count; i++)
        {
            Assert.Equal(tail[i - 1] + 1, tail[i]);
        }
    }
}
