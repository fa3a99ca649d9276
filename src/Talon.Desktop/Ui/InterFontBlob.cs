using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Talon.Desktop.Ui;

/// <summary>
/// Reads the Inter font files out of the resource blob of the Avalonia.Fonts.Inter assembly that ships beside the
/// game (copied from its NuGet package at build time). The assembly is only read as a file with a PE reader: none of its
/// code is loaded or run. Layout of the blob: an index length, the index (version, count, then path, offset and size
/// of each file), then the files.
/// </summary>
internal static class InterFontBlob
{
    /// <summary>Where the build puts the assembly, next to the game.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Fonts", "Avalonia.Fonts.Inter.dll");

    /// <summary>The bytes of each font file by its name ("Inter-Regular.ttf"); empty with a reason when the file is unusable.</summary>
    public static Dictionary<string, byte[]> Read(string path, out string? problem)
    {
        var fonts = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
        problem = null;
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            var directory = pe.PEHeaders.CorHeader?.ResourcesDirectory ?? default;
            if (directory.Size == 0)
            {
                problem = "it has no resources";
                return fonts;
            }

            var section = pe.GetSectionData(directory.RelativeVirtualAddress);
            foreach (var handle in md.ManifestResources)
            {
                var resource = md.GetManifestResource(handle);
                if (!resource.Implementation.IsNil || md.GetString(resource.Name) != "!AvaloniaResources")
                {
                    continue;
                }

                var reader = section.GetReader((int)resource.Offset, directory.Size - (int)resource.Offset);
                var length = reader.ReadInt32();
                var blob = reader.ReadBytes(length);
                ReadBlob(blob, fonts);
            }

            if (fonts.Count == 0)
            {
                problem = "no font files were found in it";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException or EndOfStreamException or ArgumentOutOfRangeException)
        {
            problem = e.Message;
            fonts.Clear();
        }

        return fonts;
    }

    private static void ReadBlob(byte[] blob, Dictionary<string, byte[]> into)
    {
        using var reader = new BinaryReader(new MemoryStream(blob), Encoding.UTF8);
        var indexLength = reader.ReadInt32();
        var dataStart = 4 + indexLength;
        reader.ReadInt32(); // index version
        var count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var offset = reader.ReadInt32();
            var size = reader.ReadInt32();
            if (!name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || offset < 0 || size <= 0 || dataStart + (long)offset + size > blob.Length)
            {
                continue;
            }

            into[Path.GetFileName(name)] = blob.AsSpan(dataStart + offset, size).ToArray();
        }
    }
}
