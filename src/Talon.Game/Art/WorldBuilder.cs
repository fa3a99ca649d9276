/*
 * Makes a landscape from a seed and four plant and rock counts, and puts it into a scene. Generate
 * does the heavy work: terrain, ground chunks, water, plants merged into patch meshes, camera
 * obstacles and cloud places. Data hands out that result as a Lazy from a short list behind a
 * lock, so Build, Ground and Prepare share one WorldData when called with the same numbers. Build
 * then only wraps scene objects round the shared meshes. Calling Prepare first is optional:
 * without it, the first Build or Ground generates on its own thread.
 */
using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;

namespace Talon.Game.Art;

/// <summary>
/// Builds the landscape into a scene: sun, sky and fog, the ground in chunks, the water, and the vegetation and
/// rocks merged into one mesh per patch of ground, its density tiers as sub-meshes in order so that a quality's
/// tiers draw at once (about a hundred draws for thousands of plants).
/// </summary>
public static class WorldBuilder
{
    private const float PatchSize = 64f;
    /// <summary>
    /// Scatter draws its tier with a literal 4, so the two numbers must change together: a smaller
    /// literal leaves tiers empty, a larger one indexes past the arrays from NewTiers.
    /// </summary>
    private const int Tiers = 4;

    // Ground chunks of 32 × 32 cells: about 6,000 vertices each, a handful of draws for the whole valley.
    private const int ChunkCells = 32;

    private const int CachedWorlds = 4;

    // The generated worlds by their making, newest last: the valley is the same on every load of a scene, so its
    // ground, plant patches and their uploaded copies are made once and shared by every load after the first.
    private static readonly List<(WorldKey Key, Lazy<WorldData> Data)> s_worlds = [];

    /// <summary>Builds the world; returns its height grid (also set as the environment's ground).</summary>
    public static HeightGrid Build(Scene scene, int seed = 1, int trees = 2000, int grassTufts = 5000, int bushes = 600, int rocks = 300)
    {
        // Value generates the world here if nobody has yet, or waits if a worker started by
        // Prepare is still at it.
        var data = Data(new WorldKey(seed, trees, grassTufts, bushes, rocks)).Value;
        var grid = data.Grid;
        var env = scene.GetService<RenderEnvironment>();
        env.Ground = grid;
        env.WaterLevel = WorldArt.WaterLevel;
        // The cameras keep out of the ground, the water, the trees and the rocks.
        var obstacles = scene.GetService<CameraObstacles>();
        obstacles.Ground = grid;
        obstacles.WaterLevel = WorldArt.WaterLevel;
        obstacles.Add(data.Obstacles);
        scene.ClearColor = env.SkyHorizon;

        var sun = scene.CreateObject("Sun").AddComponent<SunLight>();
        sun.Aim(32f, 235f);

        var world = scene.CreateObject("World");
        foreach (var chunk in data.Chunks)
        {
            var part = scene.CreateObject(chunk.Name, world.Transform);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = chunk;
            renderer.Material = ModelKit.VertexColored;
            renderer.CastShadows = false;
        }

        var water = scene.CreateObject("Water", world.Transform);
        // The water mesh lies at y = 0 in its own space, so the object carries the height.
        water.Transform.LocalPosition = new Vector3(0, WorldArt.WaterLevel, 0);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = data.Water;
        waterRenderer.Material = new Material("water", ModelKit.Rgb(60, 130, 150)) { Kind = SurfaceKind.Water };
        waterRenderer.CastShadows = false;

        foreach (var patchData in data.Patches)
        {
            var patch = scene.CreateObject(patchData.Name, world.Transform);
            var renderer = patch.AddComponent<MeshRenderer>();
            renderer.Mesh = patchData.Near;
            renderer.Material = ModelKit.VertexColored;
            renderer.SubMeshesAreTiers = true;
            // Grass has patches of its own because these settings hold for a whole renderer.
            if (patchData.Grass)
            {
                renderer.DistanceScale = 0.16f;
                renderer.CastShadows = false;
            }
            else
            {
                // Beyond this the patch is drawn with single-piece trees and no bushes.
                renderer.FarDistance = 130f;
                renderer.FarMesh = patchData.Far;
                // Far is null for a patch that holds only bushes, and then both FarMesh and
                // ShadowMesh are null.
                renderer.ShadowMesh = renderer.FarMesh;
            }
        }

        for (var i = 0; i < data.Clouds.Length; i++)
        {
            var cloud = scene.CreateObject("Cloud " + i, world.Transform);
            cloud.Transform.LocalPosition = data.Clouds[i].Position;
            cloud.Transform.LocalScale = new Vector3(data.Clouds[i].Scale);
            var renderer = cloud.AddComponent<MeshRenderer>();
            renderer.Mesh = WorldArt.Cloud();
            renderer.Material = CloudMaterial;
            renderer.CastShadows = false;
        }

        return grid;
    }

    /// <summary>The height grid of the world made with these numbers, made first if need be (safe on any thread).</summary>
    public static HeightGrid Ground(int seed = 1, int trees = 2000, int grassTufts = 5000, int bushes = 600, int rocks = 300) =>
        Data(new WorldKey(seed, trees, grassTufts, bushes, rocks)).Value.Grid;

    /// <summary>Starts making a world on a worker thread, so that a scene building it later finds it ready.</summary>
    public static void Prepare(int seed = 1, int trees = 2000, int grassTufts = 5000, int bushes = 600, int rocks = 300)
    {
        // The numbers must match those of the later Build, or that Build makes a second world of
        // its own.
        var data = Data(new WorldKey(seed, trees, grassTufts, bushes, rocks));
        // False also while a worker is still generating, so a second call may queue another item;
        // the Lazy still runs Generate only once.
        if (!data.IsValueCreated)
        {
            ThreadPool.QueueUserWorkItem(static d => _ = d.Value, data, preferLocal: false);
        }
    }

    private static Lazy<WorldData> Data(WorldKey key)
    {
        // The lock covers only the list. Generate runs later, through Value, so a slow world does
        // not hold up callers asking for another one.
        lock (s_worlds)
        {
            for (var i = 0; i < s_worlds.Count; i++)
            {
                if (s_worlds[i].Key == key)
                {
                    // Moving the hit to the end keeps the list in order of last use. With A, B, C,
                    // D held, asking for A gives B, C, D, A, and a new E then drops B. The loop
                    // returns at once, so the shifted indices do no harm.
                    var found = s_worlds[i];
                    s_worlds.RemoveAt(i);
                    s_worlds.Add(found);
                    return found.Data;
                }
            }

            if (s_worlds.Count == CachedWorlds)
            {
                // Scenes already built keep their references to the dropped data; only a later
                // request for that key generates it again.
                s_worlds.RemoveAt(0);
            }

            var data = new Lazy<WorldData>(() => Generate(key), LazyThreadSafetyMode.ExecutionAndPublication);
            s_worlds.Add((key, data));
            return data;
        }
    }

    private static WorldData Generate(WorldKey key)
    {
        var grid = WorldArt.GenerateTerrain(key.Seed);
        var chunks = TerrainMeshBuilder.Build(grid, ChunkCells, WorldArt.GroundColor).ToArray();
        // The cache name carries no size, which works because each key's terrain has the default
        // size of GenerateTerrain.
        var waterMesh = ModelKit.Cached("water", b =>
        {
            b.Color = Color.White;
            // Half the x side serves for z too, so the grid must be square and centred on the
            // origin.
            var half = grid.SizeX / 2;
            var steps = 24;
            for (var z = 0; z < steps; z++)
            {
                for (var x = 0; x < steps; x++)
                {
                    // Neighbouring quads work out their shared edge with the same expression, so
                    // the edges meet exactly. A 768 m side gives quads of 32 m.
                    var x0 = -half + x * grid.SizeX / steps;
                    var x1 = -half + (x + 1) * grid.SizeX / steps;
                    var z0 = -half + z * grid.SizeZ / steps;
                    var z1 = -half + (z + 1) * grid.SizeZ / steps;
                    b.AddQuad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0));
                }
            }

            return b.Build("water");
        });

        // One sequence feeds the trees, bushes, rocks, grass and clouds in turn. An added, removed
        // or reordered draw, or a changed count, moves what comes after it, though the same key
        // still gives the same world.
        var random = new Random(key.Seed);
        var patches = new Dictionary<(int, int, int), (MeshBuilder[] Near, MeshBuilder[] Far)>();
        var obstacles = new CameraObstacleSet();
        void Scatter(int count, Func<int, Mesh> meshOf, Func<int, Mesh?> farOf, Func<Vector3, Vector3, bool> fits, float minScale, float maxScale, int group,
            Action<int, Matrix4x4, float>? solid = null)
        {
            var placed = 0;
            // Thirty tries per item bound the loop when little ground fits, so fewer than count
            // may be placed: 2000 trees get at most 60,000 tries.
            for (var attempt = 0; placed < count && attempt < count * 30; attempt++)
            {
                var x = grid.Origin.X + (float)random.NextDouble() * grid.SizeX;
                var z = grid.Origin.Y + (float)random.NextDouble() * grid.SizeZ;
                var y = grid.Sample(x, z, out var n);
                var p = new Vector3(x, y, z);
                if (!fits(p, n))
                {
                    continue;
                }

                // A draw of 0.6 gives tier 2. Tiers are spread at random over each patch, so
                // leaving out the later ones thins it evenly.
                var tier = (int)(random.NextDouble() * 4);
                var scale = minScale + (float)random.NextDouble() * (maxScale - minScale);
                // Floor, not a plain cast, keeps patches equally wide across zero: x = -5 falls in
                // patch -1 and x = 5 in patch 0. Inside Scatter this name hides the WorldKey.
                var key = ((int)MathF.Floor(x / PatchSize), (int)MathF.Floor(z / PatchSize), group);
                if (!patches.TryGetValue(key, out var builders))
                {
                    builders = (NewTiers(), NewTiers());
                    patches[key] = builders;
                }

                var yaw = (float)random.NextDouble() * MathF.PI * 2;
                // Row-vector order: scale and turn about the plant's foot first, then move to p.
                // The other way round would swing the plant about the world's origin.
                var placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
                builders.Near[tier].AddMesh(meshOf(placed), placement);
                solid?.Invoke(placed, placement, scale);
                // The far piece takes the same tier and placement as the near one, so it stands in
                // the same spot when the meshes swap.
                if (farOf(placed) is { } far)
                {
                    builders.Far[tier].AddMesh(far, placement);
                }

                // Counted last, because the near mesh, obstacle and far mesh must all see the same
                // index, from which the tree kind and rock variant follow.
                placed++;
            }
        }

        static bool Dry(Vector3 p) => p.Y > WorldArt.WaterLevel + 1.8f;
        // The random threshold thins the forest's rim: a mask of 0.2 or less never takes a tree,
        // 0.575 takes about half, and 1 takes each one that is dry and level enough.
        Scatter(key.Trees, i => WorldArt.Tree(TreeKind(i)), i => WorldArt.FarTree(TreeKind(i)), (p, n) => Dry(p) && n.Y > 0.82f && WorldArt.ForestMask(p.X, p.Z) > 0.2f + 0.75f * (float)random.NextDouble(), 0.8f, 1.35f, 0,
            (i, placement, scale) => WorldArt.AddTreeObstacles(obstacles, TreeKind(i), placement, scale));
        Scatter(key.Bushes, _ => WorldArt.Bush(), _ => null, (p, n) => Dry(p) && n.Y > 0.8f, 0.7f, 1.4f, 0);
        // Rocks may lie up to a metre under water. Steep ground takes each try, flatter ground
        // about one in five.
        Scatter(key.Rocks, i => WorldArt.Rock(i % 4), i => WorldArt.Rock(i % 4), (p, n) => p.Y > WorldArt.WaterLevel - 1f && (n.Y < 0.9f || random.NextDouble() < 0.2), 0.6f, 2.6f, 0,
            (_, placement, scale) => obstacles.AddEllipsoid(Vector3.Transform(new Vector3(0f, 0.3f, 0f), placement), 1.25f * scale, 0.9f * scale));
        // Sealed once trees and rocks are in; the grass below passes no solid and adds nothing to
        // the set.
        obstacles.Seal();
        Scatter(key.GrassTufts, _ => WorldArt.GrassTuft(), _ => null, (p, n) => Dry(p) && n.Y > 0.88f && WorldArt.ForestMask(p.X, p.Z) < 0.6f, 0.8f, 1.6f, 1);

        var patchList = new List<PatchData>(patches.Count);
        foreach (var pair in patches)
        {
            var (px, pz, group) = pair.Key;
            var name = $"plants {px},{pz}" + (group == 1 ? " grass" : "");
            // Trees and rocks supply far pieces, bushes do not, so a group 0 patch can still have
            // empty far builders.
            var far = group == 0 && HasVertices(pair.Value.Far) ? Tiered(name + " far", pair.Value.Far) : null;
            patchList.Add(new PatchData(name, Tiered(name, pair.Value.Near), far, group == 1));
        }

        var clouds = new (Vector3 Position, float Scale)[9];
        for (var i = 0; i < clouds.Length; i++)
        {
            var position = new Vector3(-300 + (float)random.NextDouble() * 600, 140 + (float)random.NextDouble() * 60, -300 + (float)random.NextDouble() * 600);
            clouds[i] = (position, 1f + (float)random.NextDouble());
        }

        return new WorldData(grid, chunks, waterMesh, patchList.ToArray(), clouds, obstacles);
    }

    /// <summary>
    /// Ten trees in a row get kinds 2, 1, 0, 1, 0, 2, 0, 1, 0, 1: two acacias and four each of the
    /// others.
    /// </summary>
    private static int TreeKind(int i) => i % 5 == 0 ? 2 : i % 2;

    private static MeshBuilder[] NewTiers()
    {
        var tiers = new MeshBuilder[Tiers];
        for (var i = 0; i < Tiers; i++)
        {
            tiers[i] = new MeshBuilder();
        }

        return tiers;
    }

    private static bool HasVertices(MeshBuilder[] tiers)
    {
        foreach (var tier in tiers)
        {
            if (tier.VertexCount > 0)
            {
                return true;
            }
        }

        return false;
    }

    // One mesh with tier i as sub-mesh i, in order, so tiers 0 to n are one run of triangles.
    private static Mesh Tiered(string name, MeshBuilder[] tiers)
    {
        var parts = new Mesh[tiers.Length];
        int vertices = 0, indices = 0;
        for (var i = 0; i < tiers.Length; i++)
        {
            parts[i] = tiers[i].Build(name);
            vertices += parts[i].VertexCount;
            indices += parts[i].Indices.Length;
        }

        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Color[vertices];
        var uvs = new Vector2[vertices];
        var all = new int[indices];
        var starts = new int[tiers.Length];
        int v = 0, n = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            // An empty tier still gets an entry, equal to the next tier's start, so sub-mesh i
            // stays tier i.
            starts[i] = n;
            part.Positions.CopyTo(positions, v);
            part.Normals.CopyTo(normals, v);
            part.Colors.CopyTo(colors, v);
            part.Uvs.CopyTo(uvs, v);
            for (var k = 0; k < part.Indices.Length; k++)
            {
                // Indices count from the part's own first vertex, so they shift by the vertices
                // already copied. If tier 0 has 10 vertices and 30 indices, tier 1 starts at index
                // 30 and its index 0 becomes 10.
                all[n + k] = part.Indices[k] + v;
            }

            v += part.VertexCount;
            n += part.Indices.Length;
        }

        return new Mesh(name, positions, normals, colors, uvs, all, starts);
    }

    /// <summary>
    /// One instance for the clouds of all scenes, so a change to it shows in each of them.
    /// </summary>
    private static Material CloudMaterial { get; } = new("cloud", Color.White) { Emission = new Color(0.35f, 0.35f, 0.38f) };

    /// <summary>
    /// Compared by value in Data. A new input to Generate must become a field here, or worlds that
    /// differ in it would share one entry.
    /// </summary>
    private readonly record struct WorldKey(int Seed, int Trees, int GrassTufts, int Bushes, int Rocks);

    private sealed record PatchData(string Name, Mesh Near, Mesh? Far, bool Grass);

    /// <summary>
    /// Shared by each scene built from the same key, so treat its contents as read-only after
    /// Generate.
    /// </summary>
    private sealed record WorldData(HeightGrid Grid, Mesh[] Chunks, Mesh Water, PatchData[] Patches, (Vector3 Position, float Scale)[] Clouds,
        CameraObstacleSet Obstacles);
}
