using Talon.Desktop.Audio;
using Talon.Engine.Audio;
using Talon.Game.Autopilot;
using Talon.Game.Scenes;

namespace Talon.Desktop.Tests;

/// <summary>The window's sound path against a run with no window: the same seeded run makes the same mix.</summary>
public sealed class SoundPathTests
{
    private sealed class Recording : IMixTap
    {
        public List<float> Samples { get; } = [];

        public List<float[]> Blocks { get; } = [];

        public void Write(ReadOnlySpan<float> stereo, int rate)
        {
            Samples.AddRange(stereo);
            Blocks.Add(stereo.ToArray());
        }
    }

    // A seeded autopilot run of a level, 1/60 s a frame as fast as it goes, its mix recorded; with the window's
    // sound device when asked, and what was handed to the device.
    private static (float[] Mix, List<float[]> Fed, bool Opened) Play(bool withDevice, int frames)
    {
        Talon.Game.Music.MusicScore.Get();
        var root = Directory.CreateTempSubdirectory("talon-sound-").FullName;
        try
        {
            using var host = AutoplayRunner.CreateHost(0, 2, root, seed: 2026);
            var recording = new Recording();
            AudioSystem.Install(host).Tap = recording;
            var device = new Recording();
            using var output = withDevice ? RaylibAudioOutput.Install(host) : null;
            // A null device is closed after a while (it takes sound faster than it plays): what counts is that it opened.
            var opened = output?.IsOpen == true;
            if (output != null)
            {
                output.DeviceTap = device;
            }

            AutoPilot.Install(host);
            host.Start(GameScenes.GamePlay);
            for (var i = 0; i < frames; i++)
            {
                host.RunFrame(1f / 60f);
            }

            return (recording.Samples.ToArray(), device.Blocks, opened);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static int IndexOf(float[] mix, float[] block, int from)
    {
        for (var at = from; at + block.Length <= mix.Length; at += 2)
        {
            if (mix[at] == block[0] && mix.AsSpan(at, block.Length).SequenceEqual(block))
            {
                return at;
            }
        }

        return -1;
    }

    [SoundDeviceFact]
    public void A_seeded_run_makes_the_same_mix_through_the_sound_device_as_headless_and_the_device_plays_it_in_order()
    {
        const int frames = 480;
        var (headless, _, _) = Play(withDevice: false, frames);
        var (windowed, fed, opened) = Play(withDevice: true, frames);

        Assert.True(opened, "the sound device did not open");
        Assert.Equal(frames * (AudioClip.DefaultSampleRate / 60) * 2, headless.Length);
        Assert.True(headless.Max(MathF.Abs) > 0.01f, "the level is heard");
        Assert.True(headless.AsSpan().SequenceEqual(windowed), "the same run sounds the same with a sound device");

        // Run faster than the device plays, so it gets part of the mix: each block a stretch of it, in order.
        Assert.True(fed.Count >= 2, $"{fed.Count} blocks reached the device");
        var from = 0;
        foreach (var block in fed)
        {
            var at = IndexOf(headless, block, from);
            Assert.True(at >= from, $"a block handed to the device is not the mix after {from / 2} frames");
            from = at + block.Length;
        }
    }
}
