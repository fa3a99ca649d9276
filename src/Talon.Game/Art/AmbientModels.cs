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
        "Head" => new Vector3(0, 0.36f, 0.52f),
        "LegFL" => new Vector3(-0.37f, 0.3f, 0.34f),
        "LegFR" => new Vector3(0.37f, 0.3f, 0.34f),
        "LegBL" => new Vector3(-0.35f, 0.3f, -0.34f),
        "LegBR" => new Vector3(0.35f, 0.3f, -0.34f),
        _ => throw new ArgumentOutOfRangeException(nameof(part), part, "No such part."),
    };

    // The carapace is half an ellipsoid on a flared rim; its plates (scutes) sit on that surface.
    private static readonly Vector3 ShellCentre = new(0, 0.3f, 0);
    private static readonly Vector3 ShellRadii = new(0.54f, 0.6f, 0.64f);
    private static readonly Color TortoiseSkin = ModelKit.Rgb(146, 132, 106);
    private static readonly Color TortoiseSkinDark = ModelKit.Rgb(108, 96, 78);

    private static void TortoisePart(MeshBuilder b, string part)
    {
        var saved = b.Matrix;
        switch (part)
        {
            case "Body":
                TortoiseShell(b, saved);
                break;
            case "Head":
                TortoiseHead(b);
                break;
            default:
                TortoiseLeg(b, TortoisePivot(part), part[3] == 'F');
                break;
        }

        b.Matrix = saved;
    }

    private static void TortoiseShell(MeshBuilder b, Matrix4x4 saved)
    {
        // The dome under the plates is near black: it shows as the grooves between them.
        b.Color = ModelKit.Rgb(62, 50, 34);
        Span<Vector2> dome = stackalloc Vector2[10];
        dome[0] = new Vector2(0.44f, 0.24f);
        for (var i = 1; i < dome.Length; i++)
        {
            var t = (i - 1) / (dome.Length - 2f) * MathF.PI / 2f;
            dome[i] = new Vector2(MathF.Cos(t) * ShellRadii.X + (i == dome.Length - 1 ? 0.01f : 0f), ShellCentre.Y + MathF.Sin(t) * ShellRadii.Y);
        }

        dome[^1] = new Vector2(0.01f, ShellCentre.Y + ShellRadii.Y);
        b.Matrix = Matrix4x4.CreateScale(1f, 1f, ShellRadii.Z / ShellRadii.X) * saved;
        b.AddLathe(dome, 16);

        // The pale belly plate, and the rim the plates flare out to.
        b.Color = ModelKit.Rgb(196, 178, 126);
        b.AddCylinder(new Vector3(0, 0.22f, 0), new Vector3(0, 0.26f, 0), 0.46f, 0.5f, 14);
        b.Matrix = saved;

        // Five plates down the spine, four along each side, a ring of small ones round the rim. Each is a raised
        // plate with a paler, higher centre (its growth rings), a little different in colour from the next.
        var index = 0;
        for (var i = 0; i < 5; i++)
        {
            Scute(b, saved, (i - 2) * 0.46f, 0f, 0.31f, index++);
        }

        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < 4; i++)
            {
                Scute(b, saved, 0.92f, (0.42f + i * 0.76f) * side, 0.36f, index++);
            }
        }

        const int rim = 24;
        for (var i = 0; i < rim; i++)
        {
            Scute(b, saved, 1.38f, i * MathF.Tau / rim, 0.17f, index++, marginal: true);
        }

        b.Matrix = saved;
        // A short pointed tail peeping out at the back.
        b.Color = TortoiseSkin;
        b.AddCone(new Vector3(0, 0.3f, -0.6f), new Vector3(0, 0.2f, -0.76f), 0.07f, 6);
    }

    // One plate centred at polar angle <paramref name="polar"/> from the top of the shell (negative towards the back
    // on the spine) and azimuth <paramref name="azimuth"/> from the front, <paramref name="size"/> across.
    private static void Scute(MeshBuilder b, Matrix4x4 saved, float polar, float azimuth, float size, int index, bool marginal = false)
    {
        var spine = azimuth == 0f && !marginal;
        var dir = spine
            ? new Vector3(0, MathF.Cos(polar), MathF.Sin(polar))
            : new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
        var surface = ShellCentre + dir * ShellRadii;
        if (marginal)
        {
            surface.Y = 0.28f + 0.02f * MathF.Cos(azimuth);
        }

        var normal = Vector3.Normalize((surface - ShellCentre) / (ShellRadii * ShellRadii));
        if (marginal)
        {
            normal = Vector3.Normalize(new Vector3(normal.X, -0.25f, normal.Z));
        }

        var across = MathF.Abs(normal.Y) > 0.95f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        var along = Vector3.Cross(normal, across);
        var frame = new Matrix4x4(
            across.X, across.Y, across.Z, 0,
            along.X, along.Y, along.Z, 0,
            normal.X, normal.Y, normal.Z, 0,
            surface.X, surface.Y, surface.Z, 1);
        var shade = ModelKit.Hash(index, 7, 19);
        var tone = ModelKit.Hash(index, 11, 5);
        Span<Vector2> plate = stackalloc Vector2[6];
        for (var k = 0; k < plate.Length; k++)
        {
            var a = k * MathF.Tau / plate.Length + MathF.PI / 6f;
            // Rim plates are wider along the rim than up the shell.
            plate[k] = new Vector2(MathF.Cos(a) * (marginal ? 1.25f : 1f), MathF.Sin(a) * (marginal ? 0.8f : 1f)) * size * 0.5f;
        }

        // Raised off the dome so even a flat plate's edges stand clear of the curve, the dome showing as the seams.
        b.Matrix = Matrix4x4.CreateTranslation(0, 0, 0.02f) * frame * saved;
        b.Color = Color.Lerp(ModelKit.Rgb(82, 66, 42), ModelKit.Rgb(116, 96, 60), shade);
        b.AddExtrusion(plate, 0.05f);
        for (var k = 0; k < plate.Length; k++)
        {
            plate[k] *= 0.55f;
        }

        b.Matrix = Matrix4x4.CreateTranslation(0, 0, 0.04f) * frame * saved;
        b.Color = Color.Lerp(ModelKit.Rgb(138, 112, 62), ModelKit.Rgb(176, 146, 84), tone);
        b.AddExtrusion(plate, 0.05f);
    }

    private static void TortoiseHead(MeshBuilder b)
    {
        // A long wrinkled neck reaching out from under the front of the shell to a blunt, beaked head.
        b.Color = TortoiseSkin;
        var neck = new[] { new Vector3(0, 0.34f, 0.4f), new Vector3(0, 0.4f, 0.58f), new Vector3(0, 0.47f, 0.72f) };
        b.AddCylinder(neck[0], neck[1], 0.12f, 0.1f, 10);
        b.AddCylinder(neck[1], neck[2], 0.1f, 0.088f, 10);
        b.Color = TortoiseSkinDark;
        foreach (var fold in neck)
        {
            b.AddSphere(fold + new Vector3(0, 0.005f, 0), new Vector3(0.1f, 0.1f, 0.035f), 8, 4);
        }

        b.Color = TortoiseSkin;
        var head = new Vector3(0, 0.5f, 0.8f);
        b.AddSphere(head, new Vector3(0.095f, 0.085f, 0.12f), 10, 6);
        // Brow ridges over the eyes and a flat crown.
        b.AddSphere(head + new Vector3(0, 0.03f, -0.01f), new Vector3(0.075f, 0.05f, 0.09f), 8, 4);
        // The horny beak: darker, hooked a little over the lower jaw.
        b.Color = ModelKit.Rgb(58, 52, 42);
        b.AddSphere(head + new Vector3(0, -0.025f, 0.085f), new Vector3(0.055f, 0.04f, 0.045f), 7, 4);
        b.Color = ModelKit.Rgb(36, 32, 28);
        b.AddBox(head + new Vector3(0, -0.035f, 0.075f), new Vector3(0.09f, 0.008f, 0.06f));
        foreach (var side in new[] { -1f, 1f })
        {
            b.Color = ModelKit.Rgb(20, 18, 16);
            b.AddSphere(head + new Vector3(side * 0.058f, 0.022f, 0.04f), new Vector3(0.016f), 5, 4);
            b.Color = TortoiseSkinDark;
            b.AddSphere(head + new Vector3(side * 0.054f, 0.036f, 0.04f), new Vector3(0.024f, 0.01f, 0.026f), 5, 3);
            b.Color = ModelKit.Rgb(30, 26, 22);
            b.AddSphere(head + new Vector3(side * 0.018f, 0.0f, 0.105f), new Vector3(0.007f), 4, 3);
        }
    }

    private static void TortoiseLeg(MeshBuilder b, Vector3 pivot, bool front)
    {
        // Stumpy columns like an elephant's, covered in big scales, with blunt nails at the front.
        var foot = pivot with { Y = 0.05f };
        var out_ = MathF.Sign(pivot.X) * 0.03f;
        b.Color = TortoiseSkin;
        b.AddCylinder(pivot + new Vector3(0, 0.06f, 0), foot + new Vector3(out_, 0, 0), front ? 0.12f : 0.13f, front ? 0.1f : 0.115f, 8);
        b.Color = TortoiseSkinDark;
        b.AddCylinder(foot + new Vector3(out_, 0.02f, 0), foot + new Vector3(out_, -0.05f, front ? 0.02f : 0f), 0.125f, 0.13f, 8);
        b.Color = ModelKit.Rgb(150, 136, 110);
        for (var i = 0; i < 5; i++)
        {
            // Scales over the front of the leg.
            var a = (i - 2) * 0.55f;
            var y = 0.12f + (i % 2) * 0.08f;
            b.AddSphere(new Vector3(pivot.X + out_ * 0.5f + MathF.Sin(a) * 0.11f, y, pivot.Z + MathF.Cos(a) * 0.11f), new Vector3(0.035f, 0.03f, 0.02f), 5, 3);
        }

        b.Color = ModelKit.Rgb(214, 204, 178);
        for (var i = -1; i <= 1; i++)
        {
            b.AddSphere(foot + new Vector3(out_ + i * 0.05f, -0.03f, 0.115f), new Vector3(0.024f, 0.02f, 0.032f), 5, 3);
        }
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
