using System.Buffers.Binary;
using System.IO.Compression;

namespace Talon.Desktop.Rendering;

/// <summary>
/// Writes a picture as a small 8-bit palette PNG: the colours are cut down to at most 256 by splitting the colour
/// cube where the picture's pixels are densest (median cut over a 5-bit-per-channel histogram), with no dithering,
/// so that flat areas stay flat and the file compresses well. Used for the reference screenshots kept in the
/// repository, where a few hundred kilobytes a picture matter more than the last shade of the sky.
/// </summary>
internal static class PalettePng
{
    private const int Bins = 32 * 32 * 32;

    /// <summary>Writes <paramref name="rgba"/> (4 bytes a pixel, top row first) to <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height, int colours = 256)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        var counts = new int[Bins];
        for (var i = 0; i < width * height; i++)
        {
            counts[Bin(rgba, i)]++;
        }

        var palette = MedianCut(counts, Math.Clamp(colours, 2, 256));
        var lookup = Nearest(counts, palette);

        // Each row starts with its filter byte (0: none, which suits palette pictures best).
        var raw = new byte[(width + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (width + 1);
            for (var x = 0; x < width; x++)
            {
                raw[row + 1 + x] = lookup[Bin(rgba, y * width + x)];
            }
        }

        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a pixel
        header[9] = 3; // palette
        Chunk(file, "IHDR", header);
        var plte = new byte[palette.Length * 3];
        for (var i = 0; i < palette.Length; i++)
        {
            plte[i * 3] = palette[i].R;
            plte[i * 3 + 1] = palette[i].G;
            plte[i * 3 + 2] = palette[i].B;
        }

        Chunk(file, "PLTE", plte);
        using (var packed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                zlib.Write(raw);
            }

            Chunk(file, "IDAT", packed.ToArray());
        }

        Chunk(file, "IEND", []);
    }

    private static int Bin(ReadOnlySpan<byte> rgba, int pixel)
    {
        var o = pixel * 4;
        return (rgba[o] >> 3) << 10 | (rgba[o + 1] >> 3) << 5 | rgba[o + 2] >> 3;
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        to.Write(length);
        var body = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            body[i] = (byte)type[i];
        }

        data.CopyTo(body, 4);
        to.Write(body);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Talon.Engine.Rendering.Crc32.Of(body));
        to.Write(crc);
    }

    // Boxes of the histogram are split at the median of their longest side, the box holding the most pixels first,
    // until there are enough; each colour is the pixel-weighted mean of its box.
    private static (byte R, byte G, byte B)[] MedianCut(int[] counts, int colours)
    {
        var boxes = new List<Box> { Shrink(counts, new Box(0, 31, 0, 31, 0, 31, 0)) };
        while (boxes.Count < colours)
        {
            var pick = -1;
            long most = 0;
            for (var i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i];
                var splittable = b.R1 > b.R0 || b.G1 > b.G0 || b.B1 > b.B0;
                // Weighted by size as well as by count, so a wide box of few pixels (a small bright object) still splits.
                var weight = b.Pixels * (long)(1 + Math.Max(b.R1 - b.R0, Math.Max(b.G1 - b.G0, b.B1 - b.B0)));
                if (splittable && weight > most)
                {
                    most = weight;
                    pick = i;
                }
            }

            if (pick < 0)
            {
                break;
            }

            var (low, high) = Split(counts, boxes[pick]);
            boxes[pick] = low;
            boxes.Add(high);
        }

        var palette = new (byte R, byte G, byte B)[boxes.Count];
        for (var i = 0; i < boxes.Count; i++)
        {
            palette[i] = Mean(counts, boxes[i]);
        }

        return palette;
    }

    private static (Box Low, Box High) Split(int[] counts, Box b)
    {
        var r = b.R1 - b.R0;
        var g = b.G1 - b.G0;
        var bl = b.B1 - b.B0;
        var axis = g >= r && g >= bl ? 1 : r >= bl ? 0 : 2;
        var (from, to) = axis switch { 0 => (b.R0, b.R1), 1 => (b.G0, b.G1), _ => (b.B0, b.B1) };
        long total = 0;
        var along = new long[32];
        for (var x = b.R0; x <= b.R1; x++)
        {
            for (var y = b.G0; y <= b.G1; y++)
            {
                for (var z = b.B0; z <= b.B1; z++)
                {
                    var c = counts[x << 10 | y << 5 | z];
                    along[axis switch { 0 => x, 1 => y, _ => z }] += c;
                    total += c;
                }
            }
        }

        var cut = from;
        long seen = 0;
        for (var v = from; v < to; v++)
        {
            seen += along[v];
            cut = v;
            if (seen * 2 >= total)
            {
                break;
            }
        }

        var low = axis switch { 0 => b with { R1 = cut }, 1 => b with { G1 = cut }, _ => b with { B1 = cut } };
        var high = axis switch { 0 => b with { R0 = cut + 1 }, 1 => b with { G0 = cut + 1 }, _ => b with { B0 = cut + 1 } };
        return (Shrink(counts, low), Shrink(counts, high));
    }

    // The smallest box around the filled bins of a box, with its pixel count.
    private static Box Shrink(int[] counts, Box b)
    {
        int r0 = 32, r1 = -1, g0 = 32, g1 = -1, b0 = 32, b1 = -1;
        var pixels = 0;
        for (var x = b.R0; x <= b.R1; x++)
        {
            for (var y = b.G0; y <= b.G1; y++)
            {
                for (var z = b.B0; z <= b.B1; z++)
                {
                    var c = counts[x << 10 | y << 5 | z];
                    if (c == 0)
                    {
                        continue;
                    }

                    pixels += c;
                    r0 = Math.Min(r0, x);
                    r1 = Math.Max(r1, x);
                    g0 = Math.Min(g0, y);
                    g1 = Math.Max(g1, y);
                    b0 = Math.Min(b0, z);
                    b1 = Math.Max(b1, z);
                }
            }
        }

        return pixels == 0 ? b with { Pixels = 0, R1 = b.R0, G1 = b.G0, B1 = b.B0 } : new Box(r0, r1, g0, g1, b0, b1, pixels);
    }

    private static (byte, byte, byte) Mean(int[] counts, Box b)
    {
        double r = 0, g = 0, bl = 0, n = 0;
        for (var x = b.R0; x <= b.R1; x++)
        {
            for (var y = b.G0; y <= b.G1; y++)
            {
                for (var z = b.B0; z <= b.B1; z++)
                {
                    var c = counts[x << 10 | y << 5 | z];
                    r += c * (x * 8 + 4);
                    g += c * (y * 8 + 4);
                    bl += c * (z * 8 + 4);
                    n += c;
                }
            }
        }

        if (n == 0)
        {
            return ((byte)(b.R0 * 8 + 4), (byte)(b.G0 * 8 + 4), (byte)(b.B0 * 8 + 4));
        }

        return ((byte)Math.Min(255, r / n + 0.5), (byte)Math.Min(255, g / n + 0.5), (byte)Math.Min(255, bl / n + 0.5));
    }

    private static byte[] Nearest(int[] counts, (byte R, byte G, byte B)[] palette)
    {
        var lookup = new byte[Bins];
        for (var bin = 0; bin < Bins; bin++)
        {
            if (counts[bin] == 0)
            {
                continue;
            }

            var r = (bin >> 10) * 8 + 4;
            var g = ((bin >> 5) & 31) * 8 + 4;
            var b = (bin & 31) * 8 + 4;
            var best = 0;
            var bestDistance = int.MaxValue;
            for (var i = 0; i < palette.Length; i++)
            {
                var dr = r - palette[i].R;
                var dg = g - palette[i].G;
                var db = b - palette[i].B;
                var d = dr * dr * 2 + dg * dg * 4 + db * db * 3;
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }

            lookup[bin] = (byte)best;
        }

        return lookup;
    }

    private readonly record struct Box(int R0, int R1, int G0, int G1, int B0, int B1, int Pixels);
}
