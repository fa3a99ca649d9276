/*
 * Boots the real game on a host, opens the gameplay scene and checks its background animals from
 * two sides: the hunt's sensors must not pick them up, and each kind must move within its own
 * bounds. Every test gets its own host from Start and then finds the live level through the static
 * GameManager.instance. Game time passes only in StepSeconds, so positions are read, time is
 * stepped, and positions are read again. The two All overloads flatten object trees for searching,
 * while Flat and Angle reduce offsets to the ground plane.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;
using Talon.Engine.Storage;
using Talon.Game.Ambient;
using Talon.Game.Art;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.Scenes;

/// <summary>
/// xUnit never runs classes of one collection in parallel. That matters here because
/// GameManager.instance is static, and a second running level would share it.
/// </summary>
[Collection("Run state")]
public class AmbientLifeTests
{
    /// <summary>
    /// Opens mode 0, level 1 with a fixed seed and preferences held in memory, so a run neither
    /// reads nor leaves saved progress. The ad network goes in before the scene starts, with a
    /// failure rate of 1 so that no ad fills and holds up the level. The caller owns the host and
    /// must dispose it.
    /// </summary>
    private static GameHost Start()
    {
        var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.GetTempPath()),
            Preferences = new MemoryPreferenceStore(),
            Seed = 3,
            Testing = (0, 1),
            CatchHookExceptions = false,
        });
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        host.Start(GameScenes.GamePlay);
        return host;
    }

    /// <summary>
    /// Walks each root depth first, so a parent comes before its children. The active flag is not
    /// tested, so objects that are switched off are not filtered out here.
    /// </summary>
    private static List<GameObject> All(Scene scene)
    {
        var all = new List<GameObject>();
        void Walk(Transform t)
        {
            all.Add(t.GameObject);
            foreach (var child in t.Children)
            {
                Walk(child);
            }
        }

        foreach (var root in scene.Roots)
        {
            Walk(root.Transform);
        }

        return all;
    }

    /// <summary>
    /// Picks animals by component rather than by name or layer, because the layer is one of the
    /// things the test has to prove.
    /// </summary>
    private static List<GameObject> Creatures(Scene scene) =>
        All(scene).Where(go => go.GetComponent<BirdFlipbook>() != null || go.GetComponent<GiantTortoiseCharacter>() != null).ToList();

    [Fact]
    public void No_sensor_sees_the_background_animals_and_nothing_can_catch_them_while_the_prey_beside_them_is_seen()
    {
        using var host = Start();
        host.StepSeconds(8f, 0.02f);
        var gm = GameManager.instance!;
        var scene = gm.GameObject.Scene;
        var creatures = Creatures(scene);
        // A lower bound: two full flocks of pigeons plus 15 other animals. It also keeps the loops
        // below from passing on an empty list.
        Assert.True(creatures.Count >= 2 * AmbientLife.PigeonsPerFlock + 3 + 3 + 6 + 3, $"only {creatures.Count} background animals");

        // Nothing of theirs can be touched or listed: no collider, not prey's layer or tags, never inside an objective.
        foreach (var go in creatures.SelectMany(c => All(c.Transform)))
        {
            Assert.Null(go.GetComponent<Collider>());
            Assert.Null(go.GetComponent<Enemy>());
            Assert.Equal(Layers.Ambient, go.Layer);
            Assert.False(go.CompareTag(Tags.Animal) || go.CompareTag(Tags.Enemy), go.Name);
            Assert.Null(go.GetComponentInParent<Objective>());
        }

        // A sensor like the eagle's, held just under and behind each animal, facing it, lists none of them...
        var eagleSensor = gm.player!.GetComponentInChildren<AiSensor>(includeInactive: true)!;
        var probe = scene.CreateObject("probe").AddComponent<AiSensor>();
        probe.layers = eagleSensor.layers;
        probe.distance = 6f;
        probe.height = 2f;
        // Puts the probe 2 units behind the target along Z and 0.8 below it, then aims it at a
        // point of its own height so that it looks level. A target at (10, 5, 10) gives a probe at
        // (10, 4.2, 8) looking along +Z. Scan is called directly, so the list is fresh without
        // stepping the host.
        bool Sees(GameObject target)
        {
            var at = target.Transform.Position;
            probe.Transform.Position = at + new Vector3(0f, -0.8f, -2f);
            probe.Transform.LookAt(at with { Y = at.Y - 0.8f });
            probe.Scan();
            return probe.objects.Contains(target);
        }

        foreach (var creature in creatures)
        {
            Assert.False(Sees(creature), creature.Name);
        }

        // ...while the same probe by a rabbit of the level's hunt does see it.
        var rabbit = gm.CurrentMission!.objectives[0].GetComponentInChildren<Enemy>()!.GameObject;
        // The control case: a probe that could see nothing at all would pass every check above,
        // and fails here.
        Assert.True(Sees(rabbit));
    }

    /// <summary>
    /// Lists the given object itself first and then everything below it, parents before children.
    /// </summary>
    private static List<GameObject> All(Transform t)
    {
        var list = new List<GameObject> { t.GameObject };
        foreach (var child in t.Children)
        {
            list.AddRange(All(child));
        }

        return list;
    }

    /// <summary>
    /// Each name must match a child of the "Ambient life" root, and it also selects the switch case
    /// below. A name without a case of its own falls to the default branch, which expects a flock
    /// of pigeons.
    /// </summary>
    public static TheoryData<string> Movers => new() { "Canopy macaws", "River egrets", "Storks over the savanna", "Drifting log", "Savanna tortoise", "Meadow pigeons" };

    [Theory]
    [MemberData(nameof(Movers))]
    public void The_placed_background_life_moves_as_it_should(string name)
    {
        using var host = Start();
        host.StepSeconds(1f, 0.02f);
        var scene = GameManager.instance!.GameObject.Scene;
        var grid = scene.GetService<RenderEnvironment>().Ground!;
        // Single throws unless exactly one root has this name, so a missing or doubled group fails
        // here rather than in a later check.
        var life = scene.Roots.Single(r => r.Name == "Ambient life").Transform;
        var placed = life.Find(name)!;
        switch (name)
        {
            case "Canopy macaws" or "River egrets":
                {
                    // Birds on a route keep flying along it, never far from its points.
                    var route = placed.GameObject.GetComponentInChildren<Waypoints>()!;
                    // Birds are the direct children with a Mover; children without one are left
                    // out of the count.
                    var birds = placed.Children.Where(c => c.GameObject.GetComponent<Mover>() != null).ToList();
                    Assert.Equal(3, birds.Count);
                    var before = birds.Select(b => b.Position).ToArray();
                    host.StepSeconds(12f, 0.02f);
                    for (var i = 0; i < birds.Count; i++)
                    {
                        // This is the straight line from start to end, not the length of the path
                        // flown, so a bird back near its start after 12 seconds would count as
                        // stalled.
                        Assert.True(Vector3.Distance(before[i], birds[i].Position) > 15f, $"a bird stalled: {before[i]} -> {birds[i].Position}");
                        // Measured to the nearest waypoint, not to the line between two of them.
                        // Halfway along a straight leg a bird is half the leg's length from both
                        // ends, so a leg of 24 units or more would break this limit.
                        Assert.True(route.waypoints.Min(w => Vector3.Distance(w.Position, birds[i].Position)) < 12f, "a bird left its route");
                        Assert.True(birds[i].Position.Y > grid.Sample(birds[i].Position.X, birds[i].Position.Z) + 2f, "a bird flew into the ground");
                    }

                    break;
                }

            case "Storks over the savanna":
                {
                    // Soaring storks circle their pivot at a steady radius and height.
                    var storks = placed.Children.ToList();
                    var radius = storks.Select(s => Flat(s.Position - placed.Position).Length()).ToArray();
                    var heading = storks.Select(s => Angle(s.Position - placed.Position)).ToArray();
                    var height = storks.Select(s => s.Position.Y).ToArray();
                    host.StepSeconds(6f, 0.02f);
                    for (var i = 0; i < storks.Count; i++)
                    {
                        // Radius and height are compared to two decimals, which leaves room for
                        // rounding but not for a slow drift outward or down.
                        Assert.Equal(radius[i], Flat(storks[i].Position - placed.Position).Length(), 2);
                        Assert.Equal(height[i], storks[i].Position.Y, 2);
                        // Angle jumps at plus or minus pi, so a stork crossing that seam reads as
                        // nearly a full turn: from 3.0 to -2.9 gives 5.9 for a true turn of about
                        // 0.38. That still counts as circling.
                        Assert.True(MathF.Abs(Angle(storks[i].Position - placed.Position) - heading[i]) > 0.2f, "a stork stopped circling");
                    }

                    break;
                }

            case "Drifting log":
                {
                    var log = placed.Find("Log")!;
                    var start = log.Position;
                    host.StepSeconds(10f, 0.02f);
                    Assert.True(Vector3.Distance(start, log.Position) > 2f);
                    // The log rides 0.05 above the water level, and the ground sampled beneath it
                    // must lie below that level, or it would be floating over a bank.
                    Assert.Equal(WorldArt.WaterLevel + 0.05f, log.Position.Y, 3);
                    Assert.True(grid.Sample(log.Position.X, log.Position.Z) < WorldArt.WaterLevel, "the log ran aground");
                    break;
                }

            case "Savanna tortoise":
                {
                    var tortoise = placed.GameObject.GetComponent<GiantTortoiseCharacter>()!;
                    var start = placed.Position;
                    var moved = 0f;
                    // Stepping one second at a time checks height, water and roaming range 90
                    // times along the walk instead of only at its end. The furthest distance
                    // reached is kept, so a tortoise that walks out and comes back still counts as
                    // having moved.
                    for (var s = 0; s < 90; s++)
                    {
                        host.StepSeconds(1f, 0.02f);
                        var p = placed.Position;
                        moved = MathF.Max(moved, Flat(p - start).Length());
                        Assert.Equal(grid.Sample(p.X, p.Z), p.Y, 2);
                        Assert.True(p.Y > WorldArt.WaterLevel, "the tortoise walked into the water");
                        Assert.True(Flat(p - tortoise.Home).Length() < tortoise.roamRadius + 3f, "the tortoise strayed");
                    }

                    Assert.True(moved > 0.5f, "the tortoise never walked");
                    break;
                }

            default:
                {
                    // Pigeons feed on the ground by their seeds, fly up and circle when the threat comes, and land again once it goes.
                    var food = placed.Find("Seeds")!;
                    // Searches the whole scene and keeps the pigeons whose food is this group's
                    // seeds, which separates this flock from others. OfType drops the nulls from
                    // objects without the component.
                    var pigeons = All(scene).Select(g => g.GetComponent<PigeonCharacter>()).OfType<PigeonCharacter>().Where(p => p.food == food.GameObject).ToList();
                    Assert.Equal(AmbientLife.PigeonsPerFlock, pigeons.Count);
                    Assert.All(pigeons, p => Assert.Same(GameManager.instance!.player!.Transform, p.threat));
                    host.StepSeconds(8f, 0.02f);
                    foreach (var p in pigeons)
                    {
                        var at = p.Transform.Position;
                        Assert.Equal(grid.Sample(at.X, at.Z), at.Y, 2);
                        Assert.True(Flat(at - food.Position).Length() < p.feedingRadius + 1f);
                    }

                    // One eating pigeon is enough, because a feeding flock is a mix of eating and
                    // walking birds, as the last check of this case allows.
                    Assert.True(pigeons.Any(p => p.IsEating), string.Join(",", pigeons.Select(p => p.State + "@" + p.Transform.Position)));
                    // From here an object of the test's own replaces the player as the threat, so
                    // its distance can be set at will: first 6 units above the seeds, later 300
                    // units away.
                    var threat = scene.CreateObject("threat");
                    threat.Transform.Position = food.Position + new Vector3(0f, 6f, 0f);
                    pigeons.ForEach(p => p.threat = threat.Transform);
                    host.StepSeconds(3f, 0.02f);
                    Assert.All(pigeons, p => Assert.Equal(PigeonState.Flying, p.State));
                    Assert.All(pigeons, p => Assert.True(p.Transform.Position.Y > food.Position.Y + 3f));
                    threat.Transform.Position = food.Position + new Vector3(0f, 0f, 300f);
                    // Landing is given far more time than take-off, 25 seconds against 3, because
                    // every bird must be down and feeding again, not merely descending.
                    host.StepSeconds(25f, 0.02f);
                    Assert.All(pigeons, p => Assert.True(p.State is PigeonState.Eating or PigeonState.Walking, p.State.ToString()));
                    break;
                }
        }
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// Heading around the vertical axis in radians, from -pi to pi, with zero along +X.
    /// </summary>
    private static float Angle(Vector3 v) => MathF.Atan2(v.Z, v.X);
}
