/*
 * Builds one mesh per kind of glasses and hangs it on the eagle's head. Wear removes any worn
 * pair, then attaches a part whose mesh comes from ModelKit.Cached, with Build as the maker. Build
 * extrudes a 2D outline from Shape, Star, Heart or a literal list twice per eye, as frame and as
 * lens, then adds side arms and a bridge.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Art;

/// <summary>The glasses the eagle can wear: each sits across the base of the beak, in front of the eyes.</summary>
public static class GlassesModels
{
    /// <summary>
    /// The index is the kind, used by both switches in Build; a name added here without its own
    /// arms there gets the square look.
    /// </summary>
    private static readonly string[] s_names = ["Aviators", "Round", "Stars", "Visor", "Hearts", "Square"];

    /// <summary>Number of glasses models.</summary>
    public static int Count => s_names.Length;

    /// <summary>The name of glasses <paramref name="kind"/>.</summary>
    public static string Name(int kind) => s_names[Math.Clamp(kind, 0, s_names.Length - 1)];

    /// <summary>Puts glasses <paramref name="kind"/> on an eagle's "Head" as a child object "Glasses" (replacing any), or removes them for −1.</summary>
    public static GameObject? Wear(GameObject eagleRoot, int kind)
    {
        var head = eagleRoot.Transform.Find("Body/Head")?.GameObject ?? throw new ArgumentException("Not an eagle: no Body/Head part.", nameof(eagleRoot));
        var old = head.Transform.Find("Glasses");
        if (old != null)
        {
            old.GameObject.SetActive(false);
            eagleRoot.Host.Destroy(old.GameObject);
        }

        // Tested after the removal and before the clamp, which would otherwise turn −1 into kind 0
        // and put Aviators on.
        if (kind < 0)
        {
            return null;
        }

        kind = Math.Clamp(kind, 0, s_names.Length - 1);
        // The key carries the clamped kind, so 9 and 5 share "glasses 5".
        return ModelKit.Part(head, "Glasses", new Vector3(0, 0.065f, 0.135f), ModelKit.Cached("glasses " + kind, b => Build(b, kind)));
    }

    private static Mesh Build(MeshBuilder b, int kind)
    {
        var (frame, lens) = kind switch
        {
            0 => (ModelKit.Rgb(214, 170, 60), ModelKit.Rgb(40, 44, 60)),
            1 => (ModelKit.Rgb(20, 20, 20), ModelKit.Rgb(90, 130, 150)),
            2 => (ModelKit.Rgb(255, 90, 170), ModelKit.Rgb(255, 200, 80)),
            3 => (ModelKit.Rgb(240, 240, 245), ModelKit.Rgb(40, 200, 230)),
            4 => (ModelKit.Rgb(200, 20, 40), ModelKit.Rgb(255, 80, 110)),
            _ => (ModelKit.Rgb(16, 16, 16), ModelKit.Rgb(150, 190, 200)),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            var center = new Vector3(side * 0.055f, 0, 0);
            Vector2[] outline = kind switch
            {
                0 => Shape(12, 0.032f, 0.026f, p => new Vector2(p.X, p.Y > 0 ? p.Y * 0.8f : p.Y * 1.2f)),
                1 => Shape(10, 0.03f, 0.03f, p => p),
                2 => Star(0.038f, 0.017f),
                3 => [new(-0.045f, 0.02f), new(0.045f, 0.02f), new(0.04f, -0.018f), new(-0.04f, -0.018f)],
                4 => Heart(0.033f),
                _ => [new(-0.032f, 0.026f), new(0.032f, 0.026f), new(0.032f, -0.024f), new(-0.032f, -0.024f)],
            };
            b.Color = frame;
            // Scaling comes first, about the outline's own centre, so the frame shows as a rim 18%
            // larger than the lens without moving the eye. The turn of 0.35 radians, about 20°,
            // takes its sign from side, which sweeps both outer edges back.
            b.Matrix = Matrix4x4.CreateScale(1.18f, 1.18f, 1f) * Matrix4x4.CreateRotationY(side * 0.35f) * Matrix4x4.CreateTranslation(center);
            b.AddExtrusion(outline, 0.008f);
            b.Color = lens;
            b.Matrix = Matrix4x4.CreateRotationY(side * 0.35f) * Matrix4x4.CreateTranslation(center + new Vector3(0, 0, 0.004f));
            b.AddExtrusion(outline, 0.006f);
            // The arms and the bridge are placed in the glasses' own space, so the eye's turn and
            // offset must be cleared.
            b.Matrix = Matrix4x4.Identity;
            b.Color = frame;
            b.AddBox(new Vector3(side * 0.088f, 0.005f, -0.05f), new Vector3(0.008f, 0.008f, 0.1f));
        }

        b.AddBox(new Vector3(0, 0.012f, 0), new Vector3(0.05f, 0.009f, 0.01f));
        return b.Build("glasses " + s_names[kind]);
    }

    /// <summary>
    /// Samples an ellipse at n even angles and passes each point through warp. For Aviators the top
    /// point shrinks from 0.026 to 0.0208 and the bottom one stretches to −0.0312, giving the
    /// drooping lens.
    /// </summary>
    private static Vector2[] Shape(int n, float rx, float ry, Func<Vector2, Vector2> warp)
    {
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = 2 * MathF.PI * i / n;
            points[i] = warp(new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }

        return points;
    }

    private static Vector2[] Star(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at 90° so a tip points up; steps of 36° alternate outer and inner radii.
            var a = MathF.PI / 2 + MathF.PI * i / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return points;
    }

    private static Vector2[] Heart(float size)
    {
        var points = new Vector2[16];
        for (var i = 0; i < 16; i++)
        {
            var t = 2 * MathF.PI * i / 16;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve's x spans −16 to 16, so this makes size the half-width. Its y runs from 5
            // at the notch (i = 0) to −17 at the tip (i = 8).
            points[i] = new Vector2(x, y) * (size / 16f);
        }

        return points;
    }
}
