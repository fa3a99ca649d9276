using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;

namespace Talon.Engine.Storage;

/// <summary>
/// The stored values and their file form: a JSON object with "ints" and "floats" maps (keys sorted) and a
/// "checksum" over them, so a torn or bit-flipped file is told apart from a good one.
/// </summary>
public sealed class PreferenceValues
{
    /// <summary>Integer values by key.</summary>
    public SortedDictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    /// <summary>Float values by key.</summary>
    public SortedDictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>A deep copy.</summary>
    public PreferenceValues Clone()
    {
        var copy = new PreferenceValues();
        foreach (var (k, v) in Ints)
        {
            copy.Ints[k] = v;
        }

        foreach (var (k, v) in Floats)
        {
            copy.Floats[k] = v;
        }

        return copy;
    }

    /// <summary>The file form of the values.</summary>
    public byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteMaps(writer);
            writer.WriteString("checksum", Checksum());
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the file form; false with a reason when the bytes are not a whole, unchanged file.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out PreferenceValues values, out string problem)
    {
        values = new PreferenceValues();
        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }

            string? checksum = null;
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "ints":
                        if (!ReadMap(property.Value, values, isInt: true, out problem))
                        {
                            return false;
                        }

                        break;
                    case "floats":
                        if (!ReadMap(property.Value, values, isInt: false, out problem))
                        {
                            return false;
                        }

                        break;
                    case "checksum":
                        if (property.Value.ValueKind != JsonValueKind.String)
                        {
                            problem = "the checksum is not a text";
                            return false;
                        }

                        checksum = property.Value.GetString();
                        break;
                    default:
                        problem = $"unexpected entry '{property.Name}'";
                        return false;
                }
            }

            if (checksum == null)
            {
                problem = "the checksum is missing";
                return false;
            }

            if (!string.Equals(checksum, values.Checksum(), StringComparison.Ordinal))
            {
                problem = "the checksum does not match the values";
                return false;
            }

            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }
        catch (ArgumentException e)
        {
            problem = $"it is not valid text ({e.Message})";
            return false;
        }
    }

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
                if (!entry.Value.TryGetInt32(out var i))
                {
                    problem = $"'{label}.{entry.Name}' is not a 32-bit integer";
                    return false;
                }

                values.Ints[entry.Name] = i;
            }
            else
            {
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

    private void WriteMaps(Utf8JsonWriter writer)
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
            writer.WriteNumber(k, v);
        }

        writer.WriteEndObject();
    }

    private string Checksum()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteMaps(writer);
            writer.WriteEndObject();
        }

        return Convert.ToHexStringLower(SHA256.HashData(buffer.WrittenSpan));
    }
}
