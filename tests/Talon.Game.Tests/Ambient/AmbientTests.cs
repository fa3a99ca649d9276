/*
 * Runs the ambient scenery components (waypoint movers, spawners, a pigeon flock, texture
 * scrolling, rotators and birds) in a small real scene and checks their state after a known number
 * of steps. Each test hands its scene to Run, which installs the services and starts the host,
 * then steps with a fixed frame time so that distances and angles can be worked out by hand.
 * Objects made in the scene callback are captured in locals for the assertions.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;
using Talon.Game.Ambient;
using Xunit;

namespace Talon.Game.Tests.Ambient;

public sealed class AmbientTests
{
    /// <summary>
    /// Physics and input are installed before the scene starts, so components find them from their
    /// first frame. The build callback has run by the time this returns, which is why callers may
    /// use the locals it fills. The caller owns the host and disposes it.
    /// </summary>
    private static GameHost Run(Action<Scene> build)
    {
        var host = new GameHost();
        Physics.Install(host);
        InputSystem.Install(host);
        host.Scenes.Register("a", build);
        host.Start("a");
        return host;
    }

    private static GameObject Point(Scene scene, Vector3 at)
    {
        var go = scene.CreateObject("wp");
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// The first waypoint is 0.5 from the start and already counts as reached, so the first step
    /// goes towards the second: 2 units a second for 0.1 s is 0.2 along Z. Five more seconds allow
    /// 10 units of travel, enough to come within reach of Z = 10 and wrap the index to 0.
    /// </summary>
    [Fact]
    public void A_mover_within_reach_of_its_first_waypoint_heads_for_the_second_and_loops_back_to_the_first()
    {
        Mover mover = null!;
        using var host = Run(s =>
        {
            mover = s.CreateObject("mover").AddComponent<Mover>();
            mover.speed = 2f;
            mover.waypoints = [Point(s, new Vector3(0.5f, 0f, 0f)), Point(s, new Vector3(0f, 0f, 10f))];
        });
        host.Step(1, 0.1f);
        Assert.Equal(1, mover.Current);
        Assert.Equal(0.2f, mover.Transform.Position.Z, 3);
        host.StepSeconds(5f, 0.1f);
        Assert.Equal(0, mover.Current);
    }

    [Fact]
    public void A_mover_that_may_not_move_stands_still_and_does_not_turn()
    {
        Mover mover = null!;
        using var host = Run(s =>
        {
            mover = s.CreateObject("mover").AddComponent<Mover>();
            mover.speed = 2f;
            mover.move = false;
            // The waypoint lies diagonally off, so either a step or a turn towards it would show.
            mover.waypoints = [Point(s, new Vector3(5f, 0f, 5f))];
        });
        host.Step(10, 0.1f);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Equal(Quaternion.Identity, mover.Transform.Rotation);
    }

    [Fact]
    public void A_spawner_fills_each_route_with_movers_that_follow_it()
    {
        Spawner spawner = null!;
        using var host = Run(s =>
        {
            var route = s.CreateObject("route").AddComponent<Waypoints>();
            route.waypoints = [Point(s, new Vector3(0f, 0f, 20f)).Transform, Point(s, new Vector3(20f, 0f, 20f)).Transform];
            route.spawnPoints = [Point(s, Vector3.Zero).Transform, Point(s, new Vector3(2f, 0f, 0f)).Transform];
            spawner = s.CreateObject("spawner").AddComponent<Spawner>();
            spawner.waypoints = [route];
            spawner.spawnAmount = 2;
            spawner.spawnLength = 1;
            spawner.toSpawn = new ObjectTemplate("walker", go => go.AddComponent<Mover>().speed = 1f);
        });
        host.Step();
        Assert.Equal(2, spawner.Transform.ChildCount);
        var mover = spawner.Transform.GetChild(1).GameObject.GetComponent<Mover>()!;
        Assert.Equal(2, mover.waypoints.Length);
        // The second child starts at the second spawn point, X = 2. One decimal of tolerance
        // leaves room for a first step already walked towards the route.
        Assert.Equal(2f, mover.Transform.Position.X, 1);
    }

    [Fact]
    public void The_default_flock_is_24_pigeons_one_unit_apart_all_walking_to_the_food()
    {
        PigeonFlockScript flock = null!;
        GameObject food = null!;
        using var host = Run(s =>
        {
            food = Point(s, new Vector3(10f, 0f, 0f));
            flock = s.CreateObject("flock").AddComponent<PigeonFlockScript>();
            flock.pigeonFood = food;
            flock.pigeonPrefab = new ObjectTemplate("pigeon", go => go.AddComponent<PigeonCharacter>());
        });
        host.Step();
        Assert.Equal(24, flock.PigeonCount);
        // X varies fastest, then Y, then Z in a 2 by 3 by 4 block, so (x, y, z) = (1, 2, 3) is at
        // (3 * 3 + 2) * 2 + 1 = 23, the last of the 24. The tolerance below allows for a short
        // walk in the first step.
        var last = flock.Pigeons[(3 * 3 + 2) * 2 + 1];
        Assert.Equal(new Vector3(1f, 2f, 3f), last.Transform.Position, new Vec3Tolerance(0.05f));
        Assert.All(flock.Pigeons, p => Assert.Same(food, p.GetComponent<PigeonCharacter>()!.food));
    }

    [Theory]
    [InlineData(true, true, 0.5f, 0.5f)]
    [InlineData(true, false, 0.5f, 0f)]
    [InlineData(false, false, 0f, 0f)]
    public void Movertex_scrolls_along_the_chosen_axes(bool x, bool y, float expectX, float expectY)
    {
        var mat = new Material("water");
        using var host = Run(s =>
        {
            var m = s.CreateObject("tex").AddComponent<Movertex>();
            m.mat = mat;
            m.value = 0.1f;
            m.invokeSpeed = 0.1f;
            m.x = x;
            m.y = y;
        });
        host.Step(50, 0.01f); // 0.5 s: steps at 0.01 then every 0.1 → 5 steps
        Assert.Equal(expectX, mat.MainTextureOffset.X, 2);
        Assert.Equal(expectY, mat.MainTextureOffset.Y, 2);
        // The detail map has to shift together with the main one, or the two layers would slide
        // apart.
        Assert.Equal(mat.MainTextureOffset, mat.GetTextureOffset(Material.DetailAlbedoProperty));
    }

    /// <summary>
    /// Ten frames at speed 3 give 30 degrees at 30 and at 120 frames a second alike, which holds
    /// only while the default curve yields 1. Scaling the turn by frame time would break these
    /// rows. The last row runs the same check through the derived type.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, false)]
    [InlineData(1f / 120f, false)]
    [InlineData(1f / 30f, true)]
    public void A_rotator_turns_curve_times_speed_degrees_a_frame_whatever_the_frame_time(float dt, bool underSecondName)
    {
        Rotator r = null!;
        using var host = Run(s =>
        {
            var fan = s.CreateObject("fan");
            r = underSecondName ? fan.AddComponent<Rotatorr>() : fan.AddComponent<Rotator>();
            r.speed = 3f;
        });
        host.Step(10, dt);
        Assert.Equal(30f, r.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_falling_bird_is_held_to_its_speed_limit_and_a_bird_at_rest_keeps_its_rotation()
    {
        Rigidbody falling = null!, resting = null!;
        using var host = Run(s =>
        {
            var a = s.CreateObject("bird");
            falling = a.AddComponent<Rigidbody>();
            a.AddComponent<SphereCollider>();
            a.AddComponent<BirdController>().maxSpeed = 2f;
            a.Transform.Position = new Vector3(0f, 100f, 0f);
            var b = s.CreateObject("perched");
            resting = b.AddComponent<Rigidbody>();
            resting.UseGravity = false;
            // Placed 50 units from the falling bird so that the two colliders cannot touch.
            b.Transform.Position = new Vector3(50f, 100f, 0f);
            b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            b.AddComponent<SphereCollider>();
            b.AddComponent<BirdController>();
        });
        host.Step(60, 0.02f);
        // After 1.2 s an unchecked fall would be far beyond 2. The upper bound leaves room for
        // about one step of gravity added after the limit is applied, roughly 9.81 * 0.02 = 0.2.
        Assert.InRange(falling.Velocity.Length(), 1.9f, 2.25f);
        // With gravity off this bird has no velocity to face along, so its rotation must come
        // through exactly unchanged.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), resting.Transform.Rotation);
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule, as nearby vectors would otherwise hash apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
