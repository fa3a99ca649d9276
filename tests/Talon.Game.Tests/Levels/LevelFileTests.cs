/*
 * Checks the level files from two sides: that the shipped ones are complete and well worded, and
 * that damaged ones are refused with a useful message. The damage tests start from the shipped
 * text, spoil one thing through the JSON tree or the raw text, and hand the result to
 * `LevelFileReader.Read`. Two outcomes are kept apart: a bad value inside a mission leaves only
 * that mission null, while a file that can't be read as a whole leaves all of them null. `Damage`
 * and `NotText` hold the cases as data, with `Objective` as a shortcut to the first objective of a
 * mission.
 */
using System.Text;
using System.Text.Json.Nodes;
using Talon.Engine.Services;
using Talon.Engine.Tests.Storage;
using Talon.Game.LevelFlow;
using Talon.Game.Levels;
using Talon.Game.Prey;

namespace Talon.Game.Tests.Levels;

public class LevelFileTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_shipped_files_hold_fifteen_good_missions_per_mode(int mode)
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var set = LevelLibrary.Load(mode, log);
        Assert.Empty(set.Errors);
        // Loading must also be silent, so the log gets a sink of its own whose entries can be
        // checked.
        Assert.Empty(sink.Entries);
        Assert.Equal(15, set.Missions.Count);
        Assert.All(set.Missions, m => Assert.NotNull(m));
        if (mode == 1)
        {
            Assert.All(set.Missions, m => Assert.True(m!.LevelTime >= 60f, m.Title));
        }
    }

    [Fact]
    public void Between_them_the_modes_use_every_objective_type_and_hunt_every_kind_with_a_hunt_text()
    {
        var log = new DebugLog();
        // Both modes are pooled: a kind of prey hunted in only one of them is enough.
        var objectives = LevelLibrary.Load(0, log).Missions.Concat(LevelLibrary.Load(1, log).Missions).SelectMany(m => m!.Objectives).ToList();
        Assert.Contains(objectives, o => o.Type == ObjectiveType.kill);
        Assert.Contains(objectives, o => o.Type == ObjectiveType.feed);
        Assert.Contains(objectives, o => o.Type == ObjectiveType.checkpoint);
        var hunted = objectives.Where(o => o.Type == ObjectiveType.kill).Select(o => o.Animal).ToHashSet();
        // Kinds without a hunt text are left out, because the hunt label has nothing to show for
        // them.
        foreach (var kind in PreyKinds.All.Where(k => k.HuntText != null).Select(k => k.Kind))
        {
            Assert.Contains(kind, hunted);
        }
    }

    [Fact]
    public void Every_banner_sentence_says_what_to_do_with_the_counts_and_prey_of_its_objective()
    {
        var log = new DebugLog();
        foreach (var mission in LevelLibrary.Load(0, log).Missions.Concat(LevelLibrary.Load(1, log).Missions))
        {
            foreach (var o in mission!.Objectives)
            {
                // Lower case on both sides, so a prey name at the start of a sentence still
                // matches.
                var say = o.Statement.ToLowerInvariant();
                var where = $"{mission.Title}: \"{o.Statement}\"";
                Assert.InRange(o.Statement.Length, 10, 56);
                switch (o.Type)
                {
                    case ObjectiveType.kill:
                        // Kills count only once the prey is eaten, so the sentence must say so.
                        Assert.True(say.Contains("eat"), where);
                        Assert.True(say.Contains(PreyKinds.Of(o.Animal).Name.ToLowerInvariant()), where);
                        // A count of 1 may go without a number. For 3 the sentence must hold "3 ",
                        // with the space, so the number stands before another word.
                        Assert.True(o.Count == 1 || say.Contains($"{o.Count} "), where);
                        break;
                    case ObjectiveType.feed:
                        Assert.True(say.Contains("nest"), where);
                        Assert.True(o.Count == 1 || say.Contains($"{o.Count} "), where);
                        // A feed objective has to name each kind of prey placed for it, not just
                        // one of them.
                        Assert.All(o.Prey, p => Assert.True(say.Contains(PreyKinds.Of(p.Kind).Name.ToLowerInvariant()), where));
                        break;
                    case ObjectiveType.checkpoint:
                        Assert.True(say.Contains($"{o.Rings.Count} ") && say.Contains("rings"), where);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Each case has a label, a change to the first mission, and the field the error must name, as
    /// a path inside that mission. A case must cause exactly one error. Asking for 40 prey is
    /// therefore reported at `objectives[0].prey`, not at the count, which is itself within range.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Damage => new()
    {
        { "a count that is text", m => Objective(m)["count"] = "three", "objectives[0].count" },
        { "a huge count", m => Objective(m)["count"] = 1e12, "objectives[0].count" },
        { "an unknown prey kind", m => Objective(m)["animal"] = "dragon", "objectives[0].animal" },
        { "a point off the map", m => m["spawn"] = new JsonArray(9000, 0, 10), "spawn[0]" },
        { "a missing statement", m => Objective(m).Remove("statement"), "objectives[0].statement" },
        { "an unknown field", m => m["bonus"] = 5, "bonus" },
        { "an unknown objective type", m => Objective(m)["type"] = "race", "objectives[0].type" },
        { "fewer prey than the hunt needs", m => Objective(m)["count"] = 40, "objectives[0].prey" },
        { "no objectives", m => m["objectives"] = new JsonArray(), "objectives" },
        { "a negative clock", m => m["levelTime"] = -5, "levelTime" },
        { "a cutscene without a length", m => ((JsonObject)m["openingCutscene"]!).Remove("seconds"), "openingCutscene.seconds" },
    };

    /// <summary>
    /// Returns the node inside the tree, not a copy, so changes made through it show up when the
    /// root is written out again.
    /// </summary>
    private static JsonObject Objective(JsonObject mission) => (JsonObject)((JsonArray)mission["objectives"]!)[0]!;

    [Fact]
    public void Prey_placed_of_a_kind_the_world_does_not_have_refuses_the_mission()
    {
        var root = JsonNode.Parse(LevelLibrary.ReadShipped("hunger.json")!)!.AsObject();
        var first = (JsonObject)((JsonArray)root["missions"]!)[0]!;
        ((JsonObject)((JsonArray)Objective(first)["prey"]!)[0]!)["kind"] = "dragon";

        var set = LevelFileReader.Read("hunger.json", root.ToJsonString());

        Assert.Null(set.Missions[0]);
        // The path goes down to the single prey entry, and the message below must also quote the
        // unknown name.
        Assert.Equal("objectives[0].prey[0].kind", set.Errors[0].Field);
        Assert.Contains("\"dragon\"", set.Errors[0].ToString());
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_bad_field_refuses_that_mission_only_with_a_message_naming_file_mission_and_field(string damage, Action<JsonObject> harm, string field)
    {
        var root = JsonNode.Parse(LevelLibrary.ReadShipped("hunger.json")!)!.AsObject();
        var first = (JsonObject)((JsonArray)root["missions"]!)[0]!;
        harm(first);

        var set = LevelFileReader.Read("hunger.json", root.ToJsonString());
        Assert.Null(set.Missions[0]);
        // The other fourteen missions must survive, so one bad field does not cost the player the
        // whole mode.
        Assert.All(set.Missions.Skip(1), m => Assert.NotNull(m));
        var error = Assert.Single(set.Errors);
        Assert.Equal(0, error.Mission);
        Assert.Equal(field, error.Field);
        var text = error.ToString();
        // The message gives the mission by index and title, so the title must still be readable
        // when another field is bad.
        Assert.StartsWith("hunger.json: mission 0 (\"First Hunt\"): " + field + ":", text);
        // The label only names the case in the test output; this check gives the parameter a use.
        Assert.False(string.IsNullOrWhiteSpace(damage));
    }

    /// <summary>
    /// Four ways to break the whole file: no content, JSON that stops inside the list, a root that
    /// is not an object, and an object without missions.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"mode\": 0, \"missions\": [")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"mode\": 0, \"nest\": [0, 0]}")]
    public void A_broken_file_refuses_every_mission_of_the_mode_and_says_why(string text)
    {
        var set = LevelFileReader.Read("timed.json", text);
        Assert.All(set.Missions, m => Assert.Null(m));
        Assert.NotEmpty(set.Errors);
        Assert.StartsWith("timed.json: ", set.Errors[0].ToString());
    }

    [Fact]
    public void A_trailing_comma_inside_a_ring_point_is_read_like_anywhere_else()
    {
        var text = LevelLibrary.ReadShipped("hunger.json")!;
        var rings = text.IndexOf("\"rings\"", StringComparison.Ordinal);
        // The first closing bracket after `"rings"` ends the first point, since each point is an
        // array inside the list.
        var endOfFirstPoint = text.IndexOf(']', rings);
        // `TrimEnd` removes the space before the bracket, so the comma directly follows the last
        // number: `[1, 2, 3]` would become `[1, 2, 3,` and a bracket on the next line.
        var edited = text[..endOfFirstPoint].TrimEnd() + ",\n" + text[endOfFirstPoint..];

        var set = LevelFileReader.Read("hunger.json", edited);

        Assert.Empty(set.Errors);
        Assert.All(set.Missions, m => Assert.NotNull(m));
    }

    /// <summary>
    /// Entries to be put in front of an existing key, so each ends with a comma and a space. The
    /// surrogates are written as escapes and are plain ASCII in the file; only the second case
    /// contains a bad byte.
    /// </summary>
    public static TheoryData<string, string> NotText => new()
    {
        { "a lone surrogate escape in a key", "\"\\uDFAA\": 1, " },
        { "an invalid UTF-8 byte in a key", "\"\u00FF\": 1, " },
        { "a lone surrogate escape in a text", "\"note\": \"\\uD800\", " },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_file_whose_names_or_texts_are_not_text_is_refused_with_its_name(string what, string entry)
    {
        var text = LevelLibrary.ReadShipped("timed.json")!;
        var title = text.IndexOf("\"title\"", StringComparison.Ordinal);
        // The entry is encoded as Latin-1 so that U+00FF becomes the single byte 0xFF, which is
        // not valid in UTF-8. Encoding it as UTF-8 would give two valid bytes and no damage. The
        // rest of the file keeps its UTF-8 bytes.
        var bytes = Encoding.UTF8.GetBytes(text[..title]).Concat(Encoding.Latin1.GetBytes(entry)).Concat(Encoding.UTF8.GetBytes(text[title..])).ToArray();

        var set = LevelFileReader.Read("timed.json", bytes);

        // Exactly one error may concern the whole file, shown by a negative mission index and
        // "(file)" in place of a field.
        var error = Assert.Single(set.Errors, e => e.Mission < 0);
        Assert.Equal(("timed.json", "(file)"), (error.File, error.Field));
        Assert.Contains("not valid", error.Problem, StringComparison.Ordinal);
        Assert.All(set.Missions, m => Assert.Null(m));
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Theory]
    [InlineData("hunger.json")]
    [InlineData("timed.json")]
    public void A_value_of_any_kind_at_any_place_refuses_at_most_its_own_mission(string file)
    {
        var original = LevelLibrary.ReadShipped(file)!;
        var cases = 0;
        // Goes through variants of the file, each with a changed value at the given place.
        foreach (var (place, _, text) in JsonSwaps.Every(original))
        {
            var set = LevelFileReader.Read(file, text);
            Assert.All(set.Errors, e => Assert.Equal(file, e.File));
            Assert.All(set.Errors, e => Assert.False(string.IsNullOrWhiteSpace(e.Field), $"{place}: {e}"));
            // Takes the mission index out of the place: `$.missions[3].title` gives 3. Places
            // outside the missions don't match, and for them only the file and field of the errors
            // are checked.
            var m = System.Text.RegularExpressions.Regex.Match(place, @"^\$\.missions\[(\d+)\]");
            if (m.Success)
            {
                var own = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                for (var i = 0; i < set.Missions.Count; i++)
                {
                    // The mission that was changed may be refused or accepted; the others must
                    // still be there.
                    Assert.True(i == own || set.Missions[i] != null, $"{place}: mission {i} refused too");
                }
            }

            cases++;
        }

        // Makes sure the loop really ran over a large number of cases, since an empty list would
        // pass all the checks above.
        Assert.True(cases > 5000, cases.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
