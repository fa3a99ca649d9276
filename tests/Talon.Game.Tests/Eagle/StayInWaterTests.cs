/*
 * Checks that a fish put over land returns to its last place in the water, while moves within the
 * water stand. The test moves the fish by hand and steps the host after each move, since the
 * correction happens during a step.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;
using Talon.Game.Eagle;

namespace Talon.Game.Tests.Eagle;

public class StayInWaterTests
{
    [Fact]
    public void A_fish_moved_over_the_bank_is_taken_back_to_the_water_and_one_moved_within_it_is_left_alone()
    {
        StayInWater fish = null!;
        using var host = new GameHost();
        host.Scenes.Register("t", s =>
        {
            // A pool 3 m deep for x < 10, a bank rising to 2 m beyond.
            var grid = new HeightGrid(11, 11, 2f, new Vector2(0f, 0f));
            for (var z = 0; z < 11; z++)
            {
                for (var x = 0; x < 11; x++)
                {
                    // Cells are 2 m wide, so column 5, the first of the bank, lies at x 10.
                    grid[x, z] = x < 5 ? -3f : 2f;
                }
            }

            var env = s.GetService<RenderEnvironment>();
            env.Ground = grid;
            env.WaterLevel = 0f;
            fish = s.CreateObject("fish").AddComponent<StayInWater>();
            fish.Transform.Position = new Vector3(4f, 0f, 10f);
        });
        host.Start("t");
        host.Step();

        fish.Transform.Position = new Vector3(6f, 0f, 12f);
        host.Step();
        Assert.Equal(new Vector3(6f, 0f, 12f), fish.Transform.Position);

        fish.Transform.Position = new Vector3(15f, -0.1f, 12f);
        host.Step();
        // X and Z come back from the last wet place, but the new height of -0.1 is kept.
        Assert.Equal(new Vector3(6f, -0.1f, 12f), fish.Transform.Position);
        Assert.Equal(1, fish.Corrections);
    }
}
