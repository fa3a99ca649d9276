using Talon.Engine.Core;

namespace Talon.Engine.Audio;

/// <summary>Puts the <see cref="AudioMixer"/> in place and, while no sound device pulls the mix, moves the voices on
/// with real time at the end of every frame.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly AudioMixer _mixer;
    private double _owed;

    private AudioSystem(AudioMixer mixer) => _mixer = mixer;

    /// <summary>Installs the mixer as a host service (once) and returns it.</summary>
    public static AudioMixer Install(GameHost host)
    {
        var mixer = host.GetService<AudioMixer>();
        if (mixer != null)
        {
            return mixer;
        }

        mixer = new AudioMixer(host.Log);
        host.SetService(mixer);
        host.AddSystem(FramePhase.EndOfFrame, new AudioSystem(mixer));
        return mixer;
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        if (_mixer.HasDevice)
        {
            _owed = 0;
            return;
        }

        _owed += host.Time.UnscaledDeltaTime * (double)AudioClip.DefaultSampleRate;
        var whole = (int)_owed;
        _owed -= whole;
        _mixer.Advance(whole);
    }
}
