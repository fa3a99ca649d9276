using Talon.Engine.Core;
using Talon.Engine.World;

namespace Talon.Engine.Rendering;

/// <summary>
/// A scene's sky, ambient light and fog (get it with <c>scene.GetService&lt;RenderEnvironment&gt;()</c>). Scenes
/// without one are drawn on their clear colour with no sky and no fog.
/// </summary>
public sealed class RenderEnvironment
{
    /// <summary>Whether the sky (gradient, sun disc, clouds) is drawn behind the world.</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>Sky colour straight overhead.</summary>
    public Color SkyTop { get; set; } = new(0.2f, 0.42f, 0.72f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.88f);

    /// <summary>Colour below the horizon (seen past the world's edge).</summary>
    public Color SkyGround { get; set; } = new(0.46f, 0.55f, 0.5f);

    /// <summary>Ambient light from the sky on upward faces.</summary>
    public Color AmbientSky { get; set; } = new(0.4f, 0.47f, 0.58f);

    /// <summary>Ambient light bounced from the ground on downward faces.</summary>
    public Color AmbientGround { get; set; } = new(0.26f, 0.24f, 0.2f);

    /// <summary>Colour the world fades to with distance.</summary>
    public Color FogColor { get; set; } = new(0.64f, 0.76f, 0.78f);

    /// <summary>Distance where the fog starts.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float FogEnd { get; set; } = 650f;

    /// <summary>How much of the sky is cloud, 0 to 1.</summary>
    public float CloudCover { get; set; } = 0.45f;

    /// <summary>Speed the clouds drift at, in sky units per second.</summary>
    public float CloudSpeed { get; set; } = 0.01f;

    /// <summary>The ground's heights, for blob shadows and anything else that needs the ground below a point (optional).</summary>
    public HeightGrid? Ground { get; set; }

    /// <summary>Height of the water surface for the water's shading (optional).</summary>
    public float WaterLevel { get; set; }
}
