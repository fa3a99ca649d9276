using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

[Collection("Allocation counts")]
public class ColliderReuseTests
{
    private static readonly Vector3 Above = new(0f, 20f, 0f);

    private static float? TopOf(PhysicsWorld world)
    {
        return world.Raycast(Above, -Vector3.UnitY, out var hit, 50f) ? hit.Point.Y : null;
    }

    [Fact]
    public void Static_collider_that_leaves_and_comes_back_is_met_at_its_size_and_costs_nothing_once_kept()
    {
        GameObject post = null!;
        using var host = Start(scene => post = Sphere(scene, "post", Vector3.Zero, 1f));
        var world = host.World();
        var sphere = post.GetComponent<SphereCollider>()!;
        Assert.Equal(1f, TopOf(world)!.Value, 3);

        // Once round to let the lists find their size, then the round that is measured.
        post.SetActive(false);
        post.SetActive(true);
        Assert.Equal(1f, TopOf(world)!.Value, 3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        post.SetActive(false);
        var gone = TopOf(world);
        post.SetActive(true);
        var back = TopOf(world);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(gone);
        Assert.Equal(1f, back!.Value, 3);
        Assert.Equal(0, bytes);

        // A size changed while away is not the kept shape's: the collider comes back at its new size.
        post.SetActive(false);
        sphere.Radius = 2.5f;
        post.SetActive(true);
        Assert.Equal(2.5f, TopOf(world)!.Value, 3);
        Assert.Equal(1, world.ColliderCount);
    }

    [Fact]
    public void Prepared_colliders_shown_later_join_without_making_and_still_collide()
    {
        GameObject group = null!;
        using var host = Start(scene =>
        {
            group = scene.CreateObject("later");
            for (var i = 0; i < 4; i++)
            {
                var box = Box(scene, "crate " + i, new Vector3(i * 3f, 0f, 0f), Vector3.One * 2f);
                box.Transform.SetParent(group.Transform);
            }

            group.SetActive(false);
        });
        var world = host.World();
        host.Steps(2);
        // Warm the world's own lists once with something else, as a level's build does, then get the group ready.
        var other = Box(host.Scenes.ActiveScene, "other", new Vector3(0f, 0f, 30f), Vector3.One);
        Assert.Null(TopOf(world));
        world.Prepare(group);

        var before = GC.GetAllocatedBytesForCurrentThread();
        group.SetActive(true);
        var top = TopOf(world);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1f, top!.Value, 3);
        Assert.Equal(0, bytes);
        // A ball dropped on a prepared crate lands on it.
        var ball = Sphere(host.Scenes.ActiveScene, "ball", new Vector3(3f, 5f, 0f), 0.5f);
        Body(ball);
        host.Steps(150);
        Assert.InRange(ball.Transform.Position.Y, 1.3f, 1.7f);
    }

    [Fact]
    public void Prepared_body_switched_on_later_joins_without_making_and_falls()
    {
        // A crate with a body and box made at build and switched off, as a delivered prey's are.
        GameObject crate = null!;
        Rigidbody body = null!;
        BoxCollider box = null!;
        using var host = Start(scene =>
        {
            crate = scene.CreateObject("crate");
            crate.Transform.Position = new Vector3(0f, 10f, 0f);
            body = crate.AddComponent<Rigidbody>();
            body.Enabled = false;
            box = crate.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f);
            box.Enabled = false;
        });
        var world = host.World();
        // Warm the world's lists once with another body, then get the crate ready.
        var other = Sphere(host.Scenes.ActiveScene, "other", new Vector3(30f, 10f, 0f), 0.5f);
        Body(other);
        host.Steps(2);
        world.Prepare(crate);
        // A level's first step follows its build.
        host.Steps(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        body.Enabled = true;
        box.Enabled = true;
        host.Steps(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(2, world.BodyCount);
        host.Steps(30);
        Assert.True(crate.Transform.Position.Y < 9f, $"crate at {crate.Transform.Position}, velocity {body.Velocity}");
    }

    [Fact]
    public void Collider_carried_by_a_body_and_set_down_again_keeps_its_shape_and_is_met_where_it_is()
    {
        // A parcel picked up by a carrier (it joins the carrier's body, off to one side) and set down again, twice:
        // the second round makes nothing, and each time the parcel is found where it is.
        GameObject carrier = null!;
        GameObject parcel = null!;
        using var host = Start(scene =>
        {
            carrier = Sphere(scene, "carrier", new Vector3(0f, 5f, 0f), 0.5f);
            parcel = Box(scene, "parcel", new Vector3(10f, 0f, 0f), Vector3.One);
        });
        Body(carrier, gravity: false, kinematic: true);
        var world = host.World();
        host.Steps(2);

        float? Carried() => world.Raycast(new Vector3(3f, 20f, 0f), -Vector3.UnitY, out var hit, 50f) ? hit.Point.Y : null;
        float? SetDown() => world.Raycast(new Vector3(10f, 20f, 0f), -Vector3.UnitY, out var hit, 50f) ? hit.Point.Y : null;

        void PickUp()
        {
            parcel.SetActive(false);
            parcel.Transform.SetParent(carrier.Transform, worldPositionStays: true);
            parcel.Transform.Position = new Vector3(3f, 5f, 0f);
            parcel.SetActive(true);
            host.Steps(1);
        }

        void PutDown()
        {
            parcel.SetActive(false);
            parcel.Transform.SetParent(null, worldPositionStays: true);
            parcel.Transform.Position = new Vector3(10f, 0f, 0f);
            parcel.SetActive(true);
            host.Steps(1);
        }

        PickUp();
        Assert.Equal(5.5f, Carried()!.Value, 3);
        PutDown();
        Assert.Equal(0.5f, SetDown()!.Value, 3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        PickUp();
        var carried = Carried();
        var down = SetDown();
        PutDown();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(5.5f, carried!.Value, 3);
        Assert.Null(down);
        Assert.Equal(0.5f, SetDown()!.Value, 3);
        Assert.Null(Carried());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void New_pairs_touching_in_a_fresh_world_cost_nothing()
    {
        // A ball hops from tile to tile over tiles nothing has touched: every landing is a pair the world has not
        // seen and a collider's first contact, and every hop moves the ball by hand. The physics library's tables
        // were made ready with the world, and each body's own with its first step.
        var tiles = new GameObject[12];
        GameObject ball = null!;
        using var host = Start(scene =>
        {
            for (var i = 0; i < tiles.Length; i++)
            {
                tiles[i] = Box(scene, "tile " + i, new Vector3(i * 10f, 0f, 0f), new Vector3(4f, 1f, 4f));
            }

            Box(scene, "start", new Vector3(0f, 0f, 40f), new Vector3(4f, 1f, 4f));
            ball = Sphere(scene, "ball", new Vector3(0f, 1.6f, 40f), 0.5f);
        });
        Body(ball);
        host.Steps(60);
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < tiles.Length; i++)
        {
            ball.Transform.Position = new Vector3(i * 10f, 1.6f, 0f);
            host.Steps(40);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(ball.Transform.Position.X, (tiles.Length - 1) * 10f - 1f, (tiles.Length - 1) * 10f + 1f);
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Moving_bodies_meeting_and_parting_for_the_first_time_cost_nothing()
    {
        // A ball dropped onto another and lifted off again: the two join one island and part, and each learns of a
        // moving body it touches, for the first time in this world.
        GameObject low = null!;
        GameObject high = null!;
        using var host = Start(scene =>
        {
            Box(scene, "ground", new Vector3(0f, 0f, 0f), new Vector3(20f, 1f, 20f));
            low = Sphere(scene, "low", new Vector3(0f, 1.1f, 0f), 0.5f);
            high = Sphere(scene, "high", new Vector3(6f, 1.1f, 0f), 0.5f);
        });
        Body(low);
        Body(high);
        host.Steps(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        high.Transform.Position = new Vector3(0f, 2.15f, 0f);
        host.Steps(30);
        var touched = Vector3.Distance(high.Transform.Position, low.Transform.Position) < 1.05f;
        high.Transform.Position = new Vector3(6f, 1.1f, 0f);
        host.Steps(20);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(touched, "the balls never met");
        Assert.Equal(0, bytes);
    }
}
