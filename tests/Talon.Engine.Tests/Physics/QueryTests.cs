/*
 * Runs rays, line casts, box sweeps and sphere overlaps against small scenes made with the
 * fixture's Start, Box, Sphere and Terrain helpers. Each test starts its own host, takes the
 * physics world from it, queries it and compares what came back. One theory sends ray, sweep and
 * line cases through a shared lane scene; the facts cover queries that start inside a collider,
 * the limits and duplicates of overlap results, and allocation. Colliders are recognised by object
 * name, so the strings in a scene and in its expectations must change together.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using static Talon.Engine.Tests.Physics.PhysicsFixture;

namespace Talon.Engine.Tests.Physics;

/// <summary>
/// xUnit runs the classes that share a collection name one after another, not in parallel.
/// </summary>
[Collection("Allocation counts")]
public class QueryTests
{
    // Lanes along +Z from z = 0, one per situation; every box is 1 unit, so a face at z = 9.5 or 19.5.
    private static GameHost LaneScene() => Start(scene =>
    {
        // Lanes lie 10 apart in X, so a sweep 0.5 to each side stays clear of its neighbours. Lane
        // 40 is left empty for the row that must miss.
        Box(scene, "wall0", new Vector3(0, 0, 10), Vector3.One);
        // Stands in front of behind10: the default mask looks through it to the face at 19.5,
        // while the "everything" mask stops here at 9.5.
        Box(scene, "ignored10", new Vector3(10, 0, 10), Vector3.One, Layers.IgnoreRaycast);
        Box(scene, "behind10", new Vector3(10, 0, 20), Vector3.One);
        Box(scene, "trigger20", new Vector3(20, 0, 10), Vector3.One, trigger: true);
        Box(scene, "behind20", new Vector3(20, 0, 20), Vector3.One);
        Box(scene, "near30", new Vector3(30, 0, 10), Vector3.One);
        Box(scene, "far30", new Vector3(30, 0, 20), Vector3.One);
    });

    /// <summary>
    /// A null name means the query must miss, and the distance beside it is then not compared.
    /// Sweep distances are the travel until contact: the face at 9.5 less the 0.5 half extent gives
    /// 9, and less the 2 units the turned box reaches forward gives 7.5.
    /// </summary>
    [Theory]
    [InlineData("ray", 0, 100, "default", QueryTriggerInteraction.UseGlobal, "wall0", 9.5f)]
    [InlineData("ray", 40, 100, "default", QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData("ray", 0, 5, "default", QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData("ray", 10, 100, "default", QueryTriggerInteraction.UseGlobal, "behind10", 19.5f)]
    [InlineData("ray", 10, 100, "everything", QueryTriggerInteraction.UseGlobal, "ignored10", 9.5f)]
    [InlineData("ray", 0, 100, "ground", QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData("ray", 20, 100, "default", QueryTriggerInteraction.Collide, "trigger20", 9.5f)]
    [InlineData("ray", 20, 100, "default", QueryTriggerInteraction.Ignore, "behind20", 19.5f)]
    [InlineData("ray", 20, 100, "default", QueryTriggerInteraction.UseGlobal, "trigger20", 9.5f)]
    [InlineData("ray-no-global-triggers", 20, 100, "default", QueryTriggerInteraction.UseGlobal, "behind20", 19.5f)]
    [InlineData("sweep", 30, 100, "default", QueryTriggerInteraction.UseGlobal, "near30", 9f)]
    [InlineData("sweep", 30, 8, "default", QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData("sweep-turned", 30, 100, "default", QueryTriggerInteraction.UseGlobal, "near30", 7.5f)]
    [InlineData("sweep", 10, 100, "default", QueryTriggerInteraction.UseGlobal, "behind10", 19f)]
    [InlineData("line", 30, 15, "default", QueryTriggerInteraction.UseGlobal, "near30", 9.5f)]
    [InlineData("line", 30, 5, "default", QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData("line", 10, 15, "default", QueryTriggerInteraction.UseGlobal, null, 0f)]
    public void Query_finds_the_first_collider_it_should_see(string kind, float lane, float length, string mask,
        QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var host = LaneScene();
        var world = host.World();
        // Attribute arguments must be compile-time constants, so each row names its mask and the
        // layer bits are looked up here.
        int layers = mask switch
        {
            "everything" => LayerMask.Everything,
            "ground" => LayerMask.GetMask("Ground"),
            _ => LayerMask.DefaultRaycastLayers,
        };
        var origin = new Vector3(lane, 0, 0);
        RaycastHit hit;
        bool found;
        switch (kind)
        {
            case "sweep":
                found = world.BoxCast(origin, new Vector3(0.5f), Vector3.UnitZ, out hit, Quaternion.Identity, length, layers, triggers);
                break;
            case "sweep-turned":
                // A long thin box turned a quarter about Y reaches forward by its long half.
                found = world.BoxCast(origin, new Vector3(2f, 0.2f, 0.2f), Vector3.UnitZ, out hit,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), length, layers, triggers);
                break;
            case "line":
                // The length becomes an end point. In lane 10 the line ends at z = 15, past the
                // ignored box but short of the face at 19.5, so it finds nothing.
                found = world.Linecast(origin, origin + new Vector3(0, 0, length), out hit, layers, triggers);
                break;
            case "ray-no-global-triggers":
                // Must be set before the cast, since UseGlobal defers to it: the ray then passes
                // trigger20 and reaches behind20.
                world.QueriesHitTriggers = false;
                found = world.Raycast(origin, Vector3.UnitZ, out hit, length, layers, triggers);
                break;
            default:
                // The direction is three units long on purpose. Distances must still come out in
                // world units, 9.5 and not 9.5 / 3, and the 5 unit row would reach z = 15 and hit
                // wall0 if length were multiplied by it.
                found = world.Raycast(origin, Vector3.UnitZ * 3f, out hit, length, layers, triggers);
                break;
        }

        Assert.Equal(expected != null, found);
        if (expected == null)
        {
            return;
        }

        Assert.Equal(expected, hit.GameObject!.Name);
        Assert.Equal(distance, hit.Distance, 2);
        // A sweep's distance is measured along the path of the box, not to the contact point, so
        // this sum holds for rays and lines alone. The match is on the exact kind, so
        // "ray-no-global-triggers" skips it too.
        if (kind is "ray" or "line")
        {
            Assert.Equal(origin + Vector3.UnitZ * distance, hit.Point);
            Assert.Equal(-Vector3.UnitZ, hit.Normal);
        }
    }

    [Fact]
    public void Queries_skip_colliders_they_start_inside()
    {
        using var host = Start(scene =>
        {
            // Spans -1 to 1 on each axis, so it encloses both the ray's origin and the whole 0.5
            // half-extent box at the start of the sweep.
            Box(scene, "self", Vector3.Zero, new Vector3(2f));
            Box(scene, "ahead", new Vector3(0, 0, 10), Vector3.One);
        });
        var world = host.World();

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray));
        Assert.True(world.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out var sweep, Quaternion.Identity));

        Assert.Equal("ahead", ray.GameObject!.Name);
        Assert.Equal("ahead", sweep.GameObject!.Name);
    }

    [Fact]
    public void Overlap_sphere_fills_no_more_than_the_buffer_in_id_order()
    {
        using var host = Start(scene =>
        {
            // One sphere more than the buffer holds, all 5 units from the query's centre and so
            // well within its radius of 10.
            for (var i = 0; i < 41; i++)
            {
                var angle = i * MathF.Tau / 41f;
                Sphere(scene, "prey" + i, new Vector3(MathF.Cos(angle) * 5f, 0, MathF.Sin(angle) * 5f), 0.5f, Layers.Prey, trigger: true);
            }

            // Two decoys: "far" has the right layer but comes no nearer than 11.5, and "tree" is
            // close but on a layer outside the mask.
            Sphere(scene, "far", new Vector3(0, 0, 12f), 0.5f, Layers.Prey);
            Sphere(scene, "tree", new Vector3(1, 0, 0), 0.5f, Layers.Obstacles);
        });
        var world = host.World();
        var buffer = new Collider[40];

        var count = world.OverlapSphere(Vector3.Zero, 10f, buffer, LayerMask.GetMask("Prey"), QueryTriggerInteraction.Collide);
        // Uses a separate array so that the first query's results are still intact for the
        // assertions below.
        var ignoringTriggers = world.OverlapSphere(Vector3.Zero, 10f, new Collider[40], LayerMask.GetMask("Prey"),
            QueryTriggerInteraction.Ignore);

        Assert.Equal(40, count);
        // Ids follow creation order here, so prey40, made last, is the one left out.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "prey" + i), buffer.Select(c => c.Name));
        Assert.Equal(0, ignoringTriggers);
    }

    [Fact]
    public void Overlap_sphere_lists_each_collider_once_and_two_colliders_of_one_object_twice()
    {
        using var host = Start(scene =>
        {
            Terrain(scene, (_, _) => 0f);
            var twin = Sphere(scene, "twin", new Vector3(0, 1, 0), 0.5f);
            // A second collider on the same object, also within reach, so the object's name has to
            // appear once for each.
            twin.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0);
        });
        var buffer = new Collider[8];

        var count = host.World().OverlapSphere(new Vector3(0, 0.5f, 0), 3f, buffer);

        // Take(count) matters: slots past the count are still null and reading Name on them would
        // throw.
        Assert.Equal(new[] { "terrain", "twin", "twin" }, buffer.Take(count).Select(c => c.Name));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        using var host = Start(scene =>
        {
            Terrain(scene);
            for (var i = 0; i < 20; i++)
            {
                Sphere(scene, "s" + i, new Vector3(i - 10, 2, 3), 0.5f, Layers.Prey, trigger: true);
            }
        });
        var world = host.World();
        // Buffer and mask are made before counting starts, so that only the queries can add bytes.
        var buffer = new Collider[40];
        var prey = LayerMask.GetMask("Prey");
        void Run()
        {
            world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 50f);
            world.Linecast(new Vector3(-12, 2, 0), new Vector3(12, 2, 6), prey);
            world.BoxCast(new Vector3(0, 2, -5), new Vector3(0.5f), Vector3.UnitZ, out _, Quaternion.Identity, 20f);
            world.OverlapSphere(new Vector3(0, 2, 3), 6f, buffer, ~0, QueryTriggerInteraction.Collide);
        }

        // Warm well past tiered compilation's call counts, so nothing is left to set up lazily.
        for (var i = 0; i < 300; i++)
        {
            Run();
        }

        // This counter covers the calling thread alone, so other threads cannot disturb it, but
        // work handed to them would go unnoticed too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Run();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
