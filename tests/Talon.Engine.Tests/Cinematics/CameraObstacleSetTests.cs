using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.World;
using Xunit;

namespace Talon.Engine.Tests.Cinematics;

public class CameraObstacleSetTests
{
    private static CameraObstacles Scene()
    {
        var set = new CameraObstacleSet();
        set.AddCapsule(new Vector3(5f, -5f, 0f), new Vector3(5f, 5f, 0f), 1f); // a trunk across the x axis at x = 5
        set.AddEllipsoid(new Vector3(40f, 0f, 0f), 2f, 1f);                   // a flat crown at x = 40
        var obstacles = new CameraObstacles { Ground = new HeightGrid(8, 8, 20f, new Vector2(-70f, -70f)) };
        Array.Fill(obstacles.Ground.Heights, -3f);
        obstacles.Add(set);
        return obstacles;
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 20f, 3.5f)]       // into the trunk's side: 5 − 1 − 0.5
    [InlineData(5f, 9f, 0f, -1f, 0f, 20f, 2.5f)]      // down onto its top cap: 9 − 5 − 1 − 0.5
    [InlineData(30f, 0f, 1f, 0f, 0f, 20f, 7.5f)]      // into the crown across: 40 − 2 − 0.5 − 30
    [InlineData(40f, 5f, 0f, -1f, 0f, 20f, 3.5f)]     // down onto the crown: 5 − 1 − 0.5
    [InlineData(5f, 0f, 0f, -1f, 0f, 20f, 2.4f)]      // from inside the trunk (passed through) down to the ground: 3 − 0.5, to a 0.4 step
    [InlineData(0f, 0f, 0f, 0f, 1f, 20f, 20f)]        // along z, clear of everything
    public void A_sphere_cast_stops_where_it_first_meets_a_shape_or_the_ground(float ox, float oy, float dx, float dy, float dz, float length, float expected)
    {
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        Assert.Equal(expected, Scene().Cast(new Vector3(ox, oy, 0f), direction, length, 0.5f), 1);
    }

    [Theory]
    [InlineData(5f, 4f, 0f, true)]
    [InlineData(6.6f, 0f, 0f, false)]
    [InlineData(41.5f, 0.2f, 1.5f, true)]
    [InlineData(40f, 1.6f, 0f, false)]
    [InlineData(-20f, -2.8f, 10f, true)]
    public void A_point_is_inside_when_its_sphere_reaches_into_a_shape_or_below_the_ground(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Scene().Overlaps(new Vector3(x, y, z), 0.5f));
}
