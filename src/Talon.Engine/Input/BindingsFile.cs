/*
 * Turns the slot bindings into JSON bytes and back, touching neither the disk nor any slot.
 * ControlScheme serializes after a change and queues the bytes for its durable file. On loading,
 * it passes the file's bytes to TryRead, then matches the returned ids and tokens to slots itself.
 */
using System.Text.Json;
using Talon.Engine.Storage;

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
                    // Loading skips locked slots, so they are left out. Cleared slots are still
                    // written, because a missing id would bring the default back.
                    if (!slot.Locked)
                    {
                        json.WriteString(slot.Id, slot.Current.Token);
                    }
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        // The writer's block has ended by now, which flushed its buffer, so the newline lands
        // after the closing brace.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// Reads the file's entries (a null input for a value that is not a text); false with the reason when it is not
    /// a bindings file at all.
    /// </summary>
    public static bool TryRead(byte[] bytes, List<KeyValuePair<string, string?>> entries, out string reason)
    {
        // Entries are added only after both shape checks pass, so a false result leaves the list
        // empty.
        entries.Clear();
        if (!JsonText.TryParse(bytes, out var document, out reason))
        {
            return false;
        }

        using (document)
        {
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
                // A value like 5 yields a null token, costing only that entry.
                entries.Add(new(entry.Name, JsonText.TryText(entry.Value, out var token) ? token : null));
            }

            reason = "";
            return true;
        }
    }
}
