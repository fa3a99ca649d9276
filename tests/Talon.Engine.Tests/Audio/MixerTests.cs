using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Engine.Tests.Audio;

public sealed class MixerTests
{
    private static AudioClip Constant(string name, float value, int length) => new(name, Enumerable.Repeat(value, length).ToArray());

    [Fact]
    public void OneShotsLayerOverTheLoop_ScaledByTheListenerVolume()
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

        var out1 = new float[6];
        mixer.Mix(out1);

        Assert.Equal([0.3f, 0.3f, 0.15f, 0.05f, 0.05f, 0.05f], out1.Select(v => MathF.Round(v, 4)));
        Assert.True(source.IsPlaying);
        Assert.Equal(1, mixer.ActiveVoiceCount);
        source.Stop();
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void WithoutADeviceSoundsStillEndOnTime_AndDisablingASourceStopsIt()
    {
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
        host.StepSeconds(SoundBank.Checkpoint.Length * 0.6f);
        Assert.False(source.IsPlaying);

        source.Clip = SoundBank.WindLoop;
        source.Loop = true;
        source.Play();
        go.SetActive(false);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void WhileTimeStandsStill_TheGamesEffectsWaitWhereTheyWere_AndMusicAndNewSoundsPlay()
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
        var first = new float[2];
        mixer.Mix(first);

        // Paused by a button whose click is heard; the wings hold at their third sample; a click on the pause panel
        // is heard over the music.
        var click = scene.CreateObject("Click").AddComponent<AudioSource>();
        host.Step(1);
        click.PlayOneShot(Constant("pause click", 0.25f, 1));
        host.Time.SetTestScale(0f);
        host.Step(1);
        click.PlayOneShot(Constant("click", 0.5f, 1));
        var paused = new float[3];
        mixer.Mix(paused);
        host.Time.SetTestScale(1f);
        host.Step(1);
        var resumed = new float[2];
        mixer.Mix(resumed);

        Assert.Equal([0.11f, 0.21f], first.Select(v => MathF.Round(v, 4)));
        Assert.Equal([0.76f, 0.01f, 0.01f], paused.Select(v => MathF.Round(v, 4)));
        Assert.Equal([0.31f, 0.41f], resumed.Select(v => MathF.Round(v, 4)));
        Assert.True(wings.IsPlaying);
    }

    [Fact]
    public void NoDeviceIsReportedOnce()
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
    public void LoudPeaksAreRoundedOff_NotClipped()
    {
        Assert.Equal(0.5f, AudioMixer.SoftLimit(0.5f));
        Assert.InRange(AudioMixer.SoftLimit(3f), 0.95f, 1f);
        Assert.True(AudioMixer.SoftLimit(1.2f) > AudioMixer.SoftLimit(1.0f));
    }

    [Fact]
    public void EveryBankSoundIsSoft_AndLoopsJoinWithoutAClick()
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
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.02f, loop.Name);
        }
    }
}
