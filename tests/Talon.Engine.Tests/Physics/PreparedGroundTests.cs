/*
 * Checks that ground built ahead of time by WithGroundAsync ends up owned by the terrain that
 * matches it, or is dropped. Each test awaits the made world, sets it as the scene's service while
 * the scene is built, and creates a terrain that may or may not match in heights and position.
 * Raycasts, and in the first test a falling ball, then show which ground is really there and which
 * collider it belongs to.
 */
using System.Numerics;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

public class PreparedGroundTests
{
    private static readonly Vector3 Corner = new(-16f, 0f, -16f);

    /// <summary>
    /// Heights run between 1.5 and 2.5, well above the flat ground at -5, so a hit tells the two
    /// apart.
    /// </summary>
    private static TerrainHeights Hills()
    {
        var heights = new TerrainHeights(32, 32, 1f);
        heights.Fill((x, z) => 0.5f * MathF.Sin(x * 0.3f) + 2f);
        return heights;
    }

    private static TerrainCollider TerrainOf(Talon.Engine.Core.Scene scene, TerrainHeights heights, Vector3 corner)
    {
        var go = scene.CreateObject("terrain");
        go.Layer = Layers.Ground;
        go.Transform.Position = corner;
        var terrain = go.AddComponent<TerrainCollider>();
        terrain.Heights = heights;
        return terrain;
    }

    public static TheoryData<string> Cases => new() { "same heights", "other heights", "moved", "no terrain" };

    /// <summary>
    /// A match needs both the same heights and the same place: "moved" reuses the heights object
    /// but sits one unit lower, and must not get the made ground where it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Ground_made_on_a_worker_is_taken_over_by_the_matching_terrain_or_else_dropped(string scenario)
    {
        var heights = Hills();
        // Finished on a worker, as a game makes it while its menu runs.
        var made = await PhysicsWorld.WithGroundAsync(() => (heights, Corner, Quaternion.Identity));
        Assert.True(made.HasUnclaimedGround);

        TerrainCollider? terrain = null;
        var faller = (Talon.Engine.Core.GameObject?)null;
        using var host = Start(scene =>
        {
            // Set before any collider is created, so the terrain and the ball join this world and
            // not another.
            scene.SetService(made);
            terrain = scenario switch
            {
                "same heights" => TerrainOf(scene, heights, Corner),
                "other heights" => TerrainOf(scene, Flat(-5f), Corner),
                "moved" => TerrainOf(scene, heights, Corner - new Vector3(0f, 1f, 0f)),
                _ => null,
            };
            faller = Sphere(scene, "ball", new Vector3(0f, 8f, 0f), 0.5f);
            Body(faller);
        });
        var world = host.World();
        Assert.Same(made, world);

        // The ray passes within 0.4 units of the ball's centre, inside its radius of 0.5, so
        // without the Ground mask it would hit the ball at y = 8 first.
        var hitSomething = world.Raycast(new Vector3(0.3f, 50f, 0.2f), -Vector3.UnitY, out var hit, 100f, LayerMask.GetMask("Ground"));
        host.Steps(150);

        Assert.False(world.HasUnclaimedGround);
        // World (0.3, 0.2) less the corner at -16 gives (16.3, 16.2) in terrain coordinates, a
        // height of about 1.51, or 0.51 when moved. NaN is never compared, as the case without
        // terrain returns early.
        var expected = scenario switch
        {
            "same heights" => heights.SampleHeight(16.3f, 16.2f),
            "other heights" => -5f,
            "moved" => heights.SampleHeight(16.3f, 16.2f) - 1f,
            _ => float.NaN,
        };
        if (terrain == null)
        {
            // Nobody took the ground: nothing is left of it to hit or to land on.
            Assert.False(hitSomething);
            Assert.True(faller!.Transform.Position.Y < -10f, $"the ball fell through to {faller.Transform.Position.Y}");
            return;
        }

        Assert.True(hitSomething);
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(expected, hit.Point.Y, 3);
        // The ray and the ball meet the one ground there is, below where a leftover copy of the made one would be.
        Assert.InRange(faller!.Transform.Position.Y, expected, expected + 1.2f);
        // The terrain and the ball; the made ground must not count as a third.
        Assert.Equal(2, world.ColliderCount);
    }

    [Fact]
    public async Task Taken_over_ground_leaves_with_its_collider()
    {
        var heights = Hills();
        var made = await PhysicsWorld.WithGroundAsync(() => (heights, Corner, Quaternion.Identity));
        TerrainCollider terrain = null!;
        using var host = Start(scene =>
        {
            scene.SetService(made);
            terrain = TerrainOf(scene, heights, Corner);
        });
        var down = -Vector3.UnitY;
        Assert.True(made.Raycast(new Vector3(1f, 50f, 1f), down, 100f));

        // No step is run between the switches and the raycasts, so the ground must leave and
        // return at once, and still name this terrain as its collider.
        terrain.GameObject.SetActive(false);
        Assert.False(made.Raycast(new Vector3(1f, 50f, 1f), down, 100f));
        terrain.GameObject.SetActive(true);
        Assert.True(made.Raycast(new Vector3(1f, 50f, 1f), down, out var hit, 100f));
        Assert.Same(terrain, hit.Collider);
    }

    private static TerrainHeights Flat(float height)
    {
        var heights = new TerrainHeights(32, 32, 1f);
        heights.Fill((_, _) => height);
        return heights;
    }
}
