using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Art;

/// <summary>
/// The eagle's skins: each is a pair of textures, slot 0 for the body and head, slot 1 for the wings. The body
/// texture runs from the head (top rows) to the tail (bottom rows), belly on the left half and back on the right;
/// the wing texture runs from the shoulder (left) to the tip (right), leading edge at the top.
/// </summary>
public static class EagleSkins
{
    private static readonly Palette[] s_palettes =
    [
        new("Harpy", Head: C(200, 203, 206), Back: C(74, 80, 90), Belly: C(240, 240, 236), Band: C(28, 30, 34), Bar: C(30, 32, 36), WingTip: C(48, 52, 60)),
        new("Golden", Head: C(222, 170, 84), Back: C(112, 70, 36), Belly: C(176, 120, 62), Band: C(84, 50, 26), Bar: C(60, 36, 20), WingTip: C(52, 34, 22)),
        new("Snowy", Head: C(250, 250, 252), Back: C(226, 230, 236), Belly: C(255, 255, 255), Band: C(150, 156, 168), Bar: C(60, 64, 74), WingTip: C(120, 126, 140)),
        new("Midnight", Head: C(54, 60, 92), Back: C(22, 24, 40), Belly: C(70, 80, 124), Band: C(120, 200, 255), Bar: C(10, 10, 20), WingTip: C(40, 110, 190)),
        new("Ember", Head: C(255, 196, 88), Back: C(178, 52, 30), Belly: C(255, 150, 60), Band: C(90, 20, 14), Bar: C(70, 18, 10), WingTip: C(255, 214, 80)),
        new("Jungle", Head: C(160, 220, 150), Back: C(30, 110, 84), Belly: C(220, 236, 190), Band: C(240, 180, 40), Bar: C(16, 60, 44), WingTip: C(30, 160, 170)),
    ];

    private static readonly Texture[][] s_cache = new Texture[s_palettes.Length][];
    private static readonly Lock s_lock = new();

    /// <summary>Number of skins.</summary>
    public static int Count => s_palettes.Length;

    /// <summary>The skin's name.</summary>
    public static string Name(int skin) => s_palettes[Wrap(skin)].Name;

    /// <summary>The body texture (slot 0) of a skin; built once and shared.</summary>
    public static Texture Body(int skin) => Pair(skin)[0];

    /// <summary>The wing texture (slot 1) of a skin; built once and shared.</summary>
    public static Texture Wings(int skin) => Pair(skin)[1];

    private static Texture[] Pair(int skin)
    {
        skin = Wrap(skin);
        lock (s_lock)
        {
            return s_cache[skin] ??= [BuildBody(s_palettes[skin]), BuildWings(s_palettes[skin])];
        }
    }

    private static int Wrap(int skin) => ((skin % s_palettes.Length) + s_palettes.Length) % s_palettes.Length;

    private static Color C(int r, int g, int b) => ModelKit.Rgb(r, g, b);

    private static Texture BuildBody(Palette p)
    {
        const int size = 64;
        var t = new Texture($"eagle body {p.Name}", size, size, Color.White);
        for (var y = 0; y < size; y++)
        {
            var v = y / (float)size;
            for (var x = 0; x < size; x++)
            {
                var belly = x < size / 2;
                Color c;
                if (v < 0.26f)
                {
                    c = p.Head;
                }
                else if (v < 0.36f)
                {
                    c = belly ? p.Band : p.Back;
                }
                else if (v < 0.8f)
                {
                    c = belly ? p.Belly : p.Back;
                }
                else
                {
                    c = ((int)(v * 40) % 3 == 0) ? p.Bar : Color.Lerp(p.Back, p.Head, 0.35f);
                }

                // Soft feather flecks so the flat faces are not dead plain.
                var n = ModelKit.Hash(x / 2, y, 7) * 0.12f - 0.06f;
                if (!belly && v > 0.36f && v < 0.8f && ModelKit.Hash(x, y / 3, 3) > 0.86f)
                {
                    n -= 0.08f;
                }

                t.SetPixel(x, y, Shade(c, 1f + n));
            }
        }

        return t;
    }

    private static Texture BuildWings(Palette p)
    {
        const int size = 64;
        var t = new Texture($"eagle wings {p.Name}", size, size, Color.White);
        for (var y = 0; y < size; y++)
        {
            var v = y / (float)size;
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size;
                var c = Color.Lerp(p.Back, p.WingTip, Math.Clamp((u - 0.45f) * 2f, 0f, 1f));
                if (v < 0.18f)
                {
                    c = Color.Lerp(c, p.Head, 0.35f);
                }

                if (v > 0.55f && (int)((u + v * 0.2f) * 22) % 4 == 0)
                {
                    c = p.Bar;
                }

                var n = ModelKit.Hash(x, y / 2, 11) * 0.12f - 0.06f;
                t.SetPixel(x, y, Shade(c, 1f + n));
            }
        }

        return t;
    }

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1));

    private sealed record Palette(string Name, Color Head, Color Back, Color Belly, Color Band, Color Bar, Color WingTip);
}
