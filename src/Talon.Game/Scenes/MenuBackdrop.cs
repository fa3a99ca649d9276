/*
 * Fills a scene with the fog and clear colour, a sun, a checkered ground mesh, a nest tree,
 * scattered trees, rocks and bushes, and a perch. Build works from top to bottom and hands the
 * scattered items to Prop, which places, turns, scales and renders them. The scatter comes from
 * one generator with a fixed seed, so the layout repeats from run to run and depends on the order
 * of the draws. Perch and PerchTop give other code the stump's position.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.Art;

namespace Talon.Game.Scenes;

/// <summary>
/// The little forest clearing behind the menus and the splash: a meadow with trees, rocks and the nest tree
/// under the late-afternoon sun, and a perch stump for the preview eagle.
/// </summary>
internal static class MenuBackdrop
{
    /// <summary>Where the preview eagle's perch stands.</summary>
    public static readonly Vector3 Perch = new(-26f, 0f, -6f);

    /// <summary>Top of the perch branch (the eagle's feet rest here).</summary>
    public static readonly Vector3 PerchTop = Perch + new Vector3(0f, 1.25f, 0f);

    public static void Build(Scene scene)
    {
        var env = scene.GetService<RenderEnvironment>();
        env.FogStart = 50f;
        env.FogEnd = 210f;
        scene.ClearColor = env.SkyHorizon;
        scene.CreateObject("Sun").AddComponent<SunLight>().Aim(24f, 220f);

        var ground = scene.CreateObject("Meadow");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = ModelKit.Cached("menu meadow", b =>
        {
            b.Color = ModelKit.Rgb(104, 140, 70);
            const int n = 10;
            // The mesh spans -260 to 260 on both axes in 10 by 10 cells, each 52 units wide. Seen
            // from near the origin, its edge lies beyond the FogEnd of 210.
            const float half = 260f;
            for (var z = 0; z < n; z++)
            {
                for (var x = 0; x < n; x++)
                {
                    var x0 = -half + x * 2f * half / n;
                    var x1 = x0 + 2f * half / n;
                    var z0 = -half + z * 2f * half / n;
                    var z1 = z0 + 2f * half / n;
                    b.Color = ((x + z) & 1) == 0 ? ModelKit.Rgb(104, 140, 70) : ModelKit.Rgb(110, 146, 74);
                    // This corner order makes the right-hand normal point up; reversing it would
                    // turn the quads to face the ground.
                    b.AddQuad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0));
                }
            }

            return b.Build("menu meadow");
        });
        renderer.Material = ModelKit.VertexColored;
        renderer.CastShadows = false;

        var nest = scene.CreateObject("Nest tree");
        nest.Transform.Position = new Vector3(6f, 0f, 34f);
        WorldArt.BuildNestTree(nest);

        var random = new Random(11);
        for (var i = 0; i < 70; i++)
        {
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            // Distance is drawn evenly from 22 to 142, not by area, so trees stand denser near the
            // middle and thin out outwards.
            var distance = 22f + (float)random.NextDouble() * 120f;
            var at = new Vector3(MathF.Cos(angle) * distance, 0f, 30f + MathF.Sin(angle) * distance);
            // Keeps trees out of a 20 by 20 square around the nest tree and out of the strip below
            // Z 8 within 40 of the centre, where the perch stands. A skipped tree makes no yaw or
            // scale draw, so changing these limits moves the later trees, rocks and bushes too.
            if (MathF.Abs(at.X - 6f) < 10f && MathF.Abs(at.Z - 34f) < 10f || at.Z < 8f && MathF.Abs(at.X) < 40f)
            {
                continue;
            }

            Prop(scene, "Tree", WorldArt.Tree(i % WorldArt.TreeKinds), at, (float)random.NextDouble() * 360f, 0.9f + (float)random.NextDouble() * 0.5f);
        }

        for (var i = 0; i < 14; i++)
        {
            var at = new Vector3(-40f + (float)random.NextDouble() * 80f, 0f, 6f + (float)random.NextDouble() * 40f);
            Prop(scene, "Rock", WorldArt.Rock(i % 3), at, (float)random.NextDouble() * 360f, 0.6f + (float)random.NextDouble());
            Prop(scene, "Bush", WorldArt.Bush(), at + new Vector3(3f, 0f, 2f), (float)random.NextDouble() * 360f, 1f);
        }

        // The perch: a weathered stump with a bare branch across it.
        var perch = scene.CreateObject("Perch");
        perch.Transform.Position = Perch;
        var perchRenderer = perch.AddComponent<MeshRenderer>();
        perchRenderer.Mesh = ModelKit.Cached("menu perch", b =>
        {
            b.Color = ModelKit.Rgb(92, 68, 48);
            b.AddCylinder(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.05f, 0f), 0.42f, 0.3f, 9);
            b.Color = ModelKit.Rgb(112, 84, 58);
            // At its middle the branch axis is at height 1.15 with a radius near 0.08, so its top
            // is about 1.23, just under the 1.25 used by PerchTop; change the two together.
            b.AddCylinder(new Vector3(-0.9f, 1.12f, 0f), new Vector3(0.9f, 1.18f, 0f), 0.09f, 0.07f, 7);
            b.Color = ModelKit.Rgb(84, 110, 58);
            b.AddSphere(new Vector3(0.35f, 0.05f, 0.2f), new Vector3(0.5f, 0.2f, 0.4f), 7, 4);
            return b.Build("menu perch");
        });
        perchRenderer.Material = ModelKit.VertexColored;
    }

    private static void Prop(Scene scene, string name, Mesh mesh, Vector3 at, float yaw, float scale)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = ModelKit.VertexColored;
    }
}
