using System.Numerics;
using System.Runtime.CompilerServices;
using Talon.Engine.UI;

namespace Talon.Game.Ads;

/// <summary>
/// Paints full-colour pictures for the house ads from layered distance shapes over [-0.5, 0.5]², y up: each layer is
/// a signed distance (negative inside) and a colour for each point, laid over what is below with a soft one-pixel
/// edge. The result is a square RGBA sprite and a chain of halved copies for small places on screen.
/// </summary>
internal sealed class AdArtPainter
{
    private const int Tile = 8;
    private readonly int _size;
    private readonly Vector4[] _pixels; // premultiplied

    public AdArtPainter(int size)
    {
        _size = size;
        _pixels = new Vector4[size * size];
    }

    private AdArtPainter(int size, Vector4[] pixels)
    {
        _size = size;
        _pixels = pixels;
    }

    /// <summary>A new painter that starts from this one's picture, for backgrounds shared by several pictures.</summary>
    public AdArtPainter Copy() => new(_size, (Vector4[])_pixels.Clone());

    /// <summary>The colour of a layer at a point, given the distance to its edge (negative inside).</summary>
    public delegate Vector4 Shade(Vector2 p, float d);

    /// <summary>Lays a shape of one colour over the picture.</summary>
    public void Fill(Vector2 min, Vector2 max, Func<Vector2, float> shape, Vector4 colour) =>
        Fill(min, max, shape, (_, _) => colour);

    /// <summary>Lays a shape over the picture; only the box from <paramref name="min"/> to <paramref name="max"/> is
    /// visited, so keep the shape inside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Vector2 min, Vector2 max, Func<Vector2, float> shape, Shade shade)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((min.X + 0.5f) * _size) - 1);
        var x1 = Math.Min(_size - 1, (int)MathF.Ceiling((max.X + 0.5f) * _size) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor((0.5f - max.Y) * _size) - 1);
        var y1 = Math.Min(_size - 1, (int)MathF.Ceiling((0.5f - min.Y) * _size) + 1);
        // Rows of tiles are painted side by side on the thread pool: every pixel is its own, so the result is the same.
        var rows = (y1 - y0) / Tile + 1;
        Parallel.For(0, rows, row => FillRow(y0 + row * Tile, x0, x1, y1, shape, shade));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillRow(int ty, int x0, int x1, int y1, Func<Vector2, float> shape, Shade shade)
    {
        var pixel = 1f / _size;
        // Tiles whose centre is well outside the shape are skipped whole: the distances never overstate the way out.
        var reach = 1.5f * Tile * pixel * 0.7072f + 2f * pixel;
        for (var tx = x0; tx <= x1; tx += Tile)
        {
            var centre = new Vector2((tx + Tile * 0.5f) / _size - 0.5f, 0.5f - (ty + Tile * 0.5f) / _size);
            if (shape(centre) > reach)
            {
                continue;
            }

            var yEnd = Math.Min(y1, ty + Tile - 1);
            var xEnd = Math.Min(x1, tx + Tile - 1);
            for (var y = ty; y <= yEnd; y++)
            {
                for (var x = tx; x <= xEnd; x++)
                {
                    var p = new Vector2((x + 0.5f) / _size - 0.5f, 0.5f - (y + 0.5f) / _size);
                    var d = shape(p);
                    var cover = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                    if (cover <= 0f)
                    {
                        continue;
                    }

                    var c = shade(p, d);
                    var a = c.W * cover;
                    var i = y * _size + x;
                    _pixels[i] = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + _pixels[i] * (1f - a);
                }
            }
        }
    }

    /// <summary>The picture and its halved copies down to <paramref name="smallest"/> pixels, largest first. Fully
    /// clear pixels take <paramref name="edge"/>'s colour so filtering draws no dark fringe.</summary>
    public UiSprite[] ToSprites(string name, int smallest, Vector3 edge)
    {
        var levels = new List<UiSprite>();
        var size = _size;
        var source = _pixels;
        while (true)
        {
            levels.Add(ToSprite(name + " " + size, size, source, edge));
            if (size / 2 < smallest || size % 2 != 0)
            {
                return [.. levels];
            }

            var half = size / 2;
            var next = new Vector4[half * half];
            for (var y = 0; y < half; y++)
            {
                for (var x = 0; x < half; x++)
                {
                    var i = 2 * y * size + 2 * x;
                    next[y * half + x] = (source[i] + source[i + 1] + source[i + size] + source[i + size + 1]) * 0.25f;
                }
            }

            size = half;
            source = next;
        }
    }

    private static UiSprite ToSprite(string name, int size, Vector4[] source, Vector3 edge)
    {
        var bytes = new byte[size * size * 4];
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            var rgb = c.W > 1e-4f ? new Vector3(c.X, c.Y, c.Z) / c.W : edge;
            bytes[i * 4] = ToByte(rgb.X);
            bytes[i * 4 + 1] = ToByte(rgb.Y);
            bytes[i * 4 + 2] = ToByte(rgb.Z);
            bytes[i * 4 + 3] = ToByte(c.W);
        }

        return new UiSprite(name, size, size, bytes);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
