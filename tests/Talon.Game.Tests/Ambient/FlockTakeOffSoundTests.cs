/*
 * Checks the sound a pigeon flock makes when a threat puts it to flight: that it plays once, from
 * the right side, and fades with distance. Flock builds a scene with a feeding flock and a distant
 * threat, and taps the audio mixer with Ears, which adds up the energy of each channel. The tests
 * step the host, move the threat over the birds, step again and compare the totals.
 */
using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Game.Ambient;
using Xunit;

namespace Talon.Game.Tests.Ambient;

public sealed class FlockTakeOffSoundTests
{
    // Sums each channel's energy over what was mixed.
    private sealed class Ears : IMixTap
    {
        public double Left { get; private set; }

        public double Right { get; private set; }

        /// <summary>
        /// Samples alternate left and right, and the loop bound skips an odd one at the end. Totals
        /// are never reset, so they cover everything mixed since the tap was set.
        /// </summary>
        public void Write(ReadOnlySpan<float> stereo, int rate)
        {
            for (var i = 0; i + 1 < stereo.Length; i += 2)
            {
                Left += stereo[i] * stereo[i];
                Right += stereo[i + 1] * stereo[i + 1];
            }
        }
    }

    // A flock feeding at `at`, heard from the origin facing +Z (right is +X), and a threat far away.
    private static (GameHost Host, FlockTakeOffSound Sound, Transform Threat, Ears Ears) Flock(Vector3 at)
    {
        var host = new GameHost();
        var mixer = AudioSystem.Install(host);
        var ears = new Ears();
        mixer.Tap = ears;
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        FlockTakeOffSound sound = null!;
        Transform threat = null!;
        host.Scenes.Register("a", s =>
        {
            threat = s.CreateObject("eagle").Transform;
            threat.Position = new Vector3(0f, 0f, -500f);
            var food = s.CreateObject("seeds");
            food.Transform.Position = at;
            var flock = s.CreateObject("flock");
            flock.Transform.Position = at;
            var pigeons = flock.AddComponent<PigeonFlockScript>();
            // Three by one by four makes twelve birds, enough to tell one shared flurry from a
            // sound per bird.
            pigeons.maxXNum = 3;
            pigeons.maxYNum = 1;
            pigeons.maxZNum = 4;
            pigeons.pigeonFood = food;
            var t = threat;
            pigeons.pigeonPrefab = new ObjectTemplate("pigeon", go =>
            {
                var c = go.AddComponent<PigeonCharacter>();
                c.threat = t;
            });
            sound = flock.AddComponent<FlockTakeOffSound>();
            sound.flock = pigeons;
        });
        host.Start("a");
        return (host, sound, threat, ears);
    }

    [Theory]
    [InlineData(-25f)]
    [InlineData(25f)]
    public void A_flock_flushed_by_the_eagle_is_heard_once_from_its_own_side(float x)
    {
        var (host, sound, threat, ears) = Flock(new Vector3(x, 0f, 10f));
        using var _ = host;
        host.StepSeconds(3f, 1f / 60f);
        // Silence has to be exact here: with the threat about 500 units away, any energy would
        // mean a sound without cause and would also spoil the totals compared below.
        Assert.Equal(0, sound.TakeOffs);
        Assert.Equal(0, ears.Left + ears.Right);

        // The eagle sweeps in over the flock: the birds rise within a frame or two and make one flurry between them.
        threat.Position = new Vector3(x, 6f, 10f);
        host.StepSeconds(2f, 1f / 60f);
        Assert.Equal(1, sound.TakeOffs);
        var near = x < 0 ? ears.Left : ears.Right;
        var far = x < 0 ? ears.Right : ears.Left;
        // These are sums of squares, so a factor of 3 in energy is only about 1.7 in amplitude.
        Assert.True(near > 3 * far, $"left {ears.Left:g3}, right {ears.Right:g3}");
    }

    [Fact]
    public void A_flock_further_away_is_quieter_and_one_out_of_range_is_not_heard()
    {
        // Each distance gets a fresh host, since the totals accumulate. The flock sits straight
        // ahead, so only distance differs between the runs, and adding both channels leaves
        // panning out of it.
        double Heard(float distance)
        {
            var (host, _, threat, ears) = Flock(new Vector3(0f, 0f, distance));
            using var _h = host;
            host.Step(5, 1f / 60f);
            threat.Position = new Vector3(0f, 5f, distance);
            host.StepSeconds(2f, 1f / 60f);
            return ears.Left + ears.Right;
        }

        var near = Heard(12f);
        var far = Heard(50f);
        // Four times the energy is twice the amplitude. The second condition keeps a silent far
        // flock from passing as merely quieter.
        Assert.True(near > 4 * far && far > 0, $"near {near:g3}, far {far:g3}");
        Assert.Equal(0, Heard(150f));
    }
}
