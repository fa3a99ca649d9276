namespace Talon.Engine.Audio;

/// <summary>The groups of sounds the player sets a volume for, each under the listener (master) volume.</summary>
public enum AudioBus
{
    /// <summary>Cues, calls, clicks: everything that is not a bed or a tune.</summary>
    Effects,

    /// <summary>Wind and the world's loops.</summary>
    Ambience,

    /// <summary>Tunes.</summary>
    Music,
}
