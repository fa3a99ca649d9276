using System.Numerics;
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
    private const int Tiers = 4;

    // Ground chunks of 32 × 32 cells: about 6,000 vertices each, a handful of draws for the whole valley.
    private const int ChunkCells = 32;

    /// <summary>Builds the world; returns its height grid (also set as the environment's ground).</summary>
    public static HeightGrid Build(Scene scene, int seed = 1, int trees = 2000, int grassTufts = 5000, int bushes = 600, int rocks = 300)
    {
        var grid = WorldArt.GenerateTerrain(seed);
        var env = scene.GetService<RenderEnvironment>();
        env.Ground = grid;
        env.WaterLevel = WorldArt.WaterLevel;
        scene.ClearColor = env.SkyHorizon;

        var sun = scene.CreateObject("Sun").AddComponent<SunLight>();
        sun.Aim(32f, 235f);

        var world = scene.CreateObject("World");
        foreach (var chunk in TerrainMeshBuilder.Build(grid, ChunkCells, WorldArt.GroundColor))
        {
            var part = scene.CreateObject(chunk.Name, world.Transform);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = chunk;
            renderer.Material = ModelKit.VertexColored;
            renderer.CastShadows = false;
        }

        var waterMesh = ModelKit.Cached("water", b =>
        {
            b.Color = Color.White;
            var half = grid.SizeX / 2;
            var steps = 24;
            for (var z = 0; z < steps; z++)
            {
                for (var x = 0; x < steps; x++)
                {
                    var x0 = -half + x * grid.SizeX / steps;
                    var x1 = -half + (x + 1) * grid.SizeX / steps;
                    var z0 = -half + z * grid.SizeZ / steps;
                    var z1 = -half + (z + 1) * grid.SizeZ / steps;
                    b.AddQuad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0));
                }
            }

            return b.Build("water");
        });
        var water = scene.CreateObject("Water", world.Transform);
        water.Transform.LocalPosition = new Vector3(0, WorldArt.WaterLevel, 0);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = waterMesh;
        waterRenderer.Material = new Material("water", ModelKit.Rgb(60, 130, 150)) { Kind = SurfaceKind.Water };
        waterRenderer.CastShadows = false;

        var random = new Random(seed);
        var patches = new Dictionary<(int, int, int), (MeshBuilder[] Near, MeshBuilder[] Far)>();
        void Scatter(int count, Func<int, Mesh> meshOf, Func<int, Mesh?> farOf, Func<Vector3, Vector3, bool> fits, float minScale, float maxScale, int group)
        {
            var placed = 0;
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

                var tier = (int)(random.NextDouble() * 4);
                var scale = minScale + (float)random.NextDouble() * (maxScale - minScale);
                var key = ((int)MathF.Floor(x / PatchSize), (int)MathF.Floor(z / PatchSize), group);
                if (!patches.TryGetValue(key, out var builders))
                {
                    builders = (NewTiers(), NewTiers());
                    patches[key] = builders;
                }

                var yaw = (float)random.NextDouble() * MathF.PI * 2;
                var placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
                builders.Near[tier].AddMesh(meshOf(placed), placement);
                if (farOf(placed) is { } far)
                {
                    builders.Far[tier].AddMesh(far, placement);
                }

                placed++;
            }
        }

        static bool Dry(Vector3 p) => p.Y > WorldArt.WaterLevel + 1.8f;
        Scatter(trees, i => WorldArt.Tree(TreeKind(i)), i => WorldArt.FarTree(TreeKind(i)), (p, n) => Dry(p) && n.Y > 0.82f && WorldArt.ForestMask(p.X, p.Z) > 0.2f + 0.75f * (float)random.NextDouble(), 0.8f, 1.35f, 0);
        Scatter(bushes, _ => WorldArt.Bush(), _ => null, (p, n) => Dry(p) && n.Y > 0.8f, 0.7f, 1.4f, 0);
        Scatter(rocks, i => WorldArt.Rock(i % 4), i => WorldArt.Rock(i % 4), (p, n) => p.Y > WorldArt.WaterLevel - 1f && (n.Y < 0.9f || random.NextDouble() < 0.2), 0.6f, 2.6f, 0);
        Scatter(grassTufts, _ => WorldArt.GrassTuft(), _ => null, (p, n) => Dry(p) && n.Y > 0.88f && WorldArt.ForestMask(p.X, p.Z) < 0.6f, 0.8f, 1.6f, 1);

        foreach (var pair in patches)
        {
            var (px, pz, group) = pair.Key;
            var patch = scene.CreateObject($"plants {px},{pz}" + (group == 1 ? " grass" : ""), world.Transform);
            var renderer = patch.AddComponent<MeshRenderer>();
            renderer.Mesh = Tiered(patch.Name, pair.Value.Near);
            renderer.Material = ModelKit.VertexColored;
            renderer.SubMeshesAreTiers = true;
            if (group == 1)
            {
                renderer.DistanceScale = 0.16f;
                renderer.CastShadows = false;
            }
            else
            {
                // Beyond this the patch is drawn with single-piece trees and no bushes.
                renderer.FarDistance = 130f;
                renderer.FarMesh = HasVertices(pair.Value.Far) ? Tiered(patch.Name + " far", pair.Value.Far) : null;
                renderer.ShadowMesh = renderer.FarMesh;
            }
        }

        for (var i = 0; i < 9; i++)
        {
            var cloud = scene.CreateObject("Cloud " + i, world.Transform);
            cloud.Transform.LocalPosition = new Vector3(-300 + (float)random.NextDouble() * 600, 140 + (float)random.NextDouble() * 60, -300 + (float)random.NextDouble() * 600);
            cloud.Transform.LocalScale = new Vector3(1f + (float)random.NextDouble());
            var renderer = cloud.AddComponent<MeshRenderer>();
            renderer.Mesh = WorldArt.Cloud();
            renderer.Material = CloudMaterial;
            renderer.CastShadows = false;
        }

        return grid;
    }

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
            starts[i] = n;
            part.Positions.CopyTo(positions, v);
            part.Normals.CopyTo(normals, v);
            part.Colors.CopyTo(colors, v);
            part.Uvs.CopyTo(uvs, v);
            for (var k = 0; k < part.Indices.Length; k++)
            {
                all[n + k] = part.Indices[k] + v;
            }

            v += part.VertexCount;
            n += part.Indices.Length;
        }

        return new Mesh(name, positions, normals, colors, uvs, all, starts);
    }

    private static Material CloudMaterial { get; } = new("cloud", Color.White) { Emission = new Color(0.35f, 0.35f, 0.38f) };
}
