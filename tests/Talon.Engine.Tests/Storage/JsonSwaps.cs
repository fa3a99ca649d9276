/*
 * Produces damaged variants of a JSON document for testing readers. Every first collects a path
 * for each nested value, then for each path and each odd value parses the text afresh, overwrites
 * that one place through Set and yields the new text. It is an iterator, so parsing and its errors
 * wait until the caller enumerates. With 15 odd values, a document of P nested places gives 15 ×
 * (P + 1) results, the extra 15 replacing the root.
 */
using System.Text.Json.Nodes;

namespace Talon.Engine.Tests.Storage;

/// <summary>A file's JSON with the value at one place swapped for a value of another kind, for every place in it.</summary>
public static class JsonSwaps
{
    /// <summary>The kind of JSON value <paramref name="node"/> is.</summary>
    public static System.Text.Json.JsonValueKind KindOf(JsonNode? node) => node?.GetValueKind() ?? System.Text.Json.JsonValueKind.Null;

    /// <summary>One of each kind, and the numbers and texts a reader may trip on.</summary>
    public static readonly JsonNode?[] OddValues =
    [
        null, JsonValue.Create("text"), JsonValue.Create(""), JsonValue.Create("60"), JsonValue.Create(-1), JsonValue.Create(0),
        JsonValue.Create(2.5), JsonValue.Create(1e300), JsonValue.Create(long.MaxValue), JsonValue.Create(true), JsonValue.Create(false),
        new JsonArray(), new JsonArray(1, 2, 3), new JsonObject(), new JsonObject { ["a"] = 1 },
    ];

    /// <summary>Every (place, value put there, text) with one value swapped, the top level included.</summary>
    public static IEnumerable<(string Place, JsonNode? Odd, string Text)> Every(string json)
    {
        var places = new List<string>();
        Collect(JsonNode.Parse(json)!, "$", places);
        foreach (var odd in OddValues)
        {
            // The root has no parent to assign into, so the odd value's own text becomes the whole
            // document; a C# null has to be spelled out as JSON null.
            yield return ("$", odd, odd?.ToJsonString() ?? "null");
        }

        foreach (var place in places)
        {
            foreach (var odd in OddValues)
            {
                var root = JsonNode.Parse(json)!;
                // A JsonNode can have only one parent and OddValues is shared, so a clone is
                // attached; the same node would throw on its second use.
                Set(root, place, odd?.DeepClone());
                yield return (place, odd, root.ToJsonString());
            }
        }
    }

    private static void Collect(JsonNode node, string path, List<string> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    // Recorded before descending, so containers are swapped as well as their
                    // contents: {"a":[5]} gives $.a and $.a[0].
                    into.Add(path + "." + k);
                    if (v != null)
                    {
                        Collect(v, path + "." + k, into);
                    }
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    into.Add($"{path}[{i}]");
                    if (a[i] != null)
                    {
                        Collect(a[i]!, $"{path}[{i}]", into);
                    }
                }

                break;
        }
    }

    private static void Set(JsonNode root, string place, JsonNode? value)
    {
        // Walk "$.a.b[2].c" (names here hold no '.' or '[').
        var node = root;
        var steps = new List<object>();
        // Without the '$', ".a.b[2].c" splits into "a", "b", 2 and "c": strings for names, ints
        // for array indexes.
        var rest = place[1..];
        while (rest.Length > 0)
        {
            if (rest[0] == '.')
            {
                var end = rest.IndexOfAny(['.', '['], 1);
                end = end < 0 ? rest.Length : end;
                steps.Add(rest[1..end]);
                rest = rest[end..];
            }
            else
            {
                var end = rest.IndexOf(']', StringComparison.Ordinal);
                steps.Add(int.Parse(rest[1..end], System.Globalization.CultureInfo.InvariantCulture));
                rest = rest[(end + 1)..];
            }
        }

        // Stops one step short, because the last value is replaced through its parent.
        for (var i = 0; i < steps.Count - 1; i++)
        {
            node = steps[i] is string name ? node[name]! : node[(int)steps[i]]!;
        }

        if (steps[^1] is string last)
        {
            node[last] = value;
        }
        else
        {
            node.AsArray()[(int)steps[^1]] = value;
        }
    }
}
