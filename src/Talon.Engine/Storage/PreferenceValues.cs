/*
 * Turns preference values into checksummed JSON bytes and back. Serialize and Checksum both call
 * WriteBody, once indented for the file and once compact for the hash. Read parses through
 * JsonText, fills the maps and then recomputes the checksum from them, so the hash covers values
 * rather than file bytes: reordering or reindenting the number maps does not break a match. A file
 * of a higher version skips that comparison, and its unknown entries go to Kept, which the next
 * Serialize writes under "kept".
 */
using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Talon.Engine.Storage;

/// <summary>
/// The stored values and their file form: a JSON object with the format "version", "ints" and "floats" maps (keys
/// sorted), "kept" entries carried over from a newer version's file, and a "checksum" over all of them, so a torn or
/// bit-flipped file is told apart from a good one.
/// </summary>
public sealed class PreferenceValues
{
    /// <summary>The file format this build writes.</summary>
    public const int FormatVersion = 1;

    /// <summary>Integer values by key.</summary>
    public SortedDictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    /// <summary>Float values by key.</summary>
    public SortedDictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>Top-level entries of a newer version's file that this build does not know, as raw JSON, written back unchanged.</summary>
    public SortedDictionary<string, string> Kept { get; } = new(StringComparer.Ordinal);

    /// <summary>A deep copy.</summary>
    public PreferenceValues Clone()
    {
        // Keys and values are ints, floats and immutable strings, so copying the entries is
        // enough: later changes to either object's maps do not reach the other.
        var copy = new PreferenceValues();
        foreach (var (k, v) in Ints)
        {
            copy.Ints[k] = v;
        }

        foreach (var (k, v) in Floats)
        {
            copy.Floats[k] = v;
        }

        foreach (var (k, v) in Kept)
        {
            copy.Kept[k] = v;
        }

        return copy;
    }

    /// <summary>The file form of the values.</summary>
    public byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, because disposal flushes the last
        // bytes into it.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            WriteBody(writer);
            // Checksum uses a buffer and writer of its own, so it can run while this object is
            // still open.
            writer.WriteString("checksum", Checksum());
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the file form. A corrupt file gives a reason; a newer one gives what could be read.</summary>
    public static PreferenceFileKind Read(ReadOnlySpan<byte> bytes, out PreferenceValues values, out string problem)
    {
        // Assigned before any check, so the caller gets an object even on failure. After Corrupt
        // it may hold the entries read before the fault.
        values = new PreferenceValues();
        if (!JsonText.TryParse(bytes, out var document, out problem))
        {
            return PreferenceFileKind.Corrupt;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return PreferenceFileKind.Corrupt;
            }

            // Looked up ahead of the loop because the version decides how "kept" and unknown names
            // are treated, wherever it stands in the file.
            if (!root.TryGetProperty("version", out var versionElement) || !JsonText.TryInt(versionElement, out var version) || version < 1)
            {
                problem = "the format version is missing or wrong";
                return PreferenceFileKind.Corrupt;
            }

            var newer = version > FormatVersion;
            string? checksum = null;
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "version":
                        break;
                    case "ints" or "floats":
                        // Applies to newer files too: a malformed map makes them Corrupt, not
                        // Newer. If a map name occurs twice, the entries merge and the later value
                        // of a key wins.
                        if (!ReadMap(property.Value, values, property.Name == "ints", out problem))
                        {
                            return PreferenceFileKind.Corrupt;
                        }

                        break;
                    // In a newer file this guard fails and "kept" goes to the default case, stored
                    // whole like an unknown entry.
                    case "kept" when !newer:
                        if (property.Value.ValueKind != JsonValueKind.Object)
                        {
                            problem = "'kept' is not an object";
                            return PreferenceFileKind.Corrupt;
                        }

                        foreach (var entry in property.Value.EnumerateObject())
                        {
                            values.Kept[entry.Name] = JsonText.RawForRewrite(entry.Value);
                        }

                        break;
                    case "checksum":
                        // A checksum that is not a string becomes null and is reported below as
                        // missing.
                        checksum = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                        break;
                    default:
                        if (!newer)
                        {
                            problem = $"unexpected entry '{property.Name}'";
                            return PreferenceFileKind.Corrupt;
                        }

                        // For example, "themes": [1,2] in a version 2 file becomes Kept["themes"]
                        // = "[1,2]". RawForRewrite drops comments and trailing commas, which
                        // WriteRawValue would reject later.
                        values.Kept[property.Name] = JsonText.RawForRewrite(property.Value);
                        break;
                }
            }

            if (newer)
            {
                // A newer format may sum its data differently; take what is readable.
                problem = $"it was written by a newer version of the game (format {version.ToString(CultureInfo.InvariantCulture)})";
                return PreferenceFileKind.Newer;
            }

            if (checksum == null)
            {
                problem = "the checksum is missing";
                return PreferenceFileKind.Corrupt;
            }

            // This relies on values surviving the round trip exactly. Kept text is written
            // verbatim and read back as the same raw text; reformatting it on either side would
            // change the hash.
            if (!string.Equals(checksum, values.Checksum(), StringComparison.Ordinal))
            {
                problem = "the checksum does not match the values";
                return PreferenceFileKind.Corrupt;
            }

            problem = "";
            return PreferenceFileKind.Good;
        }
    }

    /// <summary>Reads a file of this version; false with a reason for anything else.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out PreferenceValues values, out string problem) =>
        Read(bytes, out values, out problem) == PreferenceFileKind.Good;

    /// <summary>
    /// Stops at the first bad entry and leaves the earlier ones in the map; Read then returns
    /// Corrupt.
    /// </summary>
    private static bool ReadMap(JsonElement map, PreferenceValues values, bool isInt, out string problem)
    {
        var label = isInt ? "ints" : "floats";
        if (map.ValueKind != JsonValueKind.Object)
        {
            problem = $"'{label}' is not an object";
            return false;
        }

        foreach (var entry in map.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Number)
            {
                problem = $"'{label}.{entry.Name}' is not a number";
                return false;
            }

            if (isInt)
            {
                // Both 1.5 and 2147483648 are numbers but fail here.
                if (!JsonText.TryInt(entry.Value, out var i))
                {
                    problem = $"'{label}.{entry.Name}' is not a 32-bit integer";
                    return false;
                }

                values.Ints[entry.Name] = i;
            }
            else
            {
                // The finite check is needed because a number too large for a float, such as 1e39,
                // can parse as infinity.
                if (!entry.Value.TryGetSingle(out var f) || !float.IsFinite(f))
                {
                    problem = $"'{label}.{entry.Name}' is not a finite float";
                    return false;
                }

                values.Floats[entry.Name] = f;
            }
        }

        problem = "";
        return true;
    }

    /// <summary>
    /// Expects the caller to have an object open. The ordinal key order makes the output
    /// independent of insertion order, which the checksum needs. Changing names, order or number
    /// format here stops existing files from matching their checksums.
    /// </summary>
    private void WriteBody(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("ints");
        foreach (var (k, v) in Ints)
        {
            writer.WriteNumber(k, v);
        }

        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var (k, v) in Floats)
        {
            // The writer throws on NaN or infinity, so Floats must hold only finite values by now.
            writer.WriteNumber(k, v);
        }

        writer.WriteEndObject();
        // Left out when empty, so an empty "kept" object in a file hashes the same as none.
        if (Kept.Count > 0)
        {
            writer.WriteStartObject("kept");
            foreach (var (k, raw) in Kept)
            {
                writer.WritePropertyName(k);
                // With validation on, malformed raw text throws here instead of ending up in the
                // file.
                writer.WriteRawValue(raw, skipInputValidation: false);
            }

            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// With Ints holding a = 1 and the other maps empty, the hashed text is
    /// {"ints":{"a":1},"floats":{}}. The version is not part of it. The result is 64 lowercase hex
    /// digits, and Read compares case-sensitively.
    /// </summary>
    private string Checksum()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteBody(writer);
            writer.WriteEndObject();
        }

        return Convert.ToHexStringLower(SHA256.HashData(buffer.WrittenSpan));
    }
}
