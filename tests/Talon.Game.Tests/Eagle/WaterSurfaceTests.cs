/*
 * Flies the eagle over a height grid that is a lake on one side and a dry bank on the other, and
 * checks how the water level acts on its height and on its spray. Each test builds its own fixture
 * through the shared lake helper, starts the flight, then either steers a dive or places the eagle
 * by hand and steps once. The two constants tie the terrain and the expected heights together, so
 * changing one moves both.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;
using Talon.Game.Eagle;
using Xunit;

namespace Talon.Game.Tests.Eagle;

/// <summary>
/// The valley's water as the eagle meets it: a lake over the flat test ground with its surface at
/// <see cref="Level"/>, and a dry bank from x = <see cref="BankX"/> on whose ground the water does not reach.
/// </summary>
[Collection("Run state")]
public sealed class WaterSurfaceTests
{
    private const float Level = 2f;
    private const float BankX = 20f;

    private static EagleFixture Lake(Vector3 spawn) => EagleFixture.Create(spawn, (scene, _) =>
    {
        // 41 samples spaced 2 apart from -40 reach +40 on both axes, so the bank edge at x = 20
        // falls exactly on column 30.
        var grid = new HeightGrid(41, 41, 2f, new Vector2(-40f, -40f));
        for (var x = 0; x < grid.Width; x++)
        {
            for (var z = 0; z < grid.Depth; z++)
            {
                // The bank stands half a unit above the water level and the lake bed three units
                // below it.
                grid[x, z] = grid.SamplePosition(x, z).X >= BankX ? Level + 0.5f : -1f;
            }
        }

        var env = scene.GetService<RenderEnvironment>();
        env.Ground = grid;
        env.WaterLevel = Level;
    });

    [Fact]
    public void A_diving_eagle_never_ends_a_step_below_the_water_and_one_put_under_it_is_set_back_on_top()
    {
        using var f = Lake(new Vector3(0f, 6f, -20f));
        f.FlyUp();
        // Steered here rather than by the player's controls.
        f.Controls.Enabled = false;
        var lowest = float.MaxValue;
        for (var i = 0; i < 150; i++)
        {
            // Both inputs are written again before each step, so the dive is held for all 150 of
            // them.
            f.Character.forwardAcceleration = 1f;
            f.Character.upDown = -1f;
            f.Step();
            lowest = MathF.Min(lowest, f.Eagle.Transform.Position.Y);
        }

        // The upper bound matters too: an eagle that never got down to the water would pass the
        // lower one alone.
        Assert.InRange(lowest, Level + HarpyEagleCharacterScript.WaterClearance - 0.01f, Level + 0.5f);
        Assert.True(f.Character.Body!.Velocity.Y >= 0f, "no speed left downwards into the water");

        // At y = 0.5 the eagle is under the water yet still above the bed at -1, so the ground
        // cannot be what lifts it.
        f.Eagle.Transform.Position = new Vector3(-5f, Level - 1.5f, 0f);
        f.Step();
        Assert.InRange(f.Eagle.Transform.Position.Y, Level, Level + 0.5f);
    }

    [Fact]
    public void Over_dry_ground_the_water_level_does_not_hold_the_eagle_up()
    {
        using var f = Lake(new Vector3(0f, 6f, -20f));
        f.FlyUp();
        // Starts at y = 1, below both the water level and the bank's 2.5; the single step must
        // leave it under 1.5.
        f.Eagle.Transform.Position = new Vector3(BankX + 5f, Level - 1f, 0f);
        f.Step();
        Assert.True(f.Eagle.Transform.Position.Y < Level - 0.5f);
    }

    [Theory]
    [InlineData(-5f, Level + 0.3f, true)]
    [InlineData(-5f, Level + 1.2f, true)]
    [InlineData(-5f, Level + 6f, false)]
    [InlineData(BankX + 5f, Level + 0.8f, false)]
    public void Spray_shows_while_the_eagle_skims_the_water(float x, float y, bool spray)
    {
        using var f = Lake(new Vector3(0f, 6f, -20f));
        f.FlyUp();
        // With speed and inputs at zero, the one step judges the spray close to the row's
        // position. The bank row, at 2.8, is lower than the 3.2 that sprays over the lake, so
        // height alone does not decide it.
        f.Character.forwardSpeed = 0f;
        f.Character.forwardAcceleration = 0f;
        f.Character.upDown = 0f;
        f.Eagle.Transform.Position = new Vector3(x, y, 0f);
        f.Step();
        Assert.Equal(spray, f.Character.waterParticles!.ActiveSelf);
    }
}
