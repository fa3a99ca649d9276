using System.Text;
using System.Text.Json;

namespace Talon.Engine.Input;

/// <summary>The bindings file's layout: <c>{"version": 1, "bindings": {"Vertical/positive1": "Key.W", ...}}</c>.</summary>
internal static class BindingsFile
{
    public const int Version = 1;

    public static byte[] Serialize(IReadOnlyList<ControlAction> actions)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("bindings");
            foreach (var action in actions)
            {
                foreach (var slot in action.Slots)
                {
                    if (!slot.Locked)
                    {
                        json.WriteString(slot.Id, slot.Current.Token);
                    }
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Reads the file's entries; false with the reason when it is not a bindings file at all.</summary>
    public static bool TryRead(byte[] bytes, List<KeyValuePair<string, string>> entries, out string reason)
    {
        entries.Clear();
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "it is not a JSON object";
                return false;
            }

            if (!root.TryGetProperty("bindings", out var bindings) || bindings.ValueKind != JsonValueKind.Object)
            {
                reason = "it has no \"bindings\" object";
                return false;
            }

            foreach (var entry in bindings.EnumerateObject())
            {
                entries.Add(new(entry.Name, entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()! : entry.Value.GetRawText()));
            }

            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = "it is not valid JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException)
        {
            reason = "it is not UTF-8 text: " + e.Message;
            return false;
        }
    }
}
