using System.Numerics;

namespace Talon.Engine.Cinematics;

/// <summary>
/// The shape of a camera shake: how far it sways (metres per axis), how far it turns (degrees about each axis) and how
/// fast (cycles per second at frequency gain 1). The sway is a sum of sines at unrelated rates, so it never repeats
/// visibly and never allocates.
/// </summary>
public sealed class NoiseProfile
{
    /// <summary>Sway in metres along the camera's own X, Y and Z at amplitude gain 1.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.02f, 0.03f, 0f);

    /// <summary>Turn in degrees about X (pitch), Y (yaw) and Z (roll) at amplitude gain 1.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0.6f, 0.5f, 0.8f);

    /// <summary>Base rate in cycles per second at frequency gain 1.</summary>
    public float Frequency { get; set; } = 0.9f;

    /// <summary>A gentle handheld shake, the follow camera's default.</summary>
    public static NoiseProfile Handheld() => new();

    /// <summary>The offsets at noise time <paramref name="t"/> (already scaled by frequency), times <paramref name="gain"/>.</summary>
    public void Sample(float t, float gain, out Vector3 position, out Vector3 rotationDegrees)
    {
        var phase = t * Frequency * MathF.Tau;
        position = new Vector3(Wave(phase, 0.0f), Wave(phase, 1.7f), Wave(phase, 3.1f)) * PositionAmplitude * gain;
        rotationDegrees = new Vector3(Wave(phase, 4.3f), Wave(phase, 5.9f), Wave(phase, 7.2f)) * RotationAmplitude * gain;
    }

    private static float Wave(float phase, float seed) =>
        (MathF.Sin(phase + seed) * 0.55f + MathF.Sin(phase * 2.31f + seed * 1.9f) * 0.3f + MathF.Sin(phase * 4.17f + seed * 3.3f) * 0.15f);
}
