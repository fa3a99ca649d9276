/*
 * Checks terrain built from a height function or a height grid. The theory casts down and up at
 * the same X and Z, expects a hit only from above, and compares its height with the collider's own
 * SampleHeight; the fact samples a tiny grid against hand-worked values.
 */
using System.Numerics;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

public class TerrainTests
{
    [Theory]
    [InlineData(0.2f, 0.3f)]
    [InlineData(0.8f, 0.7f)]
    [InlineData(-7.5f, 11.1f)]
    [InlineData(13.9f, -15.2f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, -5f)]
    [InlineData(0f, 2.5f)]
    public void Ray_from_above_hits_the_surface_of_the_heights_and_ray_from_below_passes_through(float x, float z)
    {
        TerrainCollider terrain = null!;
        using var host = Start(scene => terrain = Terrain(scene, (px, pz) => 0.15f * px - 0.05f * pz + 0.4f * MathF.Sin(px * pz * 0.1f)));
        var world = host.World();
        var ground = LayerMask.GetMask("Ground");

        var fromAbove = world.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out var hit, 100f, ground);
        var fromBelow = world.Raycast(new Vector3(x, -50, z), Vector3.UnitY, out _, 100f, ground);

        Assert.True(fromAbove);
        Assert.False(fromBelow);
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(terrain.SampleHeight(new Vector3(x, 0, z))!.Value, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.5f, $"normal {hit.Normal} faces up");
    }

    [Fact]
    public void Heights_sample_between_corners_on_the_collider_triangles()
    {
        var heights = new TerrainHeights(2, 1, 2f);
        heights[1, 0] = 4f;
        heights[0, 1] = 2f;
        heights[1, 1] = 6f;

        Assert.Equal(0f, heights.SampleHeight(0f, 0f));
        Assert.Equal(2f, heights.SampleHeight(1f, 0f));
        Assert.Equal(3f, heights.SampleHeight(1f, 1f));
        Assert.Equal(6f, heights.SampleHeight(2f, 2f));
        // Z is clamped to the last row, and X lies a quarter of the way from the 6 corner to the
        // next, which was left at 0: 6 - 0.25 × 6 = 4.5.
        Assert.Equal(4.5f, heights.SampleHeight(2.5f, 50f));
        // Two cells by one have three corners by two.
        Assert.Equal(3 * 2, heights.Values.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => heights[3, 0]);
    }
}
