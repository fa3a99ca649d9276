/*
 * Checks the audio mixer sample by sample: clips with known values are played through AudioSource
 * components on a host, or straight on an AudioMixer, and the mixed stereo buffer is compared with
 * sums worked out by hand. With HasDevice set, the tests pull sound by calling Mix, and the
 * position in a clip moves on by the frames mixed; without it, host steps alone bring a sound to
 * its end. Further tests cover placement in the world, slow motion, the silent-device log line,
 * the limiter and the built-in sound bank.
 */
using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Engine.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// A flat clip makes a mix easy to read: a frame's value is the sum of the clips still playing,
    /// times the volume.
    /// </summary>
    private static AudioClip Constant(string name, float value, int length) => new(name, Enumerable.Repeat(value, length).ToArray());

    // Mixes frames of stereo and gives the left channel, checking a centred mix is the same in both ears.
    private static float[] MixCentred(AudioMixer mixer, int frames)
    {
        // Samples are interleaved, left at 2i and right at 2i + 1. Rounding to four decimals lets
        // the callers compare whole arrays exactly despite float error in the sums.
        var stereo = new float[frames * 2];
        mixer.Mix(stereo);
        var left = Enumerable.Range(0, frames).Select(i => MathF.Round(stereo[2 * i], 4)).ToArray();
        var right = Enumerable.Range(0, frames).Select(i => MathF.Round(stereo[(2 * i) + 1], 4)).ToArray();
        Assert.Equal(left, right);
        return left;
    }

    [Fact]
    public void One_shots_layer_over_the_loop_scaled_by_the_listener_volume()
    {
        using var host = new GameHost();
        var mixer = AudioSystem.Install(host);
        mixer.HasDevice = true;
        host.Scenes.Register("a", _ => { });
        host.Start("a");
        var source = host.Scenes.ActiveScene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Constant("bed", 0.1f, 4);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Constant("shot", 0.2f, 3));
        source.PlayOneShot(Constant("shot2", 0.3f, 2));
        mixer.ListenerVolume = 0.5f;

        // Two frames have all three sounds: (0.1 + 0.2 + 0.3) × 0.5 = 0.3. The shorter shot then
        // ends, giving 0.15, and after the other one the bed alone gives 0.05. Six frames also
        // carry the four-sample bed across its loop point.
        Assert.Equal([0.3f, 0.3f, 0.15f, 0.05f, 0.05f, 0.05f], MixCentred(mixer, 6));
        Assert.True(source.IsPlaying);
        // Both one-shots have given up their voices by now; what is left is the loop.
        Assert.Equal(1, mixer.ActiveVoiceCount);
        source.Stop();
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Without_a_device_sounds_still_end_on_time_and_disabling_a_source_stops_it()
    {
        // HasDevice is left unset and Mix is never called here, so the sound's end has to come
        // from the host's time.
        using var host = new GameHost();
        var mixer = AudioSystem.Install(host);
        host.Scenes.Register("a", _ => { });
        host.Start("a");
        var go = host.Scenes.ActiveScene.CreateObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = SoundBank.Checkpoint;
        source.Play();
        host.StepSeconds(SoundBank.Checkpoint.Length * 0.5f);
        Assert.True(source.IsPlaying);
        // 0.5 and 0.6 of the length add up to 1.1, just past the end.
        host.StepSeconds(SoundBank.Checkpoint.Length * 0.6f);
        Assert.False(source.IsPlaying);

        source.Clip = SoundBank.WindLoop;
        source.Loop = true;
        source.Play();
        // A looping sound would not end by itself, so the voice count can drop to 0 only because
        // the object was disabled.
        go.SetActive(false);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void While_time_stands_still_the_games_effects_wait_where_they_were_and_music_and_new_sounds_play()
    {
        using var host = new GameHost();
        var mixer = AudioSystem.Install(host);
        mixer.HasDevice = true;
        host.Scenes.Register("a", _ => { });
        host.Start("a");
        var scene = host.Scenes.ActiveScene;
        var wings = scene.CreateObject("Wings").AddComponent<AudioSource>();
        wings.Clip = new AudioClip("wings", [0.1f, 0.2f, 0.3f, 0.4f]);
        wings.Loop = true;
        wings.Play();
        var music = scene.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = Constant("music", 0.01f, 8);
        music.Bus = AudioBus.Music;
        music.Loop = true;
        music.Play();
        var first = MixCentred(mixer, 2);

        // Paused by a button whose click is heard; the wings hold at their third sample; a click on the pause panel
        // is heard over the music.
        var click = scene.CreateObject("Click").AddComponent<AudioSource>();
        host.Step(1);
        // Started before the time scale drops to 0, and still expected in the paused mix although
        // it is an effect like the wings.
        click.PlayOneShot(Constant("pause click", 0.25f, 1));
        host.Time.SetTestScale(0f);
        host.Step(1);
        click.PlayOneShot(Constant("click", 0.5f, 1));
        var paused = MixCentred(mixer, 3);
        host.Time.SetTestScale(1f);
        host.Step(1);
        var resumed = MixCentred(mixer, 2);

        Assert.Equal([0.11f, 0.21f], first);
        // The first frame holds both clicks and the music: 0.25 + 0.5 + 0.01 = 0.76. The wings add
        // nothing, and the music goes on alone.
        Assert.Equal([0.76f, 0.01f, 0.01f], paused);
        // The wings continue with their third and fourth samples, 0.3 and 0.4, so no sample was
        // lost during the pause.
        Assert.Equal([0.31f, 0.41f], resumed);
        Assert.True(wings.IsPlaying);
    }

    [Fact]
    public void A_sound_in_the_world_is_heard_from_its_side_fades_with_distance_and_is_not_mixed_out_of_range()
    {
        var mixer = new AudioMixer();
        // The second vector is the listener's right-hand direction: with +X there, a sound at
        // negative X must be louder in the left ear.
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        var tone = Constant("tone", 0.5f, 10_000);
        (float Left, float Right) Heard(Vector3 at)
        {
            // Earlier voices are stopped first, so each call hears one sound. The result is the
            // last of the 32 stereo frames, at indices 62 and 63.
            mixer.StopAll();
            mixer.Play(tone, 1f, loop: true, null, AudioBus.Effects, VoicePlacement.At(at, minDistance: 2f, maxDistance: 50f), followsGameTime: true);
            var stereo = new float[64];
            mixer.Mix(stereo);
            return (stereo[62], stereo[63]);
        }

        var left = Heard(new Vector3(-10f, 0f, 0f));
        var right = Heard(new Vector3(10f, 0f, 0f));
        var ahead = Heard(new Vector3(0f, 0f, 10f));
        var farLeft = Heard(new Vector3(-30f, 0f, 0f));
        Assert.True(left.Left > 2f * left.Right, $"{left}");
        Assert.True(right.Right > 2f * right.Left, $"{right}");
        Assert.Equal(ahead.Left, ahead.Right, 4);
        Assert.True(farLeft.Left < left.Left * 0.5f, $"{farLeft} against {left}");

        var far = Heard(new Vector3(0f, 0f, 80f));
        Assert.Equal((0f, 0f), far);
        // At 80 the sound is beyond its maximum distance of 50. Its voice is skipped in the mix
        // but remains active, which is why both counts are 1.
        Assert.Equal(1, mixer.CulledVoiceCount);
        Assert.Equal(1, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Slow_motion_plays_the_worlds_sounds_slower_but_not_the_music()
    {
        var mixer = new AudioMixer { WorldRate = 0.5f };
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray());
        var world = mixer.Play(ramp, 1f, loop: true, null, AudioBus.Effects);
        var music = mixer.Play(ramp, 1f, loop: true, null, AudioBus.Music);
        // 200 floats are 100 stereo frames. At a world rate of 0.5 the effect moves on 50 samples
        // and the music the full 100, both far from the ramp's loop point at 1000.
        mixer.Mix(new float[200]);
        Assert.Equal(50, mixer.PositionOf(world), 3);
        Assert.Equal(100, mixer.PositionOf(music), 3);
    }

    [Fact]
    public void No_device_is_reported_once()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var mixer = new AudioMixer(log);
        mixer.ReportSilent("no card");
        mixer.ReportSilent("no card");
        Assert.Single(sink.Lines, l => l.Contains("runs silently", StringComparison.Ordinal));
    }

    [Fact]
    public void Loud_peaks_are_rounded_off_not_clipped()
    {
        // Quiet samples pass unchanged. Above that the curve bends towards 1 yet keeps rising, so
        // 1.2 still comes out louder than 1.0, where hard clipping would make them equal.
        Assert.Equal(0.5f, AudioMixer.SoftLimit(0.5f));
        Assert.InRange(AudioMixer.SoftLimit(3f), 0.95f, 1f);
        Assert.True(AudioMixer.SoftLimit(1.2f) > AudioMixer.SoftLimit(1.0f));
    }

    [Fact]
    public void Every_bank_sound_is_soft_and_loops_join_without_a_click()
    {
        foreach (var clip in SoundBank.All)
        {
            Assert.True(clip.Samples.Length > 0, clip.Name);
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.05f, 0.55f);
            // No sudden jump from silence at either end.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f || clip == SoundBank.WindLoop || clip == SoundBank.FastWindLoop || clip == SoundBank.AmbientBed, clip.Name);
        }

        foreach (var loop in new[] { SoundBank.WindLoop, SoundBank.FastWindLoop, SoundBank.AmbientBed })
        {
            var s = loop.Samples;
            // In a loop the last sample is followed by the first, so this difference is the step
            // heard at the join. That is why the loops are excused from starting near zero above.
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.02f, loop.Name);
        }
    }
}
