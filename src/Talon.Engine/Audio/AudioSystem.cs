using Talon.Engine.Core;

namespace Talon.Engine.Audio;

/// <summary>Puts the <see cref="AudioMixer"/> in place and, while no sound device pulls the mix, moves the voices on
/// with real time at the end of every frame. While the game's time stands still (paused, photo mode, a full-screen ad)
/// the effects that were playing are held where they are and go on when time moves again; music and ambience play on,
/// and sounds started meanwhile (the menu's clicks) are heard.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly AudioMixer _mixer;
    private double _owed;
    private bool _holding;
    private long _startedBeforeFrame;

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
        var stopped = host.Time.TimeScale == 0f;
        if (stopped != _holding)
        {
            _holding = stopped;
            if (stopped)
            {
                // What the frame that stopped time started (the pause button's click) is not held.
                _mixer.Hold(AudioBus.Effects, _startedBeforeFrame);
            }
            else
            {
                _mixer.ReleaseHeld();
            }
        }

        _startedBeforeFrame = _mixer.StartedCount;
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
