using Talon.Engine.Audio;

namespace Talon.Engine.Tests.Audio;

public sealed class DeviceClockTests
{
    // A device taking `rate` frames a second, looked at once a game frame (1/60 s) for `seconds`, after a first burst
    // of `burst` frames (the device filling its own buffer as it opens).
    [Theory]
    [InlineData(44_100, 0, 10, false)]
    [InlineData(48_000, 8_192, 10, false)]
    [InlineData(192_000, 0, 10, false)]
    [InlineData(384_000, 200_000, 10, false)]
    [InlineData(20_000_000, 0, 10, true)]
    [InlineData(2_000_000, 0, 10, true)]
    // Too short a look to judge: a burst alone never counts.
    [InlineData(20_000_000, 0, 1.5, false)]
    [InlineData(48_000, 1_500_000, 1.9, false)]
    public void A_device_is_unclocked_only_when_it_takes_sound_far_faster_than_any_card_plays(double rate, long burst, double seconds, bool unclocked)
    {
        var clock = new DeviceClock();
        for (var t = 0.0; t <= seconds; t += 1.0 / 60)
        {
            clock.Update(burst + (long)(rate * t), t);
        }

        Assert.Equal(unclocked, clock.Unclocked);
    }

    [Fact]
    public void A_stall_of_the_game_or_a_device_that_starts_over_is_no_evidence()
    {
        var clock = new DeviceClock();
        // The game stalled for 5 s: the device kept to its clock meanwhile.
        clock.Update(0, 0);
        clock.Update(48_000 * 5, 5);
        clock.Update(48_000 * 7, 7);
        // The device was opened again: its count starts from nothing.
        clock.Update(0, 7.5);
        clock.Update(48_000 * 3, 10.5);
        Assert.False(clock.Unclocked);
        Assert.InRange(clock.LastRate, 47_000, 49_000);
    }
}
