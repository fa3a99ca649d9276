namespace Talon.Engine.Rendering;

/// <summary>One named quality level: shadows, anti-aliasing, draw distance and vegetation density.</summary>
/// <param name="Name">The name the settings show ("Low" … "Ultra").</param>
/// <param name="ShadowMapSize">Side of the sun's shadow map in pixels; 0 for round blob shadows instead.</param>
/// <param name="Msaa">Multisample anti-aliasing samples (0 for none).</param>
/// <param name="DrawDistance">Distance beyond which objects are not drawn.</param>
/// <param name="VegetationDensity">Fraction of trees, bushes and grass drawn, 0 to 1.</param>
public sealed record QualityLevel(string Name, int ShadowMapSize, int Msaa, float DrawDistance, float VegetationDensity)
{
    /// <summary>The highest <see cref="MeshRenderer.DetailTier"/> this level draws.</summary>
    public int MaxDetailTier => VegetationDensity >= 0.99f ? 3 : VegetationDensity >= 0.66f ? 2 : VegetationDensity >= 0.33f ? 1 : 0;
}
