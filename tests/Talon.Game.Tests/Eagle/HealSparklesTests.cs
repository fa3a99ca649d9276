/*
 * Checks that the meal effect, once switched on, shows sparkles of bounded size and later switches
 * its own object off.
 */
using System.Numerics;
using Talon.Game.Eagle;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Run state")]
public sealed class HealSparklesTests
{
    [Fact]
    public void The_meal_sparkles_glow_for_a_moment_then_switch_themselves_off_and_start_again_next_meal()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 2f, 0f));
        var heal = f.Character.HealParticles!;
        var sparkles = heal.GetComponent<HealSparkles>()!;
        // The second pass shows that switching the object on again restarts the effect from the
        // beginning.
        for (var meal = 0; meal < 2; meal++)
        {
            heal.SetActive(true);
            f.StepSeconds(1f);
            Assert.True(heal.ActiveSelf);
            var brightest = 0f;
            foreach (var image in sparkles.Images)
            {
                brightest = MathF.Max(brightest, image.Color.A);
                Assert.InRange(image.GetComponent<Talon.Engine.UI.RectTransform>()!.SizeDelta.X, 1f, 40f);
            }

            Assert.True(brightest > 0.2f, "some sparkles show");
            // Together with the second already stepped, this passes the full duration.
            f.StepSeconds(sparkles.duration);
            Assert.False(heal.ActiveSelf);
        }
    }
}
