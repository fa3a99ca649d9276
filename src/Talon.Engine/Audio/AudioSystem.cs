using Talon.Engine.Core;

namespace Talon.Engine.Audio;

/// <summary>Puts the <see cref="AudioMixer"/> in place and keeps it in step with the game every frame: the listener
/// follows the live camera, world sounds follow their sources and the game's pace (slowed in slow motion, held where
/// they are while time stands still, going on when it moves again), the music is ducked while the pause panel, an
/// advert or photo mode holds the game, and sounds started meanwhile (the menu's clicks) are heard. Each frame the
/// mix is made for as long as the frame lasted, for the sound device's queue and any recording; with neither the
/// voices only move on with real time.</summary>
public sealed class AudioSystem : IFrameSystem
{
    /// <summary>The music's level under a pause panel, an advert or photo mode.</summary>
    public const float DuckedMusic = 0.35f;

    private readonly AudioMixer _mixer;
    private double _owed;
    private bool _holding;
    private long _startedBeforeFrame;
    private float[] _block = [];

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
        var scale = host.Time.TimeScale;
        var stopped = scale == 0f;
        if (stopped != _holding)
        {
            _holding = stopped;
            if (stopped)
            {
                // What the frame that stopped time started (the pause button's click) is not held.
                _mixer.Hold(AudioBus.Effects, _startedBeforeFrame);
                _mixer.Hold(AudioBus.Ambience, _startedBeforeFrame);
            }
            else
            {
                _mixer.ReleaseHeld();
            }
        }

        _startedBeforeFrame = _mixer.StartedCount;
        _mixer.WorldRate = stopped ? 1f : scale;
        _mixer.MusicDuck = host.Time.PlaySuspended ? DuckedMusic : 1f;
        var camera = Rendering.Camera.Live(host);
        if (camera != null)
        {
            _mixer.SetListener(camera.Transform.Position, camera.Transform.Right);
        }

        _mixer.FollowSources();
        if (_mixer.HasDevice)
        {
            _owed = 0;
            return;
        }

        _owed += host.Time.UnscaledDeltaTime * (double)_mixer.OutputRate;
        var whole = (int)_owed;
        _owed -= whole;
        if (_mixer.Tap == null && _mixer.Output == null)
        {
            _mixer.Advance(whole);
            return;
        }

        // For the device and any recording: as many frames as the game's frame lasted, so the mix is the same
        // whoever takes it, and changes made in a frame are heard from the frame's own place in the sound.
        const int blockFrames = 1024;
        if (_block.Length < blockFrames * 2)
        {
            _block = new float[blockFrames * 2];
        }

        while (whole > 0)
        {
            var frames = Math.Min(whole, blockFrames);
            _mixer.Mix(_block.AsSpan(0, frames * 2));
            whole -= frames;
        }
    }
}
