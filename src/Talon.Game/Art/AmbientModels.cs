using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Art;

/// <summary>
/// The models of the world's background life: small birds drawn as one mesh per pose (a flipbook of folded, pecking,
/// gliding and four flapping frames, so a bird is always a single draw), the giant tortoise built as parts pivoted
/// at its joints ("Body", "Head", "LegFL", "LegFR", "LegBL", "LegBR") for its walk, and a drifting log.
/// Everything stands on y = 0 facing +Z.
/// </summary>
public static class AmbientModels
{
    /// <summary>Frame of a bird standing with folded wings.</summary>
    public const int PerchedFrame = 0;

    /// <summary>Frame of a bird with its head down to the ground.</summary>
    public const int PeckFrame = 1;

    /// <summary>Frame of a bird with its wings held out.</summary>
    public const int GlideFrame = 2;

    /// <summary>First of the flapping frames (wings up, half down, down, half up).</summary>
    public const int FirstFlapFrame = 3;

    /// <summary>Number of flapping frames.</summary>
    public const int FlapFrames = 4;

    /// <summary>Number of frames of a bird's flipbook.</summary>
    public const int BirdFrames = FirstFlapFrame + FlapFrames;

    /// <summary>The tortoise's part names.</summary>
    public static IReadOnlyList<string> TortoiseParts { get; } = ["Body", "Head", "LegFL", "LegFR", "LegBL", "LegBR"];

    private static readonly float[] FlapAngles = [58f, 22f, -28f, 8f];
    private static readonly Color Dark = ModelKit.Rgb(24, 22, 22);

    /// <summary>The name the game shows for a background bird.</summary>
    public static string DisplayName(AmbientBirdKind kind) => kind.ToString();

    /// <summary>Rough length of a bird from beak to tail, in metres.</summary>
    public static float Length(AmbientBirdKind kind) => Look(kind).Scale * (kind is AmbientBirdKind.Stork or AmbientBirdKind.Egret ? 0.5f : 0.34f);

    /// <summary>Frame <paramref name="frame"/> (0 to <see cref="BirdFrames"/> − 1) of a bird, built once and shared.</summary>
    public static Mesh BirdFrame(AmbientBirdKind kind, int frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frame, BirdFrames);
        return ModelKit.Cached($"ambient {kind} {frame}", b =>
        {
            BuildBird(b, Look(kind), frame);
            return b.Build($"{kind} frame {frame}");
        });
    }

    /// <summary>Puts a bird on <paramref name="root"/>: one renderer and the flipbook that animates it; returns the flipbook.</summary>
    public static BirdFlipbook BuildBird(GameObject root, AmbientBirdKind kind, BirdPose pose)
    {
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = BirdFrame(kind, pose == BirdPose.Perched ? PerchedFrame : GlideFrame);
        renderer.Material = ModelKit.VertexColored;
        // Small birds cast no shadow worth a second draw, and go when they would be a speck.
        renderer.CastShadows = false;
        renderer.DistanceScale = kind switch
        {
            AmbientBirdKind.Stork => 0.8f,
            AmbientBirdKind.Macaw => 0.25f,
            AmbientBirdKind.Egret => 0.2f,
            _ => 0.14f,
        };
        var book = root.AddComponent<BirdFlipbook>();
        book.kind = kind;
        book.pose = pose;
        return book;
    }

    /// <summary>Builds the giant tortoise's parts under <paramref name="root"/> (about 1.2 m long); returns the body's renderer.</summary>
    public static MeshRenderer BuildTortoise(GameObject root)
    {
        GameObject? body = null;
        foreach (var name in TortoiseParts)
        {
            var pivot = TortoisePivot(name);
            var mesh = ModelKit.Cached("tortoise " + name, b =>
            {
                b.Matrix = Matrix4x4.CreateTranslation(-pivot);
                TortoisePart(b, name);
                return b.Build("tortoise " + name);
            });
            var part = ModelKit.Part(body ?? root, name, body == null ? pivot : pivot - TortoisePivot("Body"), mesh);
            body ??= part;
        }

        var renderer = body!.GetComponent<MeshRenderer>()!;
        // Far away the parts give way to one merged copy on the body.
        const float far = 35f;
        foreach (var child in body.Transform.Children)
        {
            if (child.GameObject.GetComponent<MeshRenderer>() is { } r)
            {
                r.FarDistance = far;
                r.DistanceScale = 0.25f;
                // The body's shadow is cast by the merged copy, legs and head included.
                r.CastShadows = false;
            }
        }

        renderer.FarDistance = far;
        renderer.DistanceScale = 0.25f;
        renderer.FarMesh = ModelKit.Cached("tortoise far", b =>
        {
            foreach (var name in TortoiseParts)
            {
                b.Matrix = Matrix4x4.Identity;
                var part = new MeshBuilder { Detail = 0.5f };
                part.Matrix = Matrix4x4.CreateTranslation(-TortoisePivot(name));
                TortoisePart(part, name);
                b.AddMesh(part.Build(name), Matrix4x4.CreateTranslation(TortoisePivot(name) - TortoisePivot("Body")));
            }

            return b.Build("tortoise far");
        });
        renderer.ShadowMesh = renderer.FarMesh;
        renderer.BlobShadowRadius = 0.8f;
        return renderer;
    }

    /// <summary>A weathered log about 3 m long lying along Z, floating with its centre on y = 0, as one renderer on <paramref name="root"/>.</summary>
    public static MeshRenderer BuildLog(GameObject root)
    {
        var mesh = ModelKit.Cached("drift log", b =>
        {
            b.Color = ModelKit.Rgb(110, 84, 60);
            b.AddCylinder(new Vector3(0, 0, -1.5f), new Vector3(0.05f, 0.02f, 1.5f), 0.22f, 0.17f, 7);
            b.Color = ModelKit.Rgb(170, 140, 104);
            b.AddCylinder(new Vector3(0, 0, -1.52f), new Vector3(0, 0, -1.48f), 0.2f, 0.2f, 7);
            b.AddCylinder(new Vector3(0.05f, 0.02f, 1.48f), new Vector3(0.05f, 0.02f, 1.52f), 0.15f, 0.15f, 7);
            b.Color = ModelKit.Rgb(96, 72, 52);
            b.AddCylinder(new Vector3(0.1f, 0.05f, 0.4f), new Vector3(0.7f, 0.35f, 0.9f), 0.07f, 0.03f, 4);
            b.Color = ModelKit.Rgb(86, 130, 56);
            b.AddSphere(new Vector3(-0.05f, 0.18f, -0.6f), new Vector3(0.18f, 0.06f, 0.3f), 5, 3);
            return b.Build("drift log");
        });
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = ModelKit.VertexColored;
        renderer.CastShadows = false;
        renderer.DistanceScale = 0.3f;
        return renderer;
    }

    private static BirdLook Look(AmbientBirdKind kind) => kind switch
    {
        AmbientBirdKind.Macaw => new BirdLook(2.1f, ModelKit.Rgb(214, 38, 34), ModelKit.Rgb(214, 38, 34), ModelKit.Rgb(240, 232, 220))
        {
            Wing = ModelKit.Rgb(214, 38, 34),
            WingBand = ModelKit.Rgb(246, 204, 40),
            WingTip = ModelKit.Rgb(36, 86, 200),
            Tail = ModelKit.Rgb(200, 36, 36),
            TailTip = ModelKit.Rgb(40, 90, 200),
            TailLength = 0.26f,
            Beak = 0.035f,
            Legs = ModelKit.Rgb(70, 70, 80),
            Span = 0.27f,
            Chord = 0.13f,
            Fingers = 4,
        },
        AmbientBirdKind.Stork => new BirdLook(3.2f, ModelKit.Rgb(244, 244, 240), ModelKit.Rgb(244, 244, 240), ModelKit.Rgb(214, 68, 48))
        {
            Wing = ModelKit.Rgb(244, 244, 240),
            WingBand = ModelKit.Rgb(28, 28, 30),
            WingTip = ModelKit.Rgb(24, 24, 26),
            Tail = ModelKit.Rgb(240, 240, 236),
            TailLength = 0.08f,
            Beak = 0.12f,
            Neck = 0.1f,
            Legs = ModelKit.Rgb(214, 68, 48),
            LegsTrail = 0.16f,
            Span = 0.44f,
            Chord = 0.19f,
            Fingers = 5,
            BandAtBack = true,
        },
        AmbientBirdKind.Egret => new BirdLook(1.9f, ModelKit.Rgb(250, 250, 248), ModelKit.Rgb(250, 250, 248), ModelKit.Rgb(236, 196, 60))
        {
            Wing = ModelKit.Rgb(248, 248, 246),
            Tail = ModelKit.Rgb(246, 246, 244),
            TailLength = 0.07f,
            Beak = 0.08f,
            Neck = 0.05f,
            Legs = ModelKit.Rgb(30, 30, 30),
            LegsTrail = 0.16f,
            Span = 0.38f,
            Chord = 0.17f,
            Fingers = 5,
        },
        _ => new BirdLook(1f, ModelKit.Rgb(150, 156, 172), ModelKit.Rgb(116, 120, 140), ModelKit.Rgb(70, 66, 70))
        {
            Neck = 0f,
            NeckBand = ModelKit.Rgb(96, 138, 116),
            Wing = ModelKit.Rgb(160, 166, 180),
            WingBand = ModelKit.Rgb(70, 72, 84),
            WingTip = ModelKit.Rgb(62, 64, 74),
            Tail = ModelKit.Rgb(130, 134, 150),
            TailTip = ModelKit.Rgb(50, 52, 60),
            Legs = ModelKit.Rgb(214, 96, 96),
        },
    };

    private static void BuildBird(MeshBuilder b, BirdLook s, int frame)
    {
        var scale = Matrix4x4.CreateScale(s.Scale);
        var flying = frame >= GlideFrame;
        var h = 0.13f;
        var r = new Vector3(0.065f, 0.07f, 0.13f);
        b.Matrix = scale;

        // Body, with a paler breast.
        b.Color = s.Body;
        b.AddSphere(new Vector3(0, h, 0), r, 8, 6);
        b.Color = Color.Lerp(s.Body, Color.White, 0.15f);
        b.AddSphere(new Vector3(0, h - 0.02f, 0.05f), r * new Vector3(0.85f, 0.8f, 0.6f), 7, 5);

        // Neck and head: pecking lowers the head to the ground, flight stretches it forward.
        var peck = frame == PeckFrame;
        var neckReach = s.Neck * (flying ? 1.6f : 1f);
        var head = peck
            ? new Vector3(0, 0.05f, 0.17f + neckReach)
            : flying ? new Vector3(0, h + 0.03f, 0.14f + neckReach) : new Vector3(0, h + 0.075f + neckReach * 0.8f, 0.1f + neckReach * 0.4f);
        b.Color = s.NeckBand ?? s.HeadColor;
        b.AddCylinder(new Vector3(0, h + 0.02f, 0.08f), head, 0.036f, 0.03f, 6);
        b.Color = s.HeadColor;
        b.AddSphere(head, new Vector3(0.036f, 0.038f, 0.042f), 7, 5);
        b.Color = s.BeakColor;
        var beakDown = peck ? -0.6f : -0.1f;
        var beakDir = Vector3.Normalize(new Vector3(0, beakDown, 1f));
        b.AddCone(head + new Vector3(0, -0.006f, 0.03f), head + new Vector3(0, -0.006f, 0.03f) + beakDir * (0.035f + s.Beak), 0.011f, 5);
        b.Color = Dark;
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddSphere(head + new Vector3(side * 0.03f, 0.01f, 0.014f), new Vector3(0.008f), 4, 3);
        }

        // Tail: a flat fan, tipped dark on some birds.
        var tailRoot = new Vector3(0, h + 0.01f, -0.1f);
        var tl = 0.1f + s.TailLength;
        var tailPlace = Matrix4x4.CreateRotationX(MathF.PI / 2 - (flying ? 0f : 0.3f)) * Matrix4x4.CreateTranslation(tailRoot) * scale;
        b.Matrix = tailPlace;
        b.Color = s.Tail;
        b.AddExtrusion([new(-0.03f, 0.02f), new(0.03f, 0.02f), new(0.05f, -tl), new(-0.05f, -tl)], 0.012f);
        if (s.TailTip is { } tip)
        {
            b.Color = tip;
            b.AddExtrusion([new(-0.048f, -tl * 0.75f), new(0.048f, -tl * 0.75f), new(0.05f, -tl - 0.004f), new(-0.05f, -tl - 0.004f)], 0.018f);
        }

        b.Matrix = scale;

        // Legs: standing on the ground, tucked under in flight, or trailing behind on long-legged birds.
        b.Color = s.Legs;
        foreach (var side in new[] { -1f, 1f })
        {
            if (!flying)
            {
                var hip = new Vector3(side * 0.025f, h - 0.05f, 0.01f);
                var foot = new Vector3(side * 0.03f, 0.004f, 0.02f);
                b.AddCylinder(hip, foot, 0.009f, 0.007f, 4);
                b.AddCylinder(foot, foot + new Vector3(0, 0, 0.035f), 0.005f, 0.003f, 3);
            }
            else if (s.LegsTrail > 0)
            {
                var hip = new Vector3(side * 0.02f, h - 0.03f, -0.06f);
                b.AddCylinder(hip, hip + new Vector3(0, -0.01f, -0.12f - s.LegsTrail), 0.008f, 0.006f, 4);
            }
        }

        // Wings: one shape, folded along the back, held out, or at one of the flap angles.
        foreach (var side in new[] { -1, 1 })
        {
            var shoulder = new Vector3(side * 0.05f, h + 0.035f, 0.03f);
            Matrix4x4 pose;
            if (!flying)
            {
                pose = Matrix4x4.CreateScale(0.72f, 1f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(MathF.PI * 0.53f) *
                       Matrix4x4.CreateRotationZ(-0.55f);
            }
            else
            {
                var angle = frame == GlideFrame ? 4f : FlapAngles[frame - FirstFlapFrame];
                pose = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationZ(angle * (MathF.PI / 180f));
            }

            var place = pose * Matrix4x4.CreateScale(side, 1f, 1f) * Matrix4x4.CreateTranslation(shoulder) * scale;
            Wing(b, s, place);
        }
    }

    // A wing with some body to it: a broad inner wing thickened along its leading edge (it reads as a wing even
    // edge-on), and the long primary feathers splayed at the tip as separate fingers, which give the big soaring birds
    // their outline against the sky.
    private static void Wing(MeshBuilder b, BirdLook s, Matrix4x4 place)
    {
        var span = s.Span;
        var chord = s.Chord;
        var inner = span * 0.74f;
        const float depth = 0.014f;
        b.Matrix = place;
        b.Color = s.Wing;
        b.AddExtrusion([new(0, chord * 0.5f), new(inner * 0.45f, chord * 0.6f), new(inner, chord * 0.46f), new(inner * 1.03f, -chord * 0.42f),
            new(inner * 0.5f, -chord * 0.62f), new(0, -chord * 0.5f)], depth);
        b.AddCylinder(new Vector3(0.004f, chord * 0.4f, 0f), new Vector3(inner * 0.95f, chord * 0.36f, 0f), chord * 0.11f, chord * 0.05f, 5);
        if (s.WingBand is { } band)
        {
            b.Color = band;
            if (s.BandAtBack)
            {
                // The black flight feathers along the trailing edge.
                b.AddExtrusion([new(0.02f, -chord * 0.12f), new(inner, -chord * 0.08f), new(inner * 1.03f, -chord * 0.42f), new(inner * 0.5f, -chord * 0.62f),
                    new(0.02f, -chord * 0.5f)], depth * 1.3f);
            }
            else
            {
                b.AddExtrusion([new(span * 0.22f, chord * 0.44f), new(span * 0.45f, chord * 0.5f), new(span * 0.45f, -chord * 0.5f), new(span * 0.22f, -chord * 0.48f)], depth * 1.3f);
            }
        }

        b.Color = s.WingTip ?? s.Wing;
        var fingers = s.Fingers;
        for (var i = 0; i < fingers; i++)
        {
            // Front fingers longest, fanning back; each a tapered feather from the end of the inner wing.
            var t = fingers == 1 ? 0.5f : i / (fingers - 1f);
            var rootY = chord * (0.36f - 0.74f * t);
            var length = span * (0.36f - 0.12f * t);
            var angle = 0.12f - 0.5f * t;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var across = new Vector2(-dir.Y, dir.X) * (chord * 0.11f);
            var root = new Vector2(inner * 0.92f, rootY);
            var end = root + dir * length;
            b.AddExtrusion([root + across, end + across * 0.45f, end + dir * (chord * 0.05f), end - across * 0.45f, root - across], depth * 0.8f);
        }
    }

    private static Vector3 TortoisePivot(string part) => part switch
    {
        "Body" => new Vector3(0, 0.42f, 0),
        "Head" => new Vector3(0, 0.38f, 0.5f),
        "LegFL" => new Vector3(-0.36f, 0.3f, 0.3f),
        "LegFR" => new Vector3(0.36f, 0.3f, 0.3f),
        "LegBL" => new Vector3(-0.34f, 0.3f, -0.3f),
        "LegBR" => new Vector3(0.34f, 0.3f, -0.3f),
        _ => throw new ArgumentOutOfRangeException(nameof(part), part, "No such part."),
    };

    private static void TortoisePart(MeshBuilder b, string part)
    {
        var skin = ModelKit.Rgb(128, 118, 100);
        var saved = b.Matrix;
        switch (part)
        {
            case "Body":
                // The high domed carapace: a shell of raised plates over a darker dome, flaring to a rim at the bottom.
                var squash = Matrix4x4.CreateScale(1f, 1f, 1.18f);
                b.Matrix = squash * saved;
                b.Color = ModelKit.Rgb(84, 74, 52);
                b.AddLathe([new(0.01f, 0.9f), new(0.24f, 0.86f), new(0.4f, 0.74f), new(0.5f, 0.55f), new(0.53f, 0.38f), new(0.54f, 0.3f), new(0.44f, 0.25f), new(0.01f, 0.23f)], 12);
                for (var i = 0; i < 14; i++)
                {
                    // Plates: three down the spine, a ring of six round them, and five smaller ones along the rim.
                    var (a, ring, y, size) = i < 3 ? (0f, 0f, 0.9f, 0.2f) : i < 9 ? ((i - 3) * MathF.Tau / 6 + 0.52f, 0.36f, 0.75f, 0.19f) : ((i - 9) * MathF.Tau / 5 + 0.3f, 0.5f, 0.5f, 0.15f);
                    var surface = i < 3 ? new Vector3(0, 0.9f, (i - 1) * 0.24f) : new Vector3(MathF.Sin(a) * ring, y, MathF.Cos(a) * ring);
                    var normal = Vector3.Normalize(surface - new Vector3(0, 0.3f, 0));
                    b.Color = Color.Lerp(ModelKit.Rgb(120, 106, 72), ModelKit.Rgb(146, 128, 86), ModelKit.Hash(i, 3, 11));
                    b.AddSphere(surface - normal * (size * 0.86f), new Vector3(size), 7, 4);
                }

                b.Color = ModelKit.Rgb(104, 90, 62);
                b.AddCylinder(new Vector3(0, 0.27f, 0), new Vector3(0, 0.33f, 0), 0.535f, 0.55f, 12);
                b.Matrix = saved;
                b.Color = skin;
                b.AddCone(new Vector3(0, 0.34f, -0.58f), new Vector3(0, 0.24f, -0.72f), 0.06f, 5);
                break;
            case "Head":
                b.Color = skin;
                b.AddCylinder(new Vector3(0, 0.36f, 0.4f), new Vector3(0, 0.44f, 0.7f), 0.1f, 0.085f, 7);
                b.AddSphere(new Vector3(0, 0.46f, 0.76f), new Vector3(0.09f, 0.085f, 0.12f), 7, 5);
                b.Color = ModelKit.Rgb(60, 56, 48);
                b.AddBox(new Vector3(0, 0.42f, 0.85f), new Vector3(0.1f, 0.02f, 0.05f));
                b.Color = Dark;
                b.AddSphere(new Vector3(-0.07f, 0.49f, 0.8f), new Vector3(0.018f), 4, 3);
                b.AddSphere(new Vector3(0.07f, 0.49f, 0.8f), new Vector3(0.018f), 4, 3);
                break;
            default:
                {
                    var pivot = TortoisePivot(part);
                    b.Color = skin;
                    var foot = pivot with { Y = 0.04f };
                    b.AddCylinder(pivot + new Vector3(0, 0.06f, 0), foot, 0.11f, 0.1f, 7);
                    b.Color = ModelKit.Rgb(106, 98, 84);
                    b.AddCylinder(foot, foot + new Vector3(0, -0.04f, 0.03f), 0.12f, 0.12f, 7);
                    b.Color = ModelKit.Rgb(210, 200, 176);
                    for (var i = -1; i <= 1; i++)
                    {
                        b.AddSphere(foot + new Vector3(i * 0.05f, -0.02f, 0.11f), new Vector3(0.022f, 0.018f, 0.03f), 4, 3);
                    }

                    break;
                }
        }

        b.Matrix = saved;
    }

    private sealed record BirdLook(float Scale, Color Body, Color HeadColor, Color BeakColor)
    {
        public Color Wing { get; init; } = Body;
        public Color? WingBand { get; init; }
        public Color? WingTip { get; init; }
        public bool BandAtBack { get; init; }
        public Color Tail { get; init; } = Body;
        public Color? TailTip { get; init; }
        public float TailLength { get; init; }
        public float Beak { get; init; }
        public float Neck { get; init; }
        public Color? NeckBand { get; init; }
        public Color Legs { get; init; } = ModelKit.Rgb(200, 120, 90);
        public float LegsTrail { get; init; }
        public float Span { get; init; } = 0.3f;
        public float Chord { get; init; } = 0.12f;
        public int Fingers { get; init; } = 3;
    }
}
