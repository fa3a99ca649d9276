using System.Numerics;
using Talon.Engine.UI;
using static Talon.Game.Ads.AdArtShapes;

namespace Talon.Game.Ads;

/// <summary>
/// The house ads' pictures, painted in full colour on a round sky badge: the harpy eagle, the golden harpy, aviator
/// glasses and a stopwatch. Each is painted once, on first use, with halved copies for the banner's small square.
/// </summary>
public static class HouseAdPictures
{
    /// <summary>Width and height of the largest copy of each picture, in pixels.</summary>
    public const int Size = 512;

    private const int Smallest = 48;
    private const float Badge = 0.47f;
    private const float Sky = 0.44f;

    private static readonly Vector4 DaySkyTop = Rgb(0x2f6fa8);
    private static readonly Vector4 DaySkyLow = Rgb(0xa9d3e6);

    // The day-sky badge three of the pictures start from, painted once.
    private static readonly Lazy<AdArtPainter> _dayBadge = new(() =>
    {
        var art = new AdArtPainter(Size);
        PaintBadge(art, DaySkyTop, DaySkyLow);
        return art;
    });

    /// <summary>The harpy eagle's portrait.</summary>
    public static PaintedPicture Eagle { get; } = new("Harpy eagle", () => PaintEagle("Harpy eagle", Slate));

    /// <summary>The golden harpy's portrait.</summary>
    public static PaintedPicture GoldenEagle { get; } = new("Golden harpy", () => PaintEagle("Golden harpy", Golden));

    /// <summary>Aviator glasses.</summary>
    public static PaintedPicture Glasses { get; } = new("Aviator glasses", PaintGlasses);

    /// <summary>The stopwatch of timed mode.</summary>
    public static PaintedPicture Stopwatch { get; } = new("Stopwatch", PaintStopwatch);

    /// <summary>
    /// Starts painting every picture, each on a worker of its own, so the ad views made while the splash runs find
    /// them ready. The stopwatch goes first: the first banner shows it.
    /// </summary>
    public static void Prepare()
    {
        Stopwatch.Begin();
        Eagle.Begin();
        GoldenEagle.Begin();
        Glasses.Begin();
    }

    /// <summary>
    /// Shows <paramref name="picture"/> filling <paramref name="area"/>, at the copy that suits its size on screen. A
    /// picture still being painted shows once it is ready; the frame never waits for it.
    /// </summary>
    public static Image Place(RectTransform area, PaintedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(area);
        ArgumentNullException.ThrowIfNull(picture);
        picture.Begin();
        var rect = UiFactory.Rect(area.Transform, "Picture", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Sprite;
        image.RaycastTarget = false;
        rect.GameObject.AddComponent<AdArtImage>().Show(picture);
        return image;
    }

    private readonly record struct Plumage(Vector4 Back, Vector4 BackDark, Vector4 Head, Vector4 HeadShade, Vector4 Belly,
        Vector4 BellyShade, Vector4 Band, Vector4 Crest, Vector4 Beak, Vector4 BeakLight, Vector4 SkyTop, Vector4 SkyLow, bool Shine);

    private static readonly Plumage Slate = new(Rgb(0x5d6875), Rgb(0x3a424d), Rgb(0xe4e7ea), Rgb(0xa9afb6), Rgb(0xffffff),
        Rgb(0xd5dae0), Rgb(0x1d2126), Rgb(0x2e343b), Rgb(0x15171a), Rgb(0x4a5059), DaySkyTop, DaySkyLow, false);

    private static readonly Plumage Golden = new(Rgb(0xd08a1c), Rgb(0x8a5210), Rgb(0xffe7a3), Rgb(0xe0a945), Rgb(0xfff6d8),
        Rgb(0xf2cf7a), Rgb(0x6b3a0a), Rgb(0x9a5a0e), Rgb(0x3a2208), Rgb(0x8a5a20), Rgb(0x2a5f9a), Rgb(0xf6c98a), true);

    // The badge in one pass, since it covers the whole picture: a soft shadow, an amber rim, then the sky fading to a
    // pale horizon with a hazy sun, over far blue-green hills.
    private static void PaintBadge(AdArtPainter art, Vector4 skyTop, Vector4 skyLow)
    {
        const float pixel = 1f / Size;
        var sun = new Vector2(0.28f, 0.26f);
        var rimLow = Rgb(0xc9822a);
        var rimHigh = Rgb(0xffd37a);
        var far = Rgb(0x6fa5a6);
        var near = Rgb(0x4c8584);
        art.Fill(new Vector2(-0.5f), new Vector2(0.5f), p => Circle(p, new Vector2(0f, -0.012f), Badge + 0.02f), (p, d) =>
        {
            var shadow = new Vector4(0f, 0f, 0f, 0.35f * Ease(0f, 0.035f, -d));
            var r = p.Length();
            var sky = Vertical(p, skyLow, skyTop, -0.15f, 0.42f);
            sky = Mix(sky * new Vector4(0.8f, 0.8f, 0.8f, 1f), sky, Ease(0f, 0.03f, Sky - r));
            sky = Mix(sky, new Vector4(1f, 0.97f, 0.88f, 1f), 0.5f * (1f - Ease(0f, 0.16f, (p - sun).Length())));
            var farHills = Union(Circle(p, new Vector2(-0.2f, -0.62f), 0.5f), Circle(p, new Vector2(0.3f, -0.7f), 0.52f));
            var nearHills = Union(Circle(p, new Vector2(0.05f, -0.78f), 0.52f), Circle(p, new Vector2(-0.45f, -0.8f), 0.5f));
            sky = Mix(sky, far, 0.5f - farHills / pixel);
            sky = Mix(sky, near, 0.5f - nearHills / pixel);
            var badge = Mix(Vertical(p, rimLow, rimHigh, -0.45f, 0.45f), sky, 0.5f - (r - Sky) / pixel);
            return Mix(shadow, badge, 0.5f - (r - Badge) / pixel);
        });
    }

    private static UiSprite[] PaintEagle(string name, Plumage c)
    {
        AdArtPainter art;
        if (c.SkyTop == DaySkyTop && c.SkyLow == DaySkyLow)
        {
            art = _dayBadge.Value.Copy();
        }
        else
        {
            art = new AdArtPainter(Size);
            PaintBadge(art, c.SkyTop, c.SkyLow);
        }

        var lo = new Vector2(-0.5f, -0.5f);
        var hi = new Vector2(0.5f, 0.5f);
        float InSky(Vector2 p, float d) => Both(Circle(p, Vector2.Zero, Sky), d);

        // The folded wing and back: slate with faint bars, then rows of covert feathers along the shoulder.
        float Wing(Vector2 p) => InSky(p, Ellipse(Turn(p, new Vector2(-0.13f, -0.3f), -0.25f), new Vector2(-0.13f, -0.3f), new Vector2(0.27f, 0.36f)));
        art.Fill(lo, hi, Wing, (p, d) =>
        {
            var body = Vertical(p, c.BackDark, c.Back, -0.45f, -0.05f);
            var bar = MathF.Abs(MathF.Sin((p.Y - 0.35f * p.X) * 34f)) > 0.88f ? 0.86f : 1f;
            return Mix(c.BackDark, body * new Vector4(bar, bar, bar, 1f), Ease(0f, 0.02f, -d));
        });
        for (var row = 2; row >= 0; row--)
        {
            for (var k = 0; k < 3; k++)
            {
                var at = new Vector2(-0.31f + k * 0.1f + row * 0.045f, -0.05f - row * 0.085f - k * 0.025f);
                art.Fill(at - new Vector2(0.1f), at + new Vector2(0.1f), p => Both(Wing(p), Ellipse(Turn(p, at, 0.35f), at, new Vector2(0.055f, 0.085f))), (p, d) =>
                    Mix(Mix(c.BackDark, c.Back, 0.35f), Vertical(p, Mix(c.BackDark, c.Back, 0.6f), c.Back, at.Y - 0.08f, at.Y + 0.05f), Ease(0f, 0.01f, -d)));
            }
        }

        // The neck and the white chest.
        float Neck(Vector2 p) => Ellipse(p, new Vector2(0.03f, -0.05f), new Vector2(0.16f, 0.14f));
        float Chest(Vector2 p) => InSky(p, Ellipse(p, new Vector2(0.08f, -0.36f), new Vector2(0.2f, 0.3f)));
        art.Fill(lo, hi, Neck, (p, _) => Vertical(p, c.HeadShade, c.Head, -0.15f, 0.05f));
        art.Fill(lo, hi, Chest, (p, d) => Mix(c.BellyShade, c.Belly, Ease(0f, 0.06f, -d) * Ease(-0.5f, -0.25f, p.Y)));
        // The black band across the upper chest, its lower edge ragged with feather tips.
        static float Band(Vector2 p)
        {
            var middle = -0.15f + 0.5f * (p.X - 0.04f) * (p.X - 0.04f);
            var tips = MathF.Abs(p.X * 14f - MathF.Floor(p.X * 14f) - 0.5f) * 2f;
            return MathF.Max(p.Y - middle - 0.05f, middle - 0.045f - 0.018f * (1f - tips) - p.Y);
        }


        art.Fill(lo, hi, p => Both(Union(Neck(p), Chest(p)), Band(p)),
            (p, _) => Vertical(p, c.Band, Mix(c.Band, c.Back, 0.4f), -0.2f, -0.1f));
        // The split crest: two tufts of long feathers raised behind the head.
        PaintTuft(art, c, new Vector2(-0.06f, 0.17f), new Vector2(-0.27f, 0.38f));
        PaintTuft(art, c, new Vector2(0.0f, 0.2f), new Vector2(-0.1f, 0.44f));
        // The pale head with a darker facial disc.
        float Head(Vector2 p) => Blend(Ellipse(p, new Vector2(0.04f, 0.1f), new Vector2(0.16f, 0.145f)), Circle(p, new Vector2(0.13f, 0.07f), 0.08f), 0.04f);
        art.Fill(lo, hi, Head, (p, d) => Mix(c.HeadShade, Vertical(p, c.HeadShade, c.Head, -0.02f, 0.2f), Ease(0f, 0.025f, -d)));
        art.Fill(lo, hi, p => Both(Head(p), Circle(p, new Vector2(0.11f, 0.1f), 0.085f)), (p, _) =>
            Mix(c.HeadShade, c.Head, Ease(0.05f, 0.09f, (p - new Vector2(0.11f, 0.1f)).Length())) with { W = 0.7f });
        // A dark eye under a heavy brow.
        art.Fill(lo, hi, p => Circle(p, new Vector2(0.105f, 0.115f), 0.034f), Rgb(0x2b2118));
        art.Fill(lo, hi, p => Circle(p, new Vector2(0.105f, 0.115f), 0.024f), Rgb(0x0b0908));
        art.Fill(lo, hi, p => Circle(p, new Vector2(0.115f, 0.126f), 0.009f), Rgb(0xffffff, 0.9f));
        art.Fill(lo, hi, p => Taper(p, new Vector2(0.04f, 0.16f), new Vector2(0.16f, 0.145f), 0.012f, 0.02f), c.Crest);
        // The dark rim of the facial disc behind the eye.
        art.Fill(lo, hi, p => Both(Head(p), Both(MathF.Abs(Circle(p, new Vector2(0.125f, 0.09f), 0.115f)) - 0.007f, p.X - 0.07f)), c.HeadShade with { W = 0.8f });
        // The heavy hooked beak: a short lower bill, then the upper bill from its grey cere curling down to a point.
        float Bill(Vector2 p) => Cut(Cut(Both(Both(Circle(p, new Vector2(0.16f, 0.02f), 0.11f), 0.135f - p.X), p.Y - 0.1f + 0.3f * (p.X - 0.15f)),
            Circle(p, new Vector2(0.19f, -0.078f), 0.066f)), Circle(p, new Vector2(0.07f, 0.07f), 0.08f));
        art.Fill(lo, hi, p => Taper(p, new Vector2(0.15f, -0.005f), new Vector2(0.205f, -0.03f), 0.022f, 0.01f), Mix(c.Beak, c.BeakLight, 0.4f));
        art.Fill(lo, hi, Bill, (p, d) =>
        {
            var bill = Mix(c.Beak, Mix(c.Beak, c.BeakLight, 0.6f), Ease(0.05f, 0.1f, p.Y));
            return Mix(Mix(c.BeakLight, c.Beak, 0.3f), bill, Ease(0.05f, 0.062f, (p - new Vector2(0.135f, 0.075f)).Length()));
        });
        art.Fill(lo, hi, p => Taper(p, new Vector2(0.19f, 0.08f), new Vector2(0.245f, 0.04f), 0.006f, 0.004f), c.BeakLight with { W = 0.8f });
        art.Fill(lo, hi, p => Ellipse(p, new Vector2(0.168f, 0.07f), new Vector2(0.011f, 0.007f)), c.Beak);
        if (c.Shine)
        {
            // A polished gleam across the head and the chest, and a couple of sparkles.
            var gleam = Vector2.Normalize(new Vector2(1f, 1f));
            art.Fill(lo, hi, p => Both(Union(Head(p), Chest(p)), Union(MathF.Abs(Vector2.Dot(p - new Vector2(-0.02f, 0.12f), gleam)) - 0.018f,
                MathF.Abs(Vector2.Dot(p - new Vector2(0.03f, -0.3f), gleam)) - 0.012f)), new Vector4(1f, 1f, 0.95f, 0.35f));
            PaintSparkle(art, new Vector2(0.25f, 0.27f), 0.07f);
            PaintSparkle(art, new Vector2(-0.26f, -0.08f), 0.04f);
        }

        return art.ToSprites(name, Smallest, Rgb(0xc9822a).AsVector3());
    }

    private static void PaintTuft(AdArtPainter art, Plumage c, Vector2 from, Vector2 to)
    {
        var side = Vector2.Normalize(new Vector2(-(to - from).Y, (to - from).X)) * 0.035f;
        var lo = Vector2.Min(from, to) - new Vector2(0.08f);
        var hi = Vector2.Max(from, to) + new Vector2(0.08f);
        foreach (var shift in (ReadOnlySpan<float>)[-1f, 1f, 0f])
        {
            var tip = to + side * shift;
            art.Fill(lo, hi, p => Taper(p, from, tip, 0.055f, 0.006f), (p, d) =>
            {
                var along = Vector2.Dot(p - from, tip - from) / (tip - from).LengthSquared();
                return Mix(Mix(c.Head, c.HeadShade, 0.5f), c.Crest, Ease(0.1f, 0.6f, along)) * new Vector4(new Vector3(0.8f + 0.2f * Ease(0f, 0.015f, -d)), 1f);
            });
        }
    }

    private static void PaintSparkle(AdArtPainter art, Vector2 at, float size)
    {
        art.Fill(at - new Vector2(size), at + new Vector2(size), p =>
        {
            var q = Vector2.Abs(p - at) / size;
            return (MathF.Sqrt(q.X) + MathF.Sqrt(q.Y) - 1f) * size * 0.5f;
        }, new Vector4(1f, 1f, 0.95f, 0.95f));
    }

    private static UiSprite[] PaintGlasses()
    {
        var art = _dayBadge.Value.Copy();
        var lo = new Vector2(-0.5f, -0.5f);
        var hi = new Vector2(0.5f, 0.5f);
        // Teardrop lenses: flat and wide along the brow, round below, drooping in toward the nose.
        static float Lens(Vector2 p)
        {
            var q = new Vector2(MathF.Abs(p.X) - 0.02f, p.Y);
            var drop = Ellipse(new Vector2(q.X + 0.3f * (0.08f - q.Y), q.Y), new Vector2(0.21f, 0f), new Vector2(0.16f, 0.15f)) / 1.05f;
            return -Blend(-drop, -(q.Y - 0.085f + 0.04f * (q.X - 0.1f)), 0.05f);
        }

        var gold = Rgb(0xffd37a);
        var goldDark = Rgb(0xa86a1c);
        // The arms running back to the ears, the lens shadow, the frame, then the tinted glass with a bright streak.
        art.Fill(lo, hi, p => Taper(new Vector2(MathF.Abs(p.X), p.Y), new Vector2(0.36f, 0.06f), new Vector2(0.43f, 0.09f), 0.014f, 0.012f), goldDark);
        art.Fill(lo, hi, p => Lens(p - new Vector2(0f, -0.015f)) - 0.03f, new Vector4(0f, 0f, 0f, 0.25f));
        art.Fill(lo, hi, p => Lens(p) - 0.022f, (p, _) => Vertical(p, goldDark, gold, -0.2f, 0.12f));
        art.Fill(lo, hi, Lens, (p, d) =>
        {
            var glass = Vertical(p, Rgb(0xf08a3c), Rgb(0x15324f), -0.17f, 0.09f);
            return Mix(glass * new Vector4(0.75f, 0.75f, 0.75f, 1f), glass, Ease(0f, 0.03f, -d));
        });
        art.Fill(lo, hi, p => Both(Lens(p), MathF.Abs(Vector2.Dot(new Vector2(MathF.Abs(p.X), p.Y) - new Vector2(0.21f, 0f), Vector2.Normalize(new Vector2(1f, 0.8f)))) - 0.025f),
            new Vector4(1f, 1f, 1f, 0.35f));
        art.Fill(lo, hi, p => Both(Lens(p), Circle(new Vector2(MathF.Abs(p.X), p.Y), new Vector2(0.24f, -0.1f), 0.03f)), new Vector4(1f, 1f, 1f, 0.3f));
        // The double bridge: a straight brow bar and the curved nose bridge below it.
        art.Fill(lo, hi, p => Box(p, new Vector2(0f, 0.085f), new Vector2(0.13f, 0.011f), 0.01f), (p, _) => Vertical(p, goldDark, gold, 0.07f, 0.1f));
        art.Fill(lo, hi, p => Both(MathF.Abs(Circle(p, new Vector2(0f, -0.005f), 0.062f)) - 0.011f, -p.Y), (p, _) => Vertical(p, goldDark, gold, 0f, 0.06f));
        return art.ToSprites("Aviator glasses", Smallest, Rgb(0xc9822a).AsVector3());
    }

    // Distance from q to the ray from the origin along the unit direction u.
    private static float Ray(Vector2 q, Vector2 u) => Vector2.Dot(q, u) > 0f ? MathF.Abs(q.X * u.Y - q.Y * u.X) : q.Length();

    private static UiSprite[] PaintStopwatch()
    {
        var art = _dayBadge.Value.Copy();
        var lo = new Vector2(-0.5f, -0.5f);
        var hi = new Vector2(0.5f, 0.5f);
        var centre = new Vector2(0f, -0.04f);
        var steel = Rgb(0xe8ecef);
        var steelDark = Rgb(0x7d8791);
        // Speed lines behind it, the crown and side button, the case with a bevel, then the face.
        for (var i = 0; i < 3; i++)
        {
            var y = -0.1f + i * 0.09f;
            art.Fill(lo, hi, p => Taper(p, new Vector2(-0.4f + i * 0.03f, y), new Vector2(-0.27f, y), 0.006f, 0.014f), new Vector4(1f, 1f, 1f, 0.75f));
        }

        art.Fill(lo, hi, p => Box(p, new Vector2(0f, 0.3f), new Vector2(0.03f, 0.05f), 0.01f), (p, _) => Mix(steelDark, steel, 1f - MathF.Abs(p.X) / 0.03f));
        art.Fill(lo, hi, p => Box(p, new Vector2(0f, 0.355f), new Vector2(0.075f, 0.03f), 0.025f), (p, _) => Vertical(p, Rgb(0xc9822a), Rgb(0xffd37a), 0.33f, 0.38f));
        art.Fill(lo, hi, p => Box(Turn(p, centre, -0.8f), centre + new Vector2(0f, 0.31f), new Vector2(0.025f, 0.04f), 0.01f), Rgb(0xc9822a));
        art.Fill(lo, hi, p => Circle(p, centre + new Vector2(0f, -0.012f), 0.3f), new Vector4(0f, 0f, 0f, 0.25f));
        art.Fill(lo, hi, p => Circle(p, centre, 0.29f), (p, _) => Mix(steelDark, steel, 0.5f + 0.5f * Vector2.Dot(Vector2.Normalize(p - centre + new Vector2(1e-4f)), Vector2.Normalize(new Vector2(-0.6f, 0.8f)))));
        art.Fill(lo, hi, p => Circle(p, centre, 0.255f), (p, _) => Vertical(p, Rgb(0xffd37a), Rgb(0xc9822a), -0.3f, 0.2f));
        art.Fill(lo, hi, p => Circle(p, centre, 0.235f), (p, d) => Mix(Rgb(0xdfe3e6), Rgb(0xffffff), Ease(0f, 0.05f, -d)));
        // Time run out so far, in amber, from twelve round to four.
        art.Fill(lo, hi, p =>
        {
            var q = p - centre;
            var angle = MathF.Atan2(q.X, q.Y); // clockwise from twelve
            var toEdges = MathF.Min(Ray(q, Vector2.UnitY), Ray(q, new Vector2(MathF.Sin(MathF.PI * 2f / 3f), MathF.Cos(MathF.PI * 2f / 3f))));
            var disc = q.Length() - 0.2f;
            return angle >= 0f && angle <= MathF.PI * 2f / 3f ? MathF.Max(disc, -toEdges) : MathF.Max(disc, toEdges);
        }, Rgb(0xffa63a, 0.6f));
        for (var i = 0; i < 12; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.PI / 6f);
            var dir = new Vector2(s, c);
            var major = i % 3 == 0;
            var a = centre + dir * (major ? 0.17f : 0.19f);
            var b = centre + dir * 0.215f;
            art.Fill(lo, hi, p => Taper(p, a, b, major ? 0.012f : 0.007f, major ? 0.012f : 0.007f), Rgb(0x2a3038));
        }

        // The hand pointing at four, the small counter hand and the cap.
        var hand = centre + new Vector2(MathF.Sin(MathF.PI * 2f / 3f), MathF.Cos(MathF.PI * 2f / 3f)) * 0.19f;
        art.Fill(lo, hi, p => Taper(p, centre - (hand - centre) * 0.2f, hand, 0.016f, 0.006f), Rgb(0xd9482b));
        art.Fill(lo, hi, p => Taper(p, centre, centre + new Vector2(-0.09f, 0.05f), 0.014f, 0.009f), Rgb(0x2a3038));
        art.Fill(lo, hi, p => Circle(p, centre, 0.026f), Rgb(0x2a3038));
        art.Fill(lo, hi, p => Circle(p, centre, 0.011f), Rgb(0xffd37a));
        // A glint across the glass.
        art.Fill(lo, hi, p => Both(Circle(p, centre, 0.235f), Both(-Circle(p, centre + new Vector2(0.04f, -0.05f), 0.25f), Circle(p, centre + new Vector2(0.02f, -0.03f), 0.26f))),
            new Vector4(1f, 1f, 1f, 0.55f));
        return art.ToSprites("Stopwatch", Smallest, Rgb(0xc9822a).AsVector3());
    }
}
