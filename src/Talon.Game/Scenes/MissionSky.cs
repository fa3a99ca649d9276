using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Scenes;

/// <summary>
/// The light and weather of a mission: when its level starts (the mission's object is switched on) the sun, sky,
/// ambient light, fog and clouds take the look of its time of day ("morning", "noon", "afternoon", "evening" or
/// "overcast").
/// </summary>
public sealed class MissionSky : Component
{
    /// <summary>The level file's time of day.</summary>
    public string TimeOfDay { get; set; } = "afternoon";

    /// <summary>Sets the scene's sun and sky to the look of <paramref name="timeOfDay"/> (an unknown name is the afternoon).</summary>
    public static void Apply(Scene scene, string timeOfDay)
    {
        var env = scene.GetService<RenderEnvironment>();
        SunLight? sun = null;
        for (var i = 0; i < scene.Roots.Count && sun == null; i++)
        {
            sun = scene.Roots[i].GetComponentInChildren<SunLight>();
        }

        switch (timeOfDay)
        {
            case "morning":
                Set(env, sun, 16f, 110f, new Color(1f, 0.82f, 0.62f), 0.85f, 0.6f,
                    new Color(0.3f, 0.5f, 0.78f), new Color(0.95f, 0.83f, 0.72f), new Color(0.42f, 0.45f, 0.55f),
                    new Color(0.86f, 0.8f, 0.74f), 45f, 520f, 0.35f);
                break;
            case "noon":
                Set(env, sun, 66f, 200f, new Color(1f, 0.97f, 0.9f), 1.05f, 0.8f,
                    new Color(0.16f, 0.4f, 0.75f), new Color(0.76f, 0.86f, 0.92f), new Color(0.42f, 0.5f, 0.62f),
                    new Color(0.66f, 0.78f, 0.84f), 90f, 720f, 0.3f);
                break;
            case "evening":
                Set(env, sun, 9f, 285f, new Color(1f, 0.6f, 0.36f), 0.8f, 0.55f,
                    new Color(0.16f, 0.2f, 0.44f), new Color(0.98f, 0.62f, 0.42f), new Color(0.36f, 0.3f, 0.42f),
                    new Color(0.8f, 0.56f, 0.46f), 40f, 460f, 0.5f);
                break;
            case "overcast":
                Set(env, sun, 48f, 235f, new Color(0.82f, 0.84f, 0.88f), 0.55f, 0.3f,
                    new Color(0.5f, 0.55f, 0.6f), new Color(0.72f, 0.75f, 0.77f), new Color(0.46f, 0.48f, 0.52f),
                    new Color(0.66f, 0.69f, 0.71f), 20f, 320f, 0.92f);
                break;
            default:
                Set(env, sun, 32f, 235f, new Color(1f, 0.9f, 0.74f), 0.95f, 0.75f,
                    new Color(0.2f, 0.42f, 0.72f), new Color(0.78f, 0.86f, 0.88f), new Color(0.4f, 0.47f, 0.58f),
                    new Color(0.64f, 0.76f, 0.78f), 60f, 650f, 0.45f);
                break;
        }

        scene.ClearColor = env.SkyHorizon;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Apply(GameObject.Scene, TimeOfDay);

    private static void Set(RenderEnvironment env, SunLight? sun, float elevation, float azimuth, Color light, float intensity, float shadows,
        Color top, Color horizon, Color ambientSky, Color fog, float fogStart, float fogEnd, float clouds)
    {
        if (sun != null)
        {
            sun.Aim(elevation, azimuth);
            sun.Color = light;
            sun.Intensity = intensity;
            sun.ShadowStrength = shadows;
        }

        env.SkyTop = top;
        env.SkyHorizon = horizon;
        env.AmbientSky = ambientSky;
        env.FogColor = fog;
        env.FogStart = fogStart;
        env.FogEnd = fogEnd;
        env.CloudCover = clouds;
    }
}
