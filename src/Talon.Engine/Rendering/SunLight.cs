using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class SunLight : Component
{
    /// <summary>Colour of the sunlight.</summary>
    public Color Color { get; set; } = new(1f, 0.9f, 0.74f);

    /// <summary>Strength of the sunlight.</summary>
    public float Intensity { get; set; } = 0.95f;

    /// <summary>Darkness of shadows, 0 (none) to 1 (black where only sky light reaches).</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>The direction the light travels (unit).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>Points the sun: the light comes from <paramref name="elevationDegrees"/> above the horizon at compass <paramref name="azimuthDegrees"/>.</summary>
    public void Aim(float elevationDegrees, float azimuthDegrees) =>
        Transform.LocalEulerAngles = new Vector3(elevationDegrees, azimuthDegrees + 180f, 0f);

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(Host).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(Host).Remove(this);
}
