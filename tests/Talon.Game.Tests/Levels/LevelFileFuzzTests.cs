/*
 * Feeds thousands of damaged copies of the shipped level files to the level reader and checks how
 * it refuses them. For each case the test picks one of three kinds of damage, gets the bytes from
 * `Truncate`, `EditText` or `Mutate`, and reads them. `Mutate` relies on `Collect` to list the
 * places in the JSON tree that can be changed. All choices come from one seeded `Random` per file,
 * so a failing case comes back only when the run is repeated from its start with the draws in the
 * same order.
 */
using System.Text;
using System.Text.Json.Nodes;
using Talon.Game.Levels;

namespace Talon.Game.Tests.Levels;

/// <summary>
/// Seeded mutations of the shipped level files, 10,000 in all: cut short, edited as text (trailing commas, stray
/// characters, escapes that are not text, bytes that are not UTF-8) and changed as data (missing, extra and
/// swapped values). The reader never throws and every refusal names file and field.
/// </summary>
public class LevelFileFuzzTests
{
    private const int CasesPerFile = 5000;

    private static readonly string[] Stray = [",", ":", "[", "]", "{", "}", "\"", "\\", "-", ".", "e", "0", "\\uDFAA", "\\u0000", "1e999", "NaN"];

    /// <summary>
    /// Values that are valid JSON but wrong in most places. 1e300 fits a double and becomes
    /// infinity as a float. The table is shared by all cases, so entries must be cloned before they
    /// are put in a tree.
    /// </summary>
    private static readonly JsonNode?[] OddValues =
    [
        null, JsonValue.Create("text"), JsonValue.Create(-1), JsonValue.Create(0), JsonValue.Create(1e300), JsonValue.Create(-1e300),
        JsonValue.Create(int.MaxValue), JsonValue.Create(true), new JsonArray(), new JsonObject(), JsonValue.Create(2.5),
        new JsonArray(1, 2, 3, 4), JsonValue.Create("NaN"), JsonValue.Create(""),
    ];

    [Theory]
    [InlineData("hunger.json", 11)]
    [InlineData("timed.json", 12)]
    public void Mutated_level_files_are_read_without_exceptions_and_every_problem_names_file_and_field(string file, int seed)
    {
        var original = LevelLibrary.ReadShipped(file)!;
        var random = new Random(seed);
        var refused = 0;
        for (var n = 0; n < CasesPerFile; n++)
        {
            // Out of every five cases one is cut short, two are edited as text and two are changed
            // as data: 1000, 2000 and 2000 per file.
            var bytes = (n % 5) switch
            {
                0 => Encoding.UTF8.GetBytes(Truncate(original, random)),
                1 or 2 => EditText(original, random),
                _ => Encoding.UTF8.GetBytes(Mutate(original, random)),
            };
            LevelSet set;
            try
            {
                set = LevelFileReader.Read(file, bytes);
            }
            catch (Exception e)
            {
                // Rethrown with the case number and seed, since the exception alone would not tell
                // which input caused it.
                throw new Xunit.Sdk.XunitException($"case {n} (seed {seed}) threw {e.GetType().Name}: {e.Message}");
            }

            // A refused mission leaves a null in its slot, so the list keeps its full length and
            // an index still names the same mission.
            Assert.Equal(LevelFileReader.MissionsPerMode, set.Missions.Count);
            foreach (var error in set.Errors)
            {
                Assert.Equal(file, error.File);
                Assert.False(string.IsNullOrWhiteSpace(error.Field), $"case {n}: {error}");
                Assert.False(string.IsNullOrWhiteSpace(error.Problem), $"case {n}: {error}");
                // A negative index marks an error of the whole file, which has no single slot to
                // check.
                if (error.Mission >= 0)
                {
                    Assert.Null(set.Missions[error.Mission]);
                }
            }

            refused += set.Missions.Count(m => m == null);
            foreach (var mission in set.Missions)
            {
                if (mission == null)
                {
                    continue;
                }

                // What is let through is playable: finite numbers on the map, counts that can be met.
                Assert.True(float.IsFinite(mission.LevelTime) && mission.LevelTime >= 0f);
                Assert.All(mission.Objectives, o => Assert.InRange(o.Count, 0, 60));
            }
        }

        // Guards the test itself: if the damage never led to a refusal, the checks above would
        // prove little.
        Assert.True(refused > 0);
    }

    /// <summary>
    /// `Next` stays below the length, so at least the last character is lost, and a draw of 0 gives
    /// an empty file.
    /// </summary>
    private static string Truncate(string text, Random random) => text[..random.Next(text.Length)];

    private static byte[] EditText(string text, Random random)
    {
        var at = random.Next(text.Length);
        switch (random.Next(4))
        {
            case 0:
                // A trailing comma before some closing bracket or brace.
                var close = text.IndexOfAny([']', '}'], at);
                // When no closing bracket follows the chosen place, the last brace of the file is
                // used instead.
                close = close < 0 ? text.LastIndexOf('}') : close;
                return Encoding.UTF8.GetBytes(text[..close] + "," + text[close..]);
            case 1:
                return Encoding.UTF8.GetBytes(text.Remove(at, 1));
            case 2:
                return Encoding.UTF8.GetBytes(text.Insert(at, Stray[random.Next(Stray.Length)]));
            default:
                // A byte that is not UTF-8, often inside a name.
                var quote = text.IndexOf('"', at);
                // The text is split just after a quote, so the bad byte lands inside a name or
                // text, or just behind its end. With no quote left, the byte goes at the end of
                // the file.
                var bytes = Encoding.UTF8.GetBytes(quote < 0 ? text : text[..(quote + 1)]).ToList();
                // Gives 0x80 to 0xFF. Between a quote and the start of another character, no such
                // byte can form a complete UTF-8 sequence.
                bytes.Add((byte)(0x80 + random.Next(0x80)));
                bytes.AddRange(Encoding.UTF8.GetBytes(quote < 0 ? "" : text[(quote + 1)..]));
                return [.. bytes];
        }
    }

    /// <summary>
    /// Changes one place in the parsed tree, so the result is still well-formed JSON and gets past
    /// the parser to the checks of fields and values.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        var root = JsonNode.Parse(text)!;
        var nodes = new List<(JsonNode Parent, object Key)>();
        Collect(root, nodes);
        var (parent, key) = nodes[random.Next(nodes.Count)];
        switch (random.Next(4))
        {
            // The guards let only objects lose or gain a field. For an array these two draws fall
            // through to the replacement below, so its length stays the same.
            case 0 when parent is JsonObject o:
                o.Remove((string)key);
                break;
            case 1 when parent is JsonObject o:
                // The new field goes beside the chosen one, in the same object. `DeepClone` is
                // needed because a `JsonNode` can have only one parent, and `?.` because the table
                // also holds null.
                o["extra" + random.Next(100)] = OddValues[random.Next(OddValues.Length)]?.DeepClone();
                break;
            default:
                var value = OddValues[random.Next(OddValues.Length)]?.DeepClone();
                if (parent is JsonObject obj)
                {
                    obj[(string)key] = value;
                }
                else if (parent is JsonArray array)
                {
                    array[(int)key] = value;
                }

                break;
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// Lists each place as its parent and key, a string for objects and an int for arrays, since a
    /// JSON null has no node of its own. Nulls are listed but not entered, and the root has no
    /// parent, so it is not listed.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, object)> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                {
                    into.Add((o, k));
                    if (v != null)
                    {
                        Collect(v, into);
                    }
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    into.Add((a, i));
                    if (a[i] != null)
                    {
                        Collect(a[i]!, into);
                    }
                }

                break;
        }
    }
}
