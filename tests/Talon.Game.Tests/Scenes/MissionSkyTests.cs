/*
 * Applies every time of day in turn to one small scene and records the sun, fog and sky each one
 * leaves, then compares the records. Since all share the same scene, each Apply must fully replace
 * the look before it.
 */
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.Scenes;

public class MissionSkyTests
{
    // Each time of day gives its own light: the sun's height, the fog's reach and the sky all change with it.
    [Fact]
    public void Every_time_of_day_has_its_own_sun_fog_and_sky_and_an_unknown_one_is_the_afternoon()
    {
        using var host = new GameHost();
        var looks = new Dictionary<string, (float SunY, float FogEnd, Color Horizon)>();
        // The callback runs when the scene is started below, so the records are empty until then.
        host.Scenes.Register("t", scene =>
        {
            var sun = scene.CreateObject("Sun").AddComponent<SunLight>();
            foreach (var time in new[] { "morning", "noon", "afternoon", "evening", "overcast", "midnight" })
            {
                MissionSky.Apply(scene, time);
                var env = scene.GetService<RenderEnvironment>();
                looks[time] = (sun.Direction.Y, env.FogEnd, env.SkyHorizon);
                Assert.Equal(env.SkyHorizon, scene.ClearColor);
            }
        });
        host.Start("t");

        // Relies on the dictionary listing keys in the order they were added, which holds while
        // none is removed: the five known times come first and "midnight", the unknown one, last.
        Assert.Equal(5, looks.Values.Take(5).Distinct().Count());
        Assert.Equal(looks["afternoon"], looks["midnight"]);
        Assert.True(MathF.Abs(looks["noon"].SunY) > MathF.Abs(looks["evening"].SunY), $"the noon sun ({looks["noon"].SunY}) shines more steeply than the evening sun ({looks["evening"].SunY})");
        Assert.True(looks["overcast"].FogEnd < looks["noon"].FogEnd);
    }
}
