namespace Talon.Engine.Cinematics;

/// <summary>A virtual camera's shake: a <see cref="Profile"/> scaled by two gains the game drives (0 turns it off).</summary>
public sealed class CameraNoise
{
    /// <summary>The shape of the shake; null for none.</summary>
    public NoiseProfile? Profile { get; set; } = NoiseProfile.Handheld();

    /// <summary>Scales how far the camera shakes.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Scales how fast the camera shakes.</summary>
    public float FrequencyGain { get; set; } = 1f;
}
