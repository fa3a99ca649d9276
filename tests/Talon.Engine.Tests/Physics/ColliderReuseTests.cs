using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

public class ColliderReuseTests
{
    private static readonly Vector3 Above = new(0f, 20f, 0f);

    private static float? TopOf(PhysicsWorld world)
    {
        return world.Raycast(Above, -Vector3.UnitY, out var hit, 50f) ? hit.Point.Y : null;
    }

    [Fact]
    public void StaticCollider_ThatLeavesAndComesBack_IsMetAtItsSize_AndCostsNothingOnceKept()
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
    public void PreparedColliders_ShownLater_JoinWithoutMaking_AndStillCollide()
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
}
