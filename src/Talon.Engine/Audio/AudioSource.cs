using Talon.Engine.Core;

namespace Talon.Engine.Audio;

/// <summary>
/// Plays sounds from an object: one main clip (looped or not) and any number of one-shots layered over it.
/// Sounds stop when the source is stopped, disabled or destroyed. Without an <see cref="AudioMixer"/> on the host
/// (no <see cref="AudioSystem"/>) it plays nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private int _main;
    private float _volume = 1f;

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The bus this source's sounds play on (effects unless set).</summary>
    public AudioBus Bus { get; set; }

    /// <summary>True to hear the source from its place in the world (panned and quieter with distance from the
    /// listener); false to hear it at <see cref="Pan"/>, as menus, music and the eagle's own sounds are.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance a spatial source is heard at its full level.</summary>
    public float MinDistance { get; set; } = 3f;

    /// <summary>Beyond this distance a spatial source is not heard, and costs nothing.</summary>
    public float MaxDistance { get; set; } = 60f;

    /// <summary>How fast a spatial source fades with distance (1: half as loud at twice the distance).</summary>
    public float Rolloff { get; set; } = 1f;

    /// <summary>Left (−1) to right (1) for a source that is not spatial.</summary>
    public float Pan { get; set; }

    /// <summary>True (the default, but for music) when the source's sounds belong to the game's world: they slow with
    /// slow motion and wait while game time stands still. Interface sounds and music say false.</summary>
    public bool? FollowsGameTime { get; set; }

    /// <summary>Whether the main clip loops.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the main clip starts when the source becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The source's volume from 0 to 1; it scales the main clip at once and one-shots as they start.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Mixer?.SetVolume(_main, _volume);
        }
    }

    /// <summary>True while the main clip plays.</summary>
    public bool IsPlaying => Mixer?.IsPlaying(_main) == true;

    private AudioMixer? Mixer => GameObject is null ? null : Host.GetService<AudioMixer>();

    /// <summary>Starts the main clip from its beginning (stopping it first if it plays).</summary>
    public void Play()
    {
        var mixer = Mixer;
        if (mixer == null || Clip == null)
        {
            return;
        }

        mixer.Stop(_main);
        _main = mixer.Play(Clip, _volume, Loop, this, Bus, Placement(), FollowsTime);
    }

    /// <summary>Plays <paramref name="sound"/> once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1f)
    {
        if (sound != null)
        {
            Mixer?.Play(sound, _volume * Math.Clamp(volumeScale, 0f, 1f), loop: false, this, Bus, Placement(), FollowsTime);
        }
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        Mixer?.StopOwner(this);
        _main = 0;
    }

    private bool FollowsTime => FollowsGameTime ?? Bus != AudioBus.Music;

    /// <summary>Where the source's sounds are heard from now (the audio system moves playing voices with the source).</summary>
    internal VoicePlacement Placement() =>
        Spatial ? VoicePlacement.At(Transform.Position, MinDistance, MaxDistance, Rolloff) : VoicePlacement.AtPan(Pan);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();
}
