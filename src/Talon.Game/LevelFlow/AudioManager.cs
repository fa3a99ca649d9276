using Talon.Engine.Audio;
using Talon.Engine.Core;

namespace Talon.Game.LevelFlow;

/// <summary>Plays the game's one-shot cues on the audio source of its own object, each layered over what is playing.</summary>
public class AudioManager : Component
{
    /// <summary>The manager created last; callers always use the current one.</summary>
    public static AudioManager? instance;

    private AudioSource? gameAudio;

    /// <summary>Button press.</summary>
    public AudioClip? buttonClick;

    /// <summary>Level completed.</summary>
    public AudioClip? levelComplete;

    /// <summary>Level failed.</summary>
    public AudioClip? levelFailed;

    /// <summary>Ring passed, prey delivered.</summary>
    public AudioClip? checkpoint;

    /// <summary>A cue for scene data.</summary>
    public AudioClip? trigger;

    /// <summary>The eagle's call.</summary>
    public AudioClip? eagleCall;

    /// <summary>The eagle's attack dive.</summary>
    public AudioClip? eagleAttack;

    /// <summary>Prey within the talons' reach (the catchable-now cue).</summary>
    public AudioClip? catchReady;

    /// <summary>A photo taken in photo mode.</summary>
    public AudioClip? shutter;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        gameAudio = GetComponent<AudioSource>();
        instance = this;
    }

    /// <summary>Button press cue.</summary>
    public void ButtonClick() => PlayAudio(buttonClick);

    /// <summary>Level complete cue.</summary>
    public void LevelComplete() => PlayAudio(levelComplete);

    /// <summary>Level failed cue.</summary>
    public void LevelFailed() => PlayAudio(levelFailed);

    /// <summary>Ring or delivery cue.</summary>
    public void CheckPointSound() => PlayAudio(checkpoint);

    /// <summary>Trigger cue.</summary>
    public void TriggerSound() => PlayAudio(trigger);

    /// <summary>The eagle's call.</summary>
    public void EagleCall() => PlayAudio(eagleCall);

    /// <summary>The attack dive cue.</summary>
    public void EagleAttack() => PlayAudio(eagleAttack);

    /// <summary>The catchable-now cue.</summary>
    public void CatchReady() => PlayAudio(catchReady);

    /// <summary>The camera shutter.</summary>
    public void Shutter() => PlayAudio(shutter);

    /// <summary>Plays any clip once.</summary>
    public void PlayAudio(AudioClip? aud) => gameAudio?.PlayOneShot(aud);

    /// <summary>Stops everything the source plays, one-shot cues included.</summary>
    public void StopSound() => gameAudio?.Stop();

    /// <summary>Gives every cue the game's own synthesised sound.</summary>
    public void UseDefaultCues()
    {
        buttonClick = SoundBank.ButtonClick;
        levelComplete = SoundBank.LevelComplete;
        levelFailed = SoundBank.LevelFailed;
        checkpoint = SoundBank.Checkpoint;
        trigger = SoundBank.Trigger;
        eagleCall = SoundBank.EagleCall;
        eagleAttack = SoundBank.EagleAttack;
        catchReady = SoundBank.CatchReady;
        shutter = SoundBank.Shutter;
    }
}
