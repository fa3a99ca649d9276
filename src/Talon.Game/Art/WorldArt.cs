using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;

namespace Talon.Game.Art;

/// <summary>The world's pieces: the ground, its colours, trees of three kinds, bushes, grass, rocks, clouds, the nest tree with its eaglets and the checkpoint ring.</summary>
public static class WorldArt
{
    /// <summary>Number of tree kinds (0 broadleaf, 1 pine, 2 flat-topped acacia).</summary>
    public const int TreeKinds = 3;

    /// <summary>The height of the river and lake surface.</summary>
    public const float WaterLevel = 0f;

    private static readonly Color Trunk = ModelKit.Rgb(104, 76, 52);

    /// <summary>
    /// A landscape of <paramref name="size"/> metres a side centred on the origin: rolling hills, a cliff ridge to the
    /// north, a river winding north to south and a lake in the west, with the water at <see cref="WaterLevel"/>.
    /// </summary>
    public static HeightGrid GenerateTerrain(int seed, float size = 768f, float cellSize = 6f)
    {
        var samples = (int)(size / cellSize) + 1;
        var grid = new HeightGrid(samples, samples, cellSize, new Vector2(-size / 2, -size / 2));
        for (var z = 0; z < samples; z++)
        {
            for (var x = 0; x < samples; x++)
            {
                var wx = grid.Origin.X + x * cellSize;
                var wz = grid.Origin.Y + z * cellSize;
                grid[x, z] = HeightAt(wx, wz, seed);
            }
        }

        return grid;
    }

    /// <summary>Where the river runs: its centre line's x at world z.</summary>
    public static float RiverX(float z) => 70f * MathF.Sin(z / 140f) + 30f;

    /// <summary>The centre of the lake.</summary>
    public static Vector2 LakeCenter => new(-170f, 120f);

    private static float HeightAt(float x, float z, int seed)
    {
        var h = 10f + Fbm(x / 180f, z / 180f, seed, 4) * 38f;
        h += Fbm(x / 45f, z / 45f, seed + 9, 2) * 4f;

        // A cliff ridge in the north: a terrace that rises steeply.
        var ridge = ModelKit.Smooth(110f, 140f, z + Fbm(x / 90f, 0.5f, seed + 3, 2) * 40f);
        h += ridge * 34f;

        // Edges rise into hills so the world has a rim.
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        h += ModelKit.Smooth(270f, 384f, edge) * 45f;

        var river = MathF.Abs(x - RiverX(z));
        var bed = MathF.Exp(-(river / 16f) * (river / 16f));
        h = h * (1 - bed * 0.95f) + (-3.5f) * bed;
        h = MathF.Min(h, WaterLevel - 3f + ModelKit.Smooth(6f, 40f, river) * 400f);

        var lake = Vector2.Distance(new Vector2(x, z), LakeCenter);
        var basin = 1f - ModelKit.Smooth(40f, 95f, lake);
        h = h * (1 - basin) + (-5f) * basin;
        return h;
    }

    /// <summary>The ground colour of a triangle at <paramref name="p"/> with normal <paramref name="n"/>.</summary>
    public static Color GroundColor(Vector3 p, Vector3 n)
    {
        var slope = 1f - n.Y;
        // A faint shade of its own for each facet: enough to show the facets from the air, too little to draw a
        // hard line along a cell edge where a big facet fills the view up close.
        var jitter = 0.975f + ModelKit.Hash((int)(p.X * 3), (int)(p.Z * 3), 5) * 0.05f;
        Color c;
        if (p.Y < WaterLevel - 0.8f)
        {
            c = ModelKit.Rgb(120, 110, 80);
        }
        else if (p.Y < WaterLevel + 1.6f)
        {
            c = ModelKit.Rgb(206, 190, 140);
        }
        else if (slope > 0.32f)
        {
            c = Color.Lerp(ModelKit.Rgb(126, 116, 104), ModelKit.Rgb(158, 148, 132), ModelKit.Hash((int)p.X, (int)p.Z, 2));
        }
        else
        {
            var forest = ForestMask(p.X, p.Z);
            var meadow = Color.Lerp(ModelKit.Rgb(106, 150, 62), ModelKit.Rgb(146, 160, 74), Fbm(p.X / 60f, p.Z / 60f, 4, 2) * 0.5f + 0.5f);
            c = Color.Lerp(meadow, ModelKit.Rgb(62, 100, 46), forest);
            if (slope > 0.2f)
            {
                c = Color.Lerp(c, ModelKit.Rgb(130, 124, 96), (slope - 0.2f) * 6f);
            }

            if (p.Y > 60f)
            {
                c = Color.Lerp(c, ModelKit.Rgb(150, 150, 130), Math.Clamp((p.Y - 60f) / 25f, 0, 1));
            }
        }

        return new Color(c.R * jitter, c.G * jitter, c.B * jitter);
    }

    /// <summary>0 in open meadow to 1 in deep forest.</summary>
    public static float ForestMask(float x, float z) => ModelKit.Smooth(-0.15f, 0.3f, Fbm(x / 130f, z / 130f, 21, 3));

    /// <summary>A tree of <paramref name="kind"/>, about 8 to 14 m tall, standing on y = 0.</summary>
    public static Mesh Tree(int kind) => ModelKit.Cached("tree " + kind, b =>
    {
        switch (kind)
        {
            case 0:
                b.Color = Trunk;
                b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 5f, 0), 0.45f, 0.3f, 4);
                b.Color = ModelKit.Rgb(70, 132, 52);
                b.AddSphere(new Vector3(0, 7f, 0), new Vector3(3.4f, 3f, 3.4f), 6, 3);
                b.Color = ModelKit.Rgb(92, 150, 60);
                b.AddSphere(new Vector3(1.2f, 8.8f, 0.6f), new Vector3(2.2f, 2f, 2.2f), 5, 3);
                break;
            case 1:
                b.Color = ModelKit.Rgb(96, 70, 50);
                b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 3f, 0), 0.35f, 0.25f, 4);
                b.Color = ModelKit.Rgb(38, 92, 62);
                b.AddCone(new Vector3(0, 2f, 0), new Vector3(0, 8f, 0), 2.8f, 6);
                b.Color = ModelKit.Rgb(46, 106, 70);
                b.AddCone(new Vector3(0, 5f, 0), new Vector3(0, 11.5f, 0), 2.1f, 6);
                b.AddCone(new Vector3(0, 8f, 0), new Vector3(0, 13.5f, 0), 1.3f, 5);
                break;
            default:
                b.Color = ModelKit.Rgb(120, 90, 64);
                b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0.6f, 5.5f, 0), 0.35f, 0.22f, 4);
                b.AddCylinder(new Vector3(0.6f, 5.3f, 0), new Vector3(-1.6f, 7.2f, 0.4f), 0.2f, 0.14f, 3);
                b.Color = ModelKit.Rgb(120, 150, 60);
                b.AddSphere(new Vector3(0.6f, 7.2f, 0), new Vector3(4.2f, 0.9f, 3.8f), 7, 2);
                b.AddSphere(new Vector3(-1.8f, 7.7f, 0.6f), new Vector3(2.4f, 0.7f, 2.2f), 5, 2);
                break;
        }

        return b.Build("tree " + kind);
    });

    /// <summary>The solid parts of a <see cref="Tree"/> of <paramref name="kind"/> placed by <paramref name="placement"/>
    /// (scaled by <paramref name="scale"/>, turned about the vertical): the trunk and the crown, for the cameras.</summary>
    public static void AddTreeObstacles(CameraObstacleSet set, int kind, Matrix4x4 placement, float scale)
    {
        Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), placement);
        switch (kind)
        {
            case 0:
                set.AddCapsule(At(0f, 0f, 0f), At(0f, 5f, 0f), 0.45f * scale);
                set.AddEllipsoid(At(0f, 7f, 0f), 3.4f * scale, 3f * scale);
                set.AddEllipsoid(At(1.2f, 8.8f, 0.6f), 2.2f * scale, 2f * scale);
                break;
            case 1:
                // The three cones as rounded layers.
                set.AddCapsule(At(0f, 0f, 0f), At(0f, 3f, 0f), 0.35f * scale);
                set.AddEllipsoid(At(0f, 3.6f, 0f), 2.5f * scale, 1.6f * scale);
                set.AddEllipsoid(At(0f, 6.5f, 0f), 1.9f * scale, 1.8f * scale);
                set.AddEllipsoid(At(0f, 10f, 0f), 1.2f * scale, 2.4f * scale);
                break;
            default:
                set.AddCapsule(At(0f, 0f, 0f), At(0.6f, 5.5f, 0f), 0.35f * scale);
                set.AddEllipsoid(At(0.6f, 7.2f, 0f), 4.2f * scale, 0.9f * scale);
                set.AddEllipsoid(At(-1.8f, 7.7f, 0.6f), 2.4f * scale, 0.7f * scale);
                break;
        }
    }

    /// <summary>The solid parts of the nest tree standing at <paramref name="position"/>: trunk, crowns and nest.</summary>
    public static CameraObstacleSet NestTreeObstacles(Vector3 position)
    {
        var set = new CameraObstacleSet();
        set.AddCapsule(position + new Vector3(0f, -1f, 0f), position + new Vector3(0f, 28f, 0f), 1.3f);
        for (var i = 0; i < 5; i++)
        {
            var a = i * 2 * MathF.PI / 5;
            set.AddEllipsoid(position + new Vector3(MathF.Cos(a) * 6.5f, 26f + i * 0.5f, MathF.Sin(a) * 6.5f), 3.2f, 1.6f);
        }

        set.AddEllipsoid(position + new Vector3(0f, 28.3f, 0f), 2f, 0.8f);
        set.Seal();
        return set;
    }

    /// <summary>A few-triangle stand-in for <see cref="Tree"/> seen from far away.</summary>
    public static Mesh FarTree(int kind) => ModelKit.Cached("far tree " + kind, b =>
    {
        b.Color = Trunk;
        b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 5f, 0), 0.45f, 0.3f, 3);
        switch (kind)
        {
            case 0:
                b.Color = ModelKit.Rgb(76, 138, 55);
                b.AddSphere(new Vector3(0.3f, 7.5f, 0.2f), new Vector3(3.6f, 3.4f, 3.6f), 5, 3);
                break;
            case 1:
                b.Color = ModelKit.Rgb(42, 98, 66);
                b.AddCone(new Vector3(0, 2f, 0), new Vector3(0, 13.5f, 0), 2.7f, 5);
                break;
            default:
                b.Color = ModelKit.Rgb(120, 150, 60);
                b.AddSphere(new Vector3(0, 7.3f, 0), new Vector3(4.6f, 1f, 4f), 5, 2);
                break;
        }

        return b.Build("far tree " + kind);
    });

    /// <summary>A round bush about 1.5 m tall.</summary>
    public static Mesh Bush() => ModelKit.Cached("bush", b =>
    {
        b.Color = ModelKit.Rgb(76, 128, 54);
        b.AddSphere(new Vector3(0, 0.6f, 0), new Vector3(1.2f, 0.9f, 1.1f), 6, 3);
        b.Color = ModelKit.Rgb(96, 146, 62);
        b.AddSphere(new Vector3(0.6f, 0.9f, 0.3f), new Vector3(0.7f, 0.6f, 0.7f), 5, 3);
        return b.Build("bush");
    });

    /// <summary>A grass tuft about half a metre tall.</summary>
    public static Mesh GrassTuft() => ModelKit.Cached("grass", b =>
    {
        b.Color = ModelKit.Rgb(128, 176, 64);
        b.AddCone(new Vector3(0, -0.1f, 0), new Vector3(0.15f, 0.6f, 0.05f), 0.22f, 3);
        b.Color = ModelKit.Rgb(150, 190, 74);
        b.AddCone(new Vector3(0.18f, -0.1f, 0.1f), new Vector3(0.05f, 0.45f, 0.3f), 0.18f, 3);
        return b.Build("grass");
    });

    /// <summary>A rough rock about 2 m across; <paramref name="variant"/> changes its shape.</summary>
    public static Mesh Rock(int variant) => ModelKit.Cached("rock " + variant, b =>
    {
        var sphere = new MeshBuilder();
        sphere.AddSphere(Vector3.Zero, new Vector3(1f, 0.7f, 0.9f), 6, 4);
        var raw = sphere.Build("raw rock");
        var positions = new Vector3[raw.VertexCount];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = raw.Positions[i];
            var k = 0.75f + ModelKit.Hash((int)MathF.Round(p.X * 100), (int)MathF.Round(p.Y * 100 + p.Z * 1000), variant) * 0.5f;
            positions[i] = p * k;
        }

        var colors = new Color[raw.VertexCount];
        Array.Fill(colors, Color.Lerp(ModelKit.Rgb(128, 124, 118), ModelKit.Rgb(150, 140, 124), variant / 3f));
        var bent = new Mesh("rock", positions, raw.Normals, colors, raw.Uvs, raw.Indices);
        b.AddMesh(FlatCopy(bent), Matrix4x4.CreateTranslation(0, 0.3f, 0));
        return b.Build("rock " + variant);
    });

    /// <summary>A cloud of soft puffs about 40 m long.</summary>
    public static Mesh Cloud() => ModelKit.Cached("cloud", b =>
    {
        b.Color = Color.White;
        b.AddSphere(Vector3.Zero, new Vector3(14f, 6f, 10f), 8, 4);
        b.AddSphere(new Vector3(12f, -1f, 3f), new Vector3(10f, 5f, 8f), 7, 4);
        b.AddSphere(new Vector3(-12f, -1.5f, -2f), new Vector3(9f, 4f, 7f), 7, 4);
        b.AddSphere(new Vector3(3f, 4f, -1f), new Vector3(8f, 5f, 6f), 6, 4);
        return b.Build("cloud");
    });

    /// <summary>The tall nest tree with the nest and two eaglets on top, as parts "Tree", "Nest", "Eaglet1", "Eaglet2"; returns the nest.</summary>
    public static GameObject BuildNestTree(GameObject root)
    {
        var tree = ModelKit.Cached("nest tree", b =>
        {
            b.Color = ModelKit.Rgb(130, 104, 80);
            b.AddCylinder(new Vector3(0, -1f, 0), new Vector3(0, 28f, 0), 1.3f, 0.7f, 7);
            for (var i = 0; i < 5; i++)
            {
                var a = i * 2 * MathF.PI / 5;
                b.AddCone(new Vector3(MathF.Cos(a) * 1.8f, -0.5f, MathF.Sin(a) * 1.8f), new Vector3(0, 5f, 0), 0.6f, 4);
                b.AddCylinder(new Vector3(0, 20f + i, 0), new Vector3(MathF.Cos(a) * 6f, 25f + i * 0.5f, MathF.Sin(a) * 6f), 0.35f, 0.2f, 4);
                b.Color = ModelKit.Rgb(60, 120, 50);
                b.AddSphere(new Vector3(MathF.Cos(a) * 6.5f, 26f + i * 0.5f, MathF.Sin(a) * 6.5f), new Vector3(3.2f, 1.6f, 3.2f), 6, 3);
                b.Color = ModelKit.Rgb(130, 104, 80);
            }

            return b.Build("nest tree");
        });
        var nest = ModelKit.Cached("nest", b =>
        {
            b.Color = ModelKit.Rgb(120, 90, 56);
            b.AddLathe([new(0.1f, -0.4f), new(1.3f, -0.2f), new(1.8f, 0.3f), new(1.9f, 0.55f), new(1.4f, 0.6f), new(1.2f, 0.2f), new(0.01f, 0.15f)], 9);
            b.Color = ModelKit.Rgb(150, 118, 74);
            for (var i = 0; i < 9; i++)
            {
                var a = i * 2 * MathF.PI / 9;
                b.AddCylinder(new Vector3(MathF.Cos(a) * 1.9f, 0.45f, MathF.Sin(a) * 1.9f), new Vector3(MathF.Cos(a + 1.1f) * 1.9f, 0.55f, MathF.Sin(a + 1.1f) * 1.9f), 0.08f, 0.06f, 4);
            }

            return b.Build("nest");
        });
        var eaglet = ModelKit.Cached("eaglet", b =>
        {
            b.Color = ModelKit.Rgb(246, 244, 238);
            b.AddSphere(new Vector3(0, 0.3f, 0), new Vector3(0.28f, 0.3f, 0.3f), 8, 5);
            b.AddSphere(new Vector3(0, 0.68f, 0.08f), new Vector3(0.17f), 7, 5);
            b.Color = ModelKit.Rgb(30, 30, 34);
            b.AddCone(new Vector3(0, 0.68f, 0.22f), new Vector3(0, 0.63f, 0.34f), 0.06f, 5);
            b.AddSphere(new Vector3(-0.09f, 0.74f, 0.19f), new Vector3(0.03f), 4, 3);
            b.AddSphere(new Vector3(0.09f, 0.74f, 0.19f), new Vector3(0.03f), 4, 3);
            return b.Build("eaglet");
        });
        ModelKit.Part(root, "Tree", Vector3.Zero, tree);
        root.Scene.GetService<CameraObstacles>().Add(NestTreeObstacles(root.Transform.Position));
        var nestPart = ModelKit.Part(root, "Nest", new Vector3(0, 28f, 0), nest);
        var e1 = ModelKit.Part(nestPart, "Eaglet1", new Vector3(-0.5f, 0.2f, 0.1f), eaglet);
        var e2 = ModelKit.Part(nestPart, "Eaglet2", new Vector3(0.5f, 0.2f, -0.2f), eaglet);
        e2.Transform.LocalEulerAngles = new Vector3(0, 150f, 0);
        e1.GetComponent<MeshRenderer>()!.CastShadows = true;
        return nestPart;
    }

    /// <summary>A checkpoint ring of <paramref name="radius"/> metres facing +Z: a solid amber hoop ("Ring") and a glowing inner band ("Glow").</summary>
    public static GameObject BuildRing(GameObject root, float radius = 4f)
    {
        var hoop = ModelKit.Cached("ring " + radius, b => Torus(b, radius, radius * 0.09f, 24, 6, "ring"));
        var glow = ModelKit.Cached("ring glow " + radius, b => Torus(b, radius * 0.86f, radius * 0.05f, 24, 4, "ring glow"));
        var ring = ModelKit.Part(root, "Ring", Vector3.Zero, hoop, new Material("ring", ModelKit.Rgb(255, 190, 60)));
        var glowMaterial = new Material("ring glow", ModelKit.Rgb(255, 240, 170))
        {
            Kind = SurfaceKind.Unlit,
            Emission = ModelKit.Rgb(150, 120, 50),
            DetailTexture = GlowStripes,
        };
        var glowPart = ModelKit.Part(root, "Glow", Vector3.Zero, glow, glowMaterial);
        glowPart.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The offset the scroll moves is set now, so the ring's first frame on screen adds nothing to the material.
        glowMaterial.SetTextureOffset(Material.DetailAlbedoProperty, Vector2.Zero);
        glowPart.AddComponent<TextureScroll>();
        return ring;
    }

    // Soft bright bands that run round the glow as its detail offset moves.
    private static Texture GlowStripes { get; } = MakeGlowStripes();

    private static Texture MakeGlowStripes()
    {
        var t = new Texture("ring glow stripes", 32, 4, Color.White);
        for (var x = 0; x < 32; x++)
        {
            var k = 0.75f + 0.25f * MathF.Cos(x / 32f * MathF.PI * 2 * 3);
            for (var y = 0; y < 4; y++)
            {
                t.SetPixel(x, y, new Color(k, k, k));
            }
        }

        return t;
    }

    /// <summary>A closed torus around the Z axis.</summary>
    internal static Mesh Torus(MeshBuilder b, float major, float minor, int segments, int sides, string name)
    {
        b.Color = Color.White;
        for (var i = 0; i < segments; i++)
        {
            var a0 = 2 * MathF.PI * i / segments;
            var a1 = 2 * MathF.PI * (i + 1) / segments;
            for (var j = 0; j < sides; j++)
            {
                var b0 = 2 * MathF.PI * j / sides;
                var b1 = 2 * MathF.PI * (j + 1) / sides;
                var p00 = TorusPoint(major, minor, a0, b0);
                var p10 = TorusPoint(major, minor, a1, b0);
                var p11 = TorusPoint(major, minor, a1, b1);
                var p01 = TorusPoint(major, minor, a0, b1);
                var n = Vector3.UnitZ;
                Vector2 u00 = new((float)i / segments, (float)j / sides), u10 = new((float)(i + 1) / segments, (float)j / sides);
                Vector2 u11 = new((float)(i + 1) / segments, (float)(j + 1) / sides), u01 = new((float)i / segments, (float)(j + 1) / sides);
                b.AddTriangle(p00, p10, p11, n, n, n, u00, u10, u11);
                b.AddTriangle(p00, p11, p01, n, n, n, u00, u11, u01);
            }
        }

        return b.Build(name);
    }

    private static Vector3 TorusPoint(float major, float minor, float a, float t)
    {
        var r = major + minor * MathF.Cos(t);
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, minor * MathF.Sin(t));
    }

    private static Mesh FlatCopy(Mesh mesh)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            b.Color = mesh.Colors[mesh.Indices[i]];
            b.AddTriangle(mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
        }

        return b.Build(mesh.Name);
    }

    /// <summary>Value noise summed over octaves, roughly −1 to 1.</summary>
    internal static float Fbm(float x, float z, int seed, int octaves)
    {
        var sum = 0f;
        var amp = 0.5f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * (Noise(x, z, seed + o * 31) * 2f - 1f);
            x *= 2.03f;
            z *= 2.03f;
            amp *= 0.5f;
        }

        return sum * 1.6f;
    }

    private static float Noise(float x, float z, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        fx = fx * fx * (3 - 2 * fx);
        fz = fz * fz * (3 - 2 * fz);
        var a = ModelKit.Hash(ix, iz, seed);
        var b = ModelKit.Hash(ix + 1, iz, seed);
        var c = ModelKit.Hash(ix, iz + 1, seed);
        var d = ModelKit.Hash(ix + 1, iz + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }
}
