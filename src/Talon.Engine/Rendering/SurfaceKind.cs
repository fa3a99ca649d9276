namespace Talon.Engine.Rendering;

/// <summary>The shading of a material.</summary>
public enum SurfaceKind
{
    /// <summary>Lit by the sun and the sky, fogged with distance.</summary>
    Lit,

    /// <summary>Lit, with leaves and grass swaying in the wind at their tops.</summary>
    Foliage,

    /// <summary>A water surface: moving waves, see-through, sky reflected towards the horizon.</summary>
    Water,

    /// <summary>Colour and glow only, no lighting (rings' glowing cores, the sun's own things).</summary>
    Unlit,
}
