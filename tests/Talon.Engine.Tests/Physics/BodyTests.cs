/*
 * Runs small physics scenes and checks how rigid bodies, colliders and transforms stay in step
 * with each other. Each test builds a scene in Start with the helpers of PhysicsFixture, advances
 * it with Steps, and then reads transforms, bodies or ray hits. A body joins or leaves the
 * simulation at a step and not at the call that adds or destroys it, so many checks come one step
 * after a change. One step is 0.02 s, so 50 steps make a second.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Dropped_box_falls_under_gravity_and_comes_to_rest_on_the_terrain_touching_it_once()
    {
        GameObject box = null!;
        TerrainCollider terrain = null!;
        using var host = Start(scene =>
        {
            terrain = Terrain(scene);
            box = Box(scene, "meat", new Vector3(2.3f, 6f, -1.7f), new Vector3(0.5f));
            Body(box);
            box.AddComponent<ContactRecorder>();
        });

        host.Steps(10);
        var fallen = 6f - box.Transform.Position.Y;
        host.Steps(240);

        // 10 steps of free fall from rest cover about g·t²/2 = 9.81 × 0.2² / 2.
        Assert.InRange(fallen, 0.15f, 0.25f);
        var ground = terrain.SampleHeight(box.Transform.Position)!.Value;
        // The box is 0.5 high, so its centre would rest 0.25 above flat ground. The range leaves
        // room for a tilt on uneven terrain.
        Assert.InRange(box.Transform.Position.Y - ground, 0.1f, 0.45f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        // Settling must not be reported as repeated contacts: the count stays at one through all
        // the steps at rest.
        Assert.Equal(1, box.GetComponent<ContactRecorder>()!.CountWith("terrain"));
    }

    /// <summary>
    /// The impulse (4, 0, -2) divided by mass 2 gives (2, 0, -1). It must show at once, both for a
    /// body that has not yet joined the simulation and for one that has.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Impulse_on_a_body_of_mass_two_changes_its_velocity_by_half(bool alreadySimulated)
    {
        Rigidbody body = null!;
        using var host = Start(scene => body = Body(Box(scene, "b", Vector3.Zero, Vector3.One), mass: 2f, gravity: false));
        if (alreadySimulated)
        {
            host.Steps(1);
        }

        body.AddImpulse(new Vector3(4, 0, -2));

        Assert.Equal(alreadySimulated, body.IsSimulated);
        Assert.Equal(new Vector3(2, 0, -1), body.Velocity);
        host.Steps(1);
        // The step after it must neither lose the impulse nor apply it twice when the body joins.
        Assert.Equal(2f, body.Velocity.X, 1);
    }

    [Fact]
    public void Kinematic_body_does_not_fall_follows_its_transform_pushes_a_dynamic_body_and_falls_once_dynamic()
    {
        GameObject pusher = null!;
        GameObject crate = null!;
        using var host = Start(scene =>
        {
            // With no body added the floor is static, and its top lies at y = 0.
            Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            pusher = Box(scene, "pusher", new Vector3(-5, 0.6f, 0), Vector3.One);
            Body(pusher, kinematic: true);
            crate = Box(scene, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
            Body(crate);
        });

        host.Steps(50);
        var heightAfterASecond = pusher.Transform.Position.Y;
        for (var i = 0; i < 150; i++)
        {
            // 0.04 per step of 0.02 s is a speed of 2, which the body must report although only
            // its transform is moved. Over 150 steps the pusher goes 6 units, from x = -5 to 1,
            // and so meets the crate at 0.
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            pusher.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.001f);
            host.Steps(1);
        }

        var body = pusher.GetComponent<Rigidbody>()!;
        // Compared exactly: a kinematic body must not sink at all during that second.
        Assert.Equal(0.6f, heightAfterASecond);
        Assert.Equal(pusher.Transform.Position.X, body.Position.X, 3);
        Assert.True(Quaternion.Dot(pusher.Transform.Rotation, body.Rotation) > 0.9999f);
        Assert.Equal(2f, body.Velocity.X, 1);
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X, "the crate was pushed ahead");

        // Made dynamic again (the eagle revived), it drops the 0.1 to the floor and stays on it.
        body.IsKinematic = false;
        host.Steps(100);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 1);
    }

    [Fact]
    public void Bodies_added_during_play_join_at_the_next_step_collide_and_leave_when_destroyed()
    {
        using var host = Start(scene => Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)));
        host.Steps(10);

        // Like delivered prey: a hidden object gets a body and a small box, then is placed and shown.
        var prey = host.Scenes.ActiveScene.CreateObject("prey");
        prey.SetActive(false);
        var body = prey.AddComponent<Rigidbody>();
        prey.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        prey.Transform.Position = new Vector3(0, 3, 0);
        prey.SetActive(true);
        // Adding the component does not enter the body into the world; the next step does.
        Assert.False(body.IsSimulated);
        host.Steps(1);
        Assert.True(body.IsSimulated);
        host.Steps(150);

        var second = host.Scenes.ActiveScene.CreateObject("second");
        second.Transform.Position = new Vector3(0.1f, 2, 0);
        // Here the collider is added before the body, the other way round from the prey. Both
        // orders have to work.
        second.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        second.AddComponent<Rigidbody>();
        host.Steps(150);

        Assert.Equal(0.25f, prey.Transform.Position.Y, 1);
        // The second box rests on the prey: 0.5 for the lower box plus half its own height gives
        // 0.75.
        Assert.InRange(second.Transform.Position.Y, 0.7f, 0.8f);
        host.Scenes.ActiveScene.Host.Destroy(prey);
        host.Steps(1);
        // The static floor is not counted, so only the second box remains.
        Assert.Equal(1, host.World().BodyCount);
        Assert.True(host.World().Raycast(new Vector3(-0.1f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("second", hit.GameObject!.Name);
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static_and_a_child_collider_moves_with_its_parent_body()
    {
        GameObject bird = null!;
        using var host = Start(scene =>
        {
            bird = scene.CreateObject("eagle");
            bird.Transform.Position = new Vector3(0, 10, 0);
            Body(bird, gravity: false);
            var wing = scene.CreateObject("wing", bird.Transform);
            wing.Transform.LocalPosition = new Vector3(2, 0, 0);
            wing.AddComponent<BoxCollider>();
        });
        var body = bird.GetComponent<Rigidbody>()!;

        host.Steps(1);
        body.Velocity = new Vector3(0, 0, 10);
        host.Steps(50);
        var wing = bird.Transform.Find("wing")!.GameObject.GetComponent<BoxCollider>()!;
        // The wing has no body of its own and belongs to the one on its parent.
        Assert.Same(body, wing.AttachedRigidbody);
        // A second at speed 10 brings the bird to about z = 10, with the wing 2 to the side. The
        // ray finds it there only if the collider moved along.
        Assert.True(host.World().Raycast(new Vector3(2, 20, 10), -Vector3.UnitY, out var hit));
        Assert.Same(wing, hit.Collider);

        host.Destroy(body);
        host.Steps(1);
        // Read after the step that carries out the removal, so that any later movement would show
        // against it.
        var stillAt = bird.Transform.Position;
        host.Steps(10);

        Assert.Null(wing.AttachedRigidbody);
        Assert.Equal(stillAt, bird.Transform.Position);
        Assert.True(host.World().Raycast(new Vector3(2, 20, stillAt.Z), -Vector3.UnitY, out hit));
        // The collider outlives the body and stays where it last was, now as a static one.
        Assert.Same(wing, hit.Collider);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it()
    {
        GameObject box = null!;
        using var host = Start(scene => box = Box(scene, "b", Vector3.Zero, Vector3.One));
        // The body is added after the scene has started, so it joins during the steps below.
        Body(box, gravity: false);
        host.Steps(2);

        box.Transform.Position = new Vector3(50, 0, 0);
        host.Steps(1);

        // The position must match exactly after one step: the body is placed there and not driven
        // towards it. The ray then shows that its collider came along.
        Assert.Equal(new Vector3(50, 0, 0), box.GetComponent<Rigidbody>()!.Position);
        Assert.True(host.World().Raycast(new Vector3(50, 5, 0), -Vector3.UnitY, out _));
    }
}
