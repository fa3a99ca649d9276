using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Talon.Engine.Rendering;
using static Talon.Engine.UI.IconPainter;

namespace Talon.Game.Art;

/// <summary>
/// The game's own icon: a harpy eagle's head in profile, crest raised and beak hooked, against the valley's evening
/// sky on a rounded square. Painted from distance shapes at any size (the window's icon at run time, the launcher's
/// PNG, ICO and ICNS files at build time), and written as those files by the encoders here.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes written into the icon files.</summary>
    public static readonly int[] FileSizes = [16, 32, 48, 64, 128, 256, 512];

    private static readonly Vector3 SkyTop = new(24, 70, 84);
    private static readonly Vector3 SkyLow = new(236, 170, 84);
    private static readonly Vector3 Sun = new(255, 226, 150);
    private static readonly Vector3 Slate = new(44, 46, 54);
    private static readonly Vector3 Face = new(214, 214, 206);
    private static readonly Vector3 Belly = new(240, 238, 230);
    private static readonly Vector3 Beak = new(38, 38, 44);
    private static readonly Vector3 Eye = new(20, 18, 16);

    /// <summary>The icon as <paramref name="size"/> × <paramref name="size"/> RGBA bytes, top row first.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        // The soft edge is a pixel wide, but never thinner than the small sizes can show.
        var edge = 1.2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size - 0.5f, 0.5f - (y + 0.5f) / size);
                var (colour, alpha) = Shade(p, edge);
                var i = (y * size + x) * 4;
                pixels[i] = (byte)Math.Clamp(colour.X + 0.5f, 0f, 255f);
                pixels[i + 1] = (byte)Math.Clamp(colour.Y + 0.5f, 0f, 255f);
                pixels[i + 2] = (byte)Math.Clamp(colour.Z + 0.5f, 0f, 255f);
                pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
            }
        }

        return pixels;
    }

    private static (Vector3 Colour, float Alpha) Shade(Vector2 p, float edge)
    {
        float Cover(float d) => Math.Clamp(0.5f - d / edge, 0f, 1f);

        var card = Cover(Box(p, new Vector2(0.47f, 0.47f), 0.11f));
        if (card <= 0f)
        {
            return (Vector3.Zero, 0f);
        }

        // Sky: deep blue-green above, warm towards the horizon, and a low sun behind the head.
        var t = Math.Clamp((0.5f - p.Y) / 1f, 0f, 1f);
        var colour = Vector3.Lerp(SkyTop, SkyLow, t * t);
        colour = Vector3.Lerp(colour, Sun, Cover((p - new Vector2(0.2f, -0.06f)).Length() - 0.2f) * 0.85f);

        // Shoulders and the dark chest band, the pale belly below it.
        var body = Box(p - new Vector2(0.16f, -0.42f), new Vector2(0.3f, 0.2f), 0.16f);
        colour = Vector3.Lerp(colour, Slate, Cover(body));
        colour = Vector3.Lerp(colour, Belly, Cover(MathF.Max(body + 0.03f, p.Y + 0.4f)));

        // The crest: two dark feathered points raised up and back.
        var crest = MathF.Min(
            Triangle(p, new Vector2(-0.04f, 0.16f), new Vector2(0.2f, 0.2f), new Vector2(0.14f, 0.44f)),
            Triangle(p, new Vector2(0.1f, 0.16f), new Vector2(0.3f, 0.08f), new Vector2(0.36f, 0.36f)));
        colour = Vector3.Lerp(colour, Slate, Cover(crest - 0.012f));

        // The head and the neck running down into the shoulders.
        var head = MathF.Min((p - new Vector2(0.04f, 0.02f)).Length() - 0.215f,
            Box(p - new Vector2(0.1f, -0.16f), new Vector2(0.15f, 0.16f), 0.1f));
        colour = Vector3.Lerp(colour, Face, Cover(head));

        // A darker disc of feathers round the eye, the eye and its glint.
        colour = Vector3.Lerp(colour, Vector3.Lerp(Face, Slate, 0.35f), Cover((p - new Vector2(-0.02f, 0.07f)).Length() - 0.095f) * 0.8f);
        colour = Vector3.Lerp(colour, Eye, Cover((p - new Vector2(-0.02f, 0.075f)).Length() - 0.046f));
        colour = Vector3.Lerp(colour, Belly, Cover((p - new Vector2(-0.035f, 0.092f)).Length() - 0.013f));

        // The beak: deep at the face, its ridge curving down into a sharp hook (a disc with a bite taken out below).
        var ridge = (p - new Vector2(-0.15f, -0.05f)).Length() - 0.155f;
        var bite = (p - new Vector2(-0.27f, -0.17f)).Length() - 0.115f;
        var beak = MathF.Max(MathF.Max(MathF.Max(ridge, -bite), p.X + 0.1f), -(p.Y + 0.14f));
        colour = Vector3.Lerp(colour, Beak, Cover(beak));

        return (colour, card);
    }

    /// <summary>A PNG file of the icon at <paramref name="size"/>.</summary>
    public static byte[] Png(int size) => EncodePng(size, size, Paint(size));

    /// <summary>A Windows ICO file holding every size up to 256 as PNG images.</summary>
    public static byte[] Ico()
    {
        var images = FileSizes.Where(s => s <= 256).Select(s => (Size: s, Data: Png(s))).ToArray();
        using var file = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)images.Length);
        file.Write(b[..6]);
        var offset = 6 + (16 * images.Length);
        foreach (var (size, data) in images)
        {
            b.Clear();
            b[0] = (byte)(size >= 256 ? 0 : size);
            b[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(b[8..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(b[12..], (uint)offset);
            file.Write(b);
            offset += data.Length;
        }

        foreach (var (_, data) in images)
        {
            file.Write(data);
        }

        return file.ToArray();
    }

    /// <summary>A macOS ICNS file with PNG images from 16 to 512 pixels.</summary>
    public static byte[] Icns()
    {
        (string Type, int Size)[] entries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
        using var body = new MemoryStream();
        Span<byte> b = stackalloc byte[8];
        foreach (var (type, size) in entries)
        {
            var data = Png(size);
            System.Text.Encoding.ASCII.GetBytes(type, b);
            BinaryPrimitives.WriteUInt32BigEndian(b[4..], (uint)(data.Length + 8));
            body.Write(b);
            body.Write(data);
        }

        using var file = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", b);
        BinaryPrimitives.WriteUInt32BigEndian(b[4..], (uint)(body.Length + 8));
        file.Write(b);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    /// <summary>Encodes RGBA pixels (top row first) as a PNG file.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixels do not fill the image.", nameof(rgba));
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // no filter
                zlib.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }

        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        file.Write(b);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(b, crc);
        file.Write(b);
    }
}
