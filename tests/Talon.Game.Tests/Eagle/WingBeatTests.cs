using System.Numerics;
using Talon.Engine.Audio;
using Talon.Game.Eagle;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Run state")]
public sealed class WingBeatTests
{
    // The energy of each mixed block, so a frame's loudness can be read after it.
    private sealed class Ear : IMixTap
    {
        public double Energy { get; private set; }

        public void Write(ReadOnlySpan<float> stereo, int rate)
        {
            foreach (var x in stereo)
            {
                Energy += x * x;
            }
        }

        public double Take()
        {
            var e = Energy;
            Energy = 0;
            return e;
        }
    }

    private sealed record Trace(List<float> Angles, List<int> BeatFrames, List<double> Loudness);

    // The eagle flies with the wind's bus muted, so what is heard is the effects bus: the wing beats.
    private static (EagleFixture Fixture, EagleWingBeats Beats, Ear Ear) Flying()
    {
        var f = EagleFixture.Create(new Vector3(0f, 40f, 0f));
        var mixer = f.Host.GetService<AudioMixer>()!;
        var ear = new Ear();
        mixer.Tap = ear;
        mixer.SetBusVolume(AudioBus.Ambience, 0f);
        f.FlyUp();
        return (f, f.Eagle.GetComponent<EagleWingBeats>()!, ear);
    }

    private static Trace Record(EagleFixture f, EagleWingBeats beats, Ear ear, int frames)
    {
        var trace = new Trace([], [], []);
        ear.Take();
        for (var i = 0; i < frames; i++)
        {
            var before = beats.Beats;
            f.Step();
            trace.Angles.Add(beats.WingAngle);
            trace.Loudness.Add(ear.Take());
            if (beats.Beats > before)
            {
                trace.BeatFrames.Add(i);
            }
        }

        return trace;
    }

    [Fact]
    public void Each_downstroke_of_the_beating_wings_plays_one_beat_and_a_glide_plays_none()
    {
        var (f, beats, ear) = Flying();
        using var fixture = f;
        f.Input.SetVirtualAxis("Vertical", 1f);
        f.StepSeconds(1f);
        var flapping = Record(f, beats, ear, 200);

        // Four seconds of flapping at a beat every 0.4 to 0.6 s; each beat within three frames of the wing's top, the
        // highest it was over the half-beat around it, and heard: louder just after it than just before.
        Assert.InRange(flapping.BeatFrames.Count, 6, 11);
        foreach (var at in flapping.BeatFrames)
        {
            var from = Math.Max(0, at - 10);
            var to = Math.Min(flapping.Angles.Count - 1, at + 10);
            var top = from;
            for (var i = from; i <= to; i++)
            {
                top = flapping.Angles[i] > flapping.Angles[top] ? i : top;
            }

            Assert.InRange(at - top, 0, 3);
            Assert.True(flapping.Angles[at] < flapping.Angles[top], "the wing is on its way down");
            if (at >= 3 && at + 4 < flapping.Loudness.Count)
            {
                var after = flapping.Loudness[at + 1] + flapping.Loudness[at + 2] + flapping.Loudness[at + 3];
                var earlier = flapping.Loudness[at - 1] + flapping.Loudness[at - 2] + flapping.Loudness[at - 3];
                Assert.True(after > 2 * earlier, $"beat at frame {at}: {after:g3} after against {earlier:g3} before");
            }
        }

        // Gliding: the wings only sway, and nothing is heard once the last beat has rung out.
        f.Input.SetVirtualAxis("Vertical", 0f);
        f.StepSeconds(1.5f);
        var gliding = Record(f, beats, ear, 150);
        Assert.Empty(gliding.BeatFrames);
        Assert.True(gliding.Loudness.Skip(25).Max() < 1e-6, $"the glide is silent: {gliding.Loudness.Skip(25).Max():g3}");
        Assert.True(gliding.Angles.Max() - gliding.Angles.Min() > 1f, "the wings still move a little");
    }

    [Fact]
    public void Slow_motion_spaces_the_beats_out_with_the_wings_and_the_pause_stops_them()
    {
        var (f, beats, ear) = Flying();
        using var fixture = f;
        f.Input.SetVirtualAxis("Vertical", 1f);
        f.StepSeconds(1f);
        static double MeanGap(Trace t) => (t.BeatFrames[^1] - t.BeatFrames[0]) / (double)(t.BeatFrames.Count - 1);
        var normal = MeanGap(Record(f, beats, ear, 150));

        f.Host.Time.SetTestScale(0.5f);
        f.StepSeconds(0.5f);
        var slow = MeanGap(Record(f, beats, ear, 300));
        Assert.InRange(slow / normal, 1.8, 2.2);

        f.Host.Time.SetTestScale(0f);
        f.Step(30);
        var paused = Record(f, beats, ear, 150);
        Assert.Empty(paused.BeatFrames);
        Assert.Equal(paused.Angles[0], paused.Angles[^1]);
        Assert.Equal(0, paused.Loudness.Max());
    }
}
