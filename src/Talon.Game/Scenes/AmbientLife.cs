using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.World;
using Talon.Game.Ambient;
using Talon.Game.Animation;
using Talon.Game.Art;

namespace Talon.Game.Scenes;

/// <summary>
/// The valley's background life, placed as a level designer would: pigeon flocks feeding in the meadow and on the
/// savanna (flushed by the eagle, heard taking off), macaws on a loop over the canopy and egrets along the river (spawners on
/// waypoint routes), storks soaring in wide circles over the open country (turning pivots), giant tortoises
/// wandering the plains and the highland, and logs drifting round the lake. None of it is prey: it sits on the
/// "Ambient" layer, untagged and without colliders, so no sensor, catch or pilot ever sees it.
/// </summary>
internal static class AmbientLife
{
    /// <summary>Pigeons in each flock (a 3 × 1 × 4 grid).</summary>
    public const int PigeonsPerFlock = 12;

    /// <summary>Places everything under one root named "Ambient life"; <paramref name="threat"/> is what flushes the pigeons.</summary>
    public static GameObject Build(Scene scene, HeightGrid grid, Transform? threat)
    {
        var root = scene.CreateObject("Ambient life");
        root.Layer = Layers.Ambient;
        var place = new Placer(grid);

        Flock(scene, root, place.OpenGround(new Vector2(105f, -62f)), threat, "Meadow pigeons");
        Flock(scene, root, place.OpenGround(new Vector2(80f, -200f)), threat, "Savanna pigeons");

        // Macaws on a loop above the canopy of the southern forest.
        Route(scene, root, "Canopy macaws", AmbientBirdKind.Macaw, 3, 9f, Loop(place, new Vector2(-60f, -140f), 38f, 30f, 36, 18f));
        // Egrets up the river and back down its other bank.
        Route(scene, root, "River egrets", AmbientBirdKind.Egret, 3, 6f, RiverRoute(place));

        Soaring(scene, root, place, "Storks over the savanna", new Vector2(120f, -210f), 42f, 0.22f);
        Soaring(scene, root, place, "Storks over the hills", new Vector2(230f, 130f), 50f, -0.18f);

        Tortoise(scene, root, place.OpenGround(new Vector2(95f, -170f)), 11, "Savanna tortoise");
        Tortoise(scene, root, place.OpenGround(new Vector2(250f, 205f)), 23, "Highland tortoise");
        Tortoise(scene, root, place.OpenGround(new Vector2(40f, -55f)), 37, "Meadow tortoise");

        DriftingLog(scene, root, 22f, 0.45f, 0f);
        DriftingLog(scene, root, 34f, 0.35f, 2.4f);
        return root;
    }

    private static GameObject Child(Scene scene, GameObject parent, string name)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Layer = Layers.Ambient;
        return go;
    }

    private static void Flock(Scene scene, GameObject root, Vector3 at, Transform? threat, string name)
    {
        var flock = Child(scene, root, name);
        flock.Transform.Position = at + new Vector3(-1f, 0.4f, -1.5f);
        var food = Child(scene, flock, "Seeds");
        food.Transform.Position = at;
        var pigeons = flock.AddComponent<PigeonFlockScript>();
        pigeons.maxXNum = 3;
        pigeons.maxYNum = 1;
        pigeons.maxZNum = 4;
        pigeons.pigeonFood = food;
        pigeons.pigeonPrefab = new ObjectTemplate("Pigeon", go =>
        {
            go.Layer = Layers.Ambient;
            var character = go.AddComponent<PigeonCharacter>();
            character.threat = threat;
            AmbientModels.BuildBird(go, AmbientBirdKind.Pigeon, BirdPose.Perched).character = character;
        });
        flock.AddComponent<FlockTakeOffSound>().flock = pigeons;
    }

    private static void Route(Scene scene, GameObject root, string name, AmbientBirdKind kind, int birds, float speed, Vector3[] points)
    {
        // One route per bird, each the same loop begun at a different point, so every bird sets off along the loop
        // from its own spawn point instead of cutting across to the loop's first point.
        var spawner = Child(scene, root, name);
        var routes = new Waypoints[birds];
        var marks = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var wp = Child(scene, spawner, "Waypoint " + i);
            wp.Transform.Position = points[i];
            marks[i] = wp.Transform;
        }

        for (var r = 0; r < birds; r++)
        {
            var route = Child(scene, spawner, "Route " + r).AddComponent<Waypoints>();
            var first = r * points.Length / birds;
            route.waypoints = new Transform[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                route.waypoints[i] = marks[(first + i) % points.Length];
            }

            var at = Child(scene, route.GameObject, "Spawn");
            at.Transform.Position = points[(first + points.Length - 1) % points.Length];
            route.spawnPoints = [at.Transform];
            routes[r] = route;
        }

        var spawn = spawner.AddComponent<Spawner>();
        spawn.waypoints = routes;
        spawn.spawnAmount = 1;
        spawn.spawnLength = birds;
        spawn.toSpawn = new ObjectTemplate(kind.ToString(), go =>
        {
            go.Layer = Layers.Ambient;
            go.AddComponent<Mover>().speed = speed;
            var book = AmbientModels.BuildBird(go, kind, BirdPose.Flying);
            book.flapRate = kind == AmbientBirdKind.Macaw ? 4f : 2.6f;
            book.flapSeconds = kind == AmbientBirdKind.Macaw ? 0f : 3f;
        });
    }

    private static void Soaring(Scene scene, GameObject root, Placer place, string name, Vector2 center, float height, float degreesPerFrame)
    {
        var pivot = Child(scene, root, name);
        pivot.Transform.Position = new Vector3(center.X, place.Highest(center, 60f) + height, center.Y);
        var rotator = pivot.AddComponent<Rotator>();
        rotator.speed = degreesPerFrame;
        // A thermal: the circling eases off and picks up again over half a minute.
        rotator.curve = new KeyCurve(new Vector2(0f, 1f), new Vector2(12f, 0.7f), new Vector2(24f, 1.1f), new Vector2(36f, 0.9f));
        var clockwise = degreesPerFrame > 0f;
        for (var i = 0; i < 3; i++)
        {
            var bird = Child(scene, pivot, "Stork " + (i + 1));
            var radius = 24f + i * 7f;
            var a = i * 2.2f;
            bird.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius, i * 3f - 3f, MathF.Sin(a) * radius);
            // Along the circle, banked into the turn.
            var tangent = clockwise ? new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a)) : new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            var yaw = MathF.Atan2(tangent.X, tangent.Z) * (180f / MathF.PI);
            bird.Transform.LocalEulerAngles = new Vector3(0f, yaw, clockwise ? -14f : 14f);
            var book = AmbientModels.BuildBird(bird, AmbientBirdKind.Stork, BirdPose.Gliding);
            book.flapRate = 1.6f;
        }
    }

    private static void Tortoise(Scene scene, GameObject root, Vector3 at, int seed, string name)
    {
        var tortoise = Child(scene, root, name);
        tortoise.Transform.Position = at;
        tortoise.Transform.EulerAngles = new Vector3(0f, seed * 47f % 360f, 0f);
        tortoise.Transform.LocalScale = new Vector3(1.25f);
        AmbientModels.BuildTortoise(tortoise);
        foreach (var part in tortoise.Transform.Children)
        {
            SetLayer(part.GameObject);
        }

        TortoiseAnimator.Attach(tortoise);
        tortoise.AddComponent<GiantTortoiseCharacter>().roamRadius = 12f;
        tortoise.AddComponent<GiantTortoiseRandomWalk>().seed = seed;
    }

    private static void DriftingLog(Scene scene, GameObject root, float radius, float speed, float start)
    {
        var lake = WorldArt.LakeCenter;
        var drift = Child(scene, root, "Drifting log");
        var points = new Vector3[16];
        for (var i = 0; i < points.Length; i++)
        {
            var a = start + i * MathF.Tau / points.Length;
            points[i] = new Vector3(lake.X + MathF.Cos(a) * radius, WorldArt.WaterLevel + 0.05f, lake.Y + MathF.Sin(a) * radius * 0.8f);
        }

        var waypoints = new GameObject[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            waypoints[i] = Child(scene, drift, "Waypoint " + i);
            waypoints[i].Transform.Position = points[i];
        }

        var log = Child(scene, drift, "Log");
        log.Transform.Position = points[0];
        var mover = log.AddComponent<Mover>();
        mover.speed = speed;
        mover.waypoints = waypoints;
        // The log itself turns slowly as it drifts, one way and then the other.
        var wood = Child(scene, log, "Wood");
        AmbientModels.BuildLog(wood);
        var turn = wood.AddComponent<Rotatorr>();
        turn.speed = 0.06f;
        turn.curve = new KeyCurve(new Vector2(0f, 1f), new Vector2(40f, -1f), new Vector2(80f, 1f));
    }

    private static void SetLayer(GameObject go)
    {
        go.Layer = Layers.Ambient;
        foreach (var child in go.Transform.Children)
        {
            SetLayer(child.GameObject);
        }
    }

    private static Vector3[] Loop(Placer place, Vector2 center, float rx, float rz, int count, float overCanopy)
    {
        var top = place.Highest(center, MathF.Max(rx, rz)) + overCanopy;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            // A gentle rise and fall around the loop.
            points[i] = new Vector3(center.X + MathF.Cos(a) * rx, top + MathF.Sin(a * 2f) * 3f, center.Y + MathF.Sin(a) * rz);
        }

        return points;
    }

    private static Vector3[] RiverRoute(Placer place)
    {
        const int each = 18;
        var points = new Vector3[each * 2];
        for (var i = 0; i < each; i++)
        {
            var z = -150f + i * 11f;
            points[i] = new Vector3(WorldArt.RiverX(z) + 4f, MathF.Max(WorldArt.WaterLevel, place.Ground(WorldArt.RiverX(z) + 4f, z)) + 5f, z);
            var back = -150f + (each - 1 - i) * 11f;
            points[each + i] = new Vector3(WorldArt.RiverX(back) - 4f, MathF.Max(WorldArt.WaterLevel, place.Ground(WorldArt.RiverX(back) - 4f, back)) + 6f, back);
        }

        return points;
    }

    /// <summary>Finds places on the valley's ground.</summary>
    private sealed class Placer(HeightGrid grid)
    {
        public float Ground(float x, float z) => grid.Sample(x, z);

        /// <summary>The highest ground within <paramref name="radius"/> of a point.</summary>
        public float Highest(Vector2 center, float radius)
        {
            var top = float.MinValue;
            for (var z = -radius; z <= radius; z += 6f)
            {
                for (var x = -radius; x <= radius; x += 6f)
                {
                    top = MathF.Max(top, grid.Sample(center.X + x, center.Y + z));
                }
            }

            return MathF.Max(top, WorldArt.WaterLevel);
        }

        /// <summary>Dry, gentle, open ground as near <paramref name="wanted"/> as can be found.</summary>
        public Vector3 OpenGround(Vector2 wanted)
        {
            for (var ring = 0; ring < 12; ring++)
            {
                var steps = Math.Max(1, ring * 8);
                for (var s = 0; s < steps; s++)
                {
                    var a = s * MathF.Tau / steps;
                    var x = wanted.X + MathF.Cos(a) * ring * 6f;
                    var z = wanted.Y + MathF.Sin(a) * ring * 6f;
                    var y = grid.Sample(x, z, out var n);
                    if (y > WorldArt.WaterLevel + 2.5f && n.Y > 0.93f && WorldArt.ForestMask(x, z) < 0.25f)
                    {
                        return new Vector3(x, y, z);
                    }
                }
            }

            return new Vector3(wanted.X, grid.Sample(wanted.X, wanted.Y), wanted.Y);
        }
    }
}
