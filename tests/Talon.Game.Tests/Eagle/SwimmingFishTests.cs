/*
 * Checks that fish swim just below the water and float belly up once dead. InALake builds a flat
 * lake with one fish, and the tests step the host and measure the fish's meshes in world space.
 * The swimming test checks the limits on every frame and gathers the highest point, the distance
 * and the states seen, which it judges after the loop. Both run for two kinds, because the depth
 * belongs to the kind.
 */
using System.Numerics;
using Talon.Engine.Ai;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;

namespace Talon.Game.Tests.Eagle;

public class SwimmingFishTests
{
    // The water stands off zero so a fish that swims at a fixed height instead of under the scene's water shows.
    private const float Surface = 0.5f;

    [Theory]
    [InlineData(AnimalType.brownFish)]
    [InlineData(AnimalType.blobFish)]
    public void A_fish_swims_under_the_water_at_its_kinds_depth(AnimalType kind)
    {
        using var host = new GameHost();
        var fish = InALake(host, kind);
        var body = fish.Transform.Find("Body")!;
        var renderers = new List<MeshRenderer>();
        fish.GetComponentsInChildren(renderers);
        var depth = PreyKinds.Of(kind).SwimDepth;
        // Guards the depth itself: the limits in the loop are built from it, so a wild value would
        // make them meaningless.
        Assert.InRange(depth, 0.05f, 1f);

        var start = fish.Transform.Position;
        var highest = float.NegativeInfinity;
        var swum = 0f;
        var states = new HashSet<AgentState>();
        var agent = fish.GetComponent<AiAgent>()!;
        // Twelve seconds, long enough to see both wandering and grazing.
        for (var frame = 0; frame < 12 * 60; frame++)
        {
            host.Step(1, 1f / 60f);
            states.Add(agent.State);
            // The farthest distance from the start, not the length of the path, so circling on one
            // spot doesn't pass.
            swum = MathF.Max(swum, Vector3.Distance(fish.Transform.Position, start));
            var top = Top(renderers, out var part);
            highest = MathF.Max(highest, top);
            Assert.True(top < Surface, $"{kind}'s {part} is {top - Surface:0.000} m above the water at frame {frame} ({agent.State})");
            // Its middle keeps its kind's depth, never deeper, and never rises out of the water.
            Assert.InRange(body.Position.Y, Surface - depth - 0.01f, Surface);
        }

        // It swam about and nibbled, and was seen just under the surface, not sunk out of sight.
        Assert.True(swum > 1f, $"{kind} swam {swum:0.00} m");
        Assert.Contains(AgentState.Wander, states);
        Assert.Contains(AgentState.Graze, states);
        // The loop sets the upper limit and this the lower: at some moment the back must come
        // within 0.12 m of the surface.
        Assert.True(highest > Surface - 0.12f, $"{kind}'s back stayed {Surface - highest:0.000} m under the water");
    }

    [Theory]
    [InlineData(AnimalType.brownFish)]
    [InlineData(AnimalType.blobFish)]
    public void A_fish_killed_under_the_water_floats_up_belly_up_with_its_middle_just_under_the_surface(AnimalType kind)
    {
        using var host = new GameHost();
        var fish = InALake(host, kind);
        host.Step(120, 1f / 60f);
        fish.GetComponent<AiAgent>()!.Die();
        // Two and a half seconds for the dead fish to turn over and rise before it is measured.
        host.Step(150, 1f / 60f);

        var body = fish.Transform.Find("Body")!;
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var v in body.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions)
        {
            // The extent is taken from the vertices as they lie now, since the body has turned
            // over.
            var y = Vector3.Transform(v, body.LocalToWorld).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        // The body's own up axis must point within about 18 degrees of straight down.
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Rotation).Y < -0.95f, "belly up");
        Assert.InRange(body.Position.Y - Surface, -(high - low) * 0.5f, 0f);
        // For a body 0.2 m high, the middle may lie 0 to 0.1 m under the surface, and the top must
        // stand 0.02 to 0.1 m above it.
        Assert.InRange(high - Surface, 0.02f, (high - low) * 0.5f);
    }

    // A lake 4 m deep with its water at Surface, the fish placed as a level places it: at the water's surface.
    private static GameObject InALake(GameHost host, AnimalType kind)
    {
        GameObject fish = null!;
        host.Scenes.Register("t", s =>
        {
            var grid = new HeightGrid(41, 41, 1f, new Vector2(-20f, -20f));
            for (var z = 0; z < 41; z++)
            {
                for (var x = 0; x < 41; x++)
                {
                    // The floor is at -3.5, far below any swimming depth tested here, so the fish
                    // doesn't touch it.
                    grid[x, z] = Surface - 4f;
                }
            }

            var env = s.GetService<RenderEnvironment>();
            env.Ground = grid;
            env.WaterLevel = Surface;
            // The height function returns the higher of floor and water, here max(-3.5, 0.5) = 0.5
            // over the whole lake.
            fish = PreyFactory.Create(s, kind, new Vector3(1f, Surface, -2f), null, (x, z) => MathF.Max(grid.Sample(x, z), Surface));
        });
        host.Start("t");
        return fish;
    }

    /// <summary>
    /// Finds the highest vertex in world space over all renderers and names the part it belongs to,
    /// for the failure message. With no vertices it returns negative infinity and an empty name.
    /// </summary>
    private static float Top(List<MeshRenderer> renderers, out string part)
    {
        var top = float.NegativeInfinity;
        part = "";
        foreach (var r in renderers)
        {
            foreach (var v in r.Mesh!.Positions)
            {
                var y = Vector3.Transform(v, r.Transform.LocalToWorld).Y;
                if (y > top)
                {
                    top = y;
                    part = r.GameObject.Name;
                }
            }
        }

        return top;
    }
}
