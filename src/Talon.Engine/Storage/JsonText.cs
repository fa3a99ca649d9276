using System.Text.Json;
using System.Text.Unicode;

namespace Talon.Engine.Storage;

/// <summary>
/// The one way the game reads a JSON file (preferences, settings, controls, configuration, levels): the same parser
/// options everywhere, and a document handed out only when every byte is UTF-8 and every name and string in it is
/// valid text, so the readers after it can take any name or string without a throw. The typed reads check a value's
/// kind before reading it.
/// </summary>
public static class JsonText
{
    /// <summary>Deepest nesting accepted; the game's files are a few levels deep.</summary>
    public const int MaxDepth = 64;

    /// <summary>The parser options of every reader: comments skipped, trailing commas allowed.</summary>
    public static JsonReaderOptions ReaderOptions { get; } = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// Parses <paramref name="bytes"/> as one JSON value. False with a reason (which never quotes the content) when
    /// the bytes are not UTF-8, not JSON, have more after the value, or hold a name or string that is not valid text.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out JsonDocument document, out string problem)
    {
        document = null!;
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        if (!Utf8.IsValid(bytes))
        {
            problem = "it is not valid UTF-8 text";
            return false;
        }

        JsonDocument parsed;
        try
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            parsed = JsonDocument.ParseValue(ref reader);
            if (reader.Read())
            {
                parsed.Dispose();
                problem = "there is more after the end of the data";
                return false;
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})";
            return false;
        }

        if (!AllTextValid(parsed.RootElement))
        {
            parsed.Dispose();
            problem = "a name or a text in it is not valid text (a lone surrogate)";
            return false;
        }

        document = parsed;
        problem = "";
        return true;
    }

    /// <summary>
    /// The text of <paramref name="value"/> to write back into a file as it was: the original text when it is plain
    /// JSON, else the value rewritten without the comments and trailing commas the reader let through (a writer
    /// refuses those).
    /// </summary>
    public static string RawForRewrite(JsonElement value)
    {
        var raw = value.GetRawText();
        try
        {
            var strict = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(raw), new JsonReaderOptions { MaxDepth = MaxDepth });
            while (strict.Read())
            {
            }

            return raw;
        }
        catch (JsonException)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(raw.Length);
            using (var writer = new Utf8JsonWriter(buffer))
            {
                value.WriteTo(writer);
            }

            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
    }

    /// <summary>A 32-bit integer, only from a number value.</summary>
    public static bool TryInt(JsonElement value, out int result)
    {
        result = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result);
    }

    /// <summary>A finite number, only from a number value.</summary>
    public static bool TryNumber(JsonElement value, out double result)
    {
        result = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out result) && double.IsFinite(result);
    }

    /// <summary>A text, only from a string value.</summary>
    public static bool TryText(JsonElement value, out string result)
    {
        result = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
        return value.ValueKind == JsonValueKind.String;
    }

    /// <summary>True or false, only from a boolean value.</summary>
    public static bool TryFlag(JsonElement value, out bool result)
    {
        result = value.ValueKind == JsonValueKind.True;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private static bool AllTextValid(JsonElement element)
    {
        // Escapes such as "\uDFAA" pass the parser but cannot become a string: read every name and string once here.
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject())
                    {
                        _ = property.Name;
                        if (!AllTextValid(property.Value))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        if (!AllTextValid(item))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
