/*
 * Turns the JSON of one game mode into a LevelSet with a fixed row of mission slots, reporting
 * problems as data instead of exceptions. Read parses the bytes, takes the mode and the nest, and
 * passes the entries of the mission list to ReadMission, which pulls values through a Fields
 * helper made for that mission. The error list made in Read is shared by the whole run: a failed
 * check appends to it and reading goes on with a fallback value, so one pass can report many
 * problems. ReadMission compares the list's length before and after its work to decide whether the
 * mission is kept, so a new check only has to call Fail to have the mission refused.
 */
using System.Globalization;
using System.Text.Json;
using Talon.Engine.Storage;
using Talon.Game.LevelFlow;

namespace Talon.Game.Levels;

/// <summary>
/// Reads and checks a mode's level file. Every field is checked; a mission with a bad field is refused (null) with
/// an error naming the file, the mission and the field, and the other missions still load.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Levels each mode must have.</summary>
    public const int MissionsPerMode = 15;

    /// <summary>Largest size of the map a point may use, in metres from the centre.</summary>
    public const float MapHalfSize = 384f;

    /// <summary>
    /// Upper limit for a kill or feed count, for the size of one prey group and for the number of
    /// rings.
    /// </summary>
    private const int MaxCount = 60;
    /// <summary>
    /// Limits levelTime only; cutscene lengths have their own range in Cutscene.
    /// </summary>
    private const float MaxSeconds = 3600f;
    /// <summary>
    /// Limits the third number of a point, its height above the ground, in metres.
    /// </summary>
    private const float MaxHeight = 400f;

    /// <summary>Reads the file's text; never throws for bad content.</summary>
    public static LevelSet Read(string file, string json) => Read(file, System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>Reads the file's bytes; never throws for bad content.</summary>
    public static LevelSet Read(string file, ReadOnlySpan<byte> json)
    {
        var errors = new List<LevelFileError>();
        // The slots start as null, so every return path gives a list of MissionsPerMode entries,
        // and a slot that is never filled reads as refused.
        var missions = new MissionData?[MissionsPerMode];
        if (!JsonText.TryParse(json, out var document, out var problem))
        {
            // Mission -1 marks an error of the file itself, and mode -1 in the result lies outside
            // the accepted 0 and 1, so an unreadable file cannot pass for either mode.
            errors.Add(new LevelFileError(file, -1, "", "(file)", problem));
            return new LevelSet(file, -1, default, missions, errors);
        }

        // JSON elements are only valid while their document is open, so the values must be copied
        // into records before this block ends.
        using (document)
        {
            var root = document.RootElement;
            var top = new Fields(file, -1, "", errors);
            if (root.ValueKind != JsonValueKind.Object)
            {
                top.Fail("(file)", "the top level must be an object");
                return new LevelSet(file, -1, default, missions, errors);
            }

            // A wrong or missing mode is recorded but comes back as 0, so check the errors before
            // relying on it. Errors of mode and nest carry mission -1 and do not refuse any
            // mission.
            var mode = top.Int(root, "mode", 0, 1);
            var nest = top.Point(root, "nest", required: true);
            if (!root.TryGetProperty("missions", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                top.Fail("missions", "must be a list of missions");
                return new LevelSet(file, mode, nest, missions, errors);
            }

            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                // With 17 entries, the one at index 15 adds a single error and ends the loop; the
                // 15 already read are kept.
                if (index >= MissionsPerMode)
                {
                    top.Fail($"missions[{index}]", $"a mode has {MissionsPerMode} missions; this one and those after it are ignored");
                    break;
                }

                // The position in the list is the mission number, so a refused mission keeps its
                // slot and the later ones do not move up.
                missions[index] = ReadMission(file, index, entry, errors);
                index++;
            }

            // A file with 12 missions gets three errors here, for missions 12, 13 and 14.
            for (var missing = index; missing < MissionsPerMode; missing++)
            {
                errors.Add(new LevelFileError(file, missing, "", "(mission)", "is missing from the file"));
            }

            return new LevelSet(file, mode, nest, missions, errors);
        }
    }

    /// <summary>
    /// Returns the mission only if reading it added no error; a fault in an optional field or an
    /// unknown field name refuses it as well.
    /// </summary>
    private static MissionData? ReadMission(string file, int index, JsonElement entry, List<LevelFileError> errors)
    {
        // The list may already hold errors of the file or of earlier missions, so only growth from
        // this point counts against this mission.
        var before = errors.Count;
        // The title is fetched before any check because the errors of this mission quote it; a
        // missing or wrong one becomes empty here and is reported by the Text call below.
        var title = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String
            ? t.GetString() ?? ""
            : "";
        var f = new Fields(file, index, title, errors);
        if (entry.ValueKind != JsonValueKind.Object)
        {
            f.Fail("(mission)", "must be an object");
            return null;
        }

        // Called for its checks alone; the value was taken above.
        f.Text(entry, "title", required: true);
        var spawn = f.Point(entry, "spawn", required: true);
        // Yaw and level time may be left out and are then 0, without an error.
        var yaw = f.Float(entry, "spawnYaw", -360f, 360f, required: false);
        var levelTime = f.Float(entry, "levelTime", 0f, MaxSeconds, required: false);
        var timeOfDay = f.Choice(entry, "timeOfDay", ["morning", "noon", "afternoon", "evening", "overcast"], "afternoon");
        var opening = f.Cutscene(entry, "openingCutscene");
        var closing = f.Cutscene(entry, "closingCutscene");
        var objectives = new List<ObjectiveSpec>();
        if (!entry.TryGetProperty("objectives", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            f.Fail("objectives", "must be a list of at least one objective");
        }
        else
        {
            var i = 0;
            foreach (var o in list.EnumerateArray())
            {
                // A null objective has already recorded its error, so the mission is refused and a
                // kept mission has its objectives at the same positions as in the file.
                var objective = f.Objective(o, $"objectives[{i}]");
                if (objective != null)
                {
                    objectives.Add(objective);
                }

                // Counts skipped objectives too, so that the path in an error matches the position
                // in the file.
                i++;
            }
        }

        f.NoUnknown(entry, "", ["title", "spawn", "spawnYaw", "levelTime", "timeOfDay", "openingCutscene", "closingCutscene", "objectives"]);
        return errors.Count == before
            ? new MissionData(title, spawn, yaw, levelTime, timeOfDay, opening, closing, objectives)
            : null;
    }

    /// <summary>Typed reads of one mission's fields, each adding a named error when the value is wrong.</summary>
    private readonly struct Fields(string file, int mission, string title, List<LevelFileError> errors)
    {
        public void Fail(string field, string problem) => errors.Add(new LevelFileError(file, mission, title, field, problem));

        /// <summary>
        /// Catches misspelt names, which would otherwise pass as optional fields left out. Names
        /// are compared with case, and the element must be an object, which callers check first
        /// because enumerating anything else throws.
        /// </summary>
        public void NoUnknown(JsonElement o, string prefix, string[] known)
        {
            foreach (var p in o.EnumerateObject())
            {
                if (Array.IndexOf(known, p.Name) < 0)
                {
                    Fail(prefix + p.Name, $"is not a field here (expected one of: {string.Join(", ", known)})");
                }
            }
        }

        /// <summary>
        /// An absent optional text gives an empty string without an error, but one that is present
        /// must hold more than white space. The prefix is the path up to the field, with its
        /// closing dot.
        /// </summary>
        public string Text(JsonElement o, string name, bool required, string prefix = "")
        {
            if (!o.TryGetProperty(name, out var v))
            {
                if (required)
                {
                    Fail(prefix + name, "is missing");
                }

                return "";
            }

            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            {
                Fail(prefix + name, "must be a non-empty text");
                return "";
            }

            var text = v.GetString()!;
            // The text is still returned; the error alone is enough to refuse the mission.
            if (text.Length > 200)
            {
                Fail(prefix + name, "is longer than 200 characters");
            }

            return text;
        }

        /// <summary>
        /// Both limits are allowed values. The fallback stands in for an absent value and for a
        /// wrong one, so the result alone does not tell whether the read succeeded.
        /// </summary>
        public int Int(JsonElement o, string name, int min, int max, bool required = true, int fallback = 0, string prefix = "")
        {
            if (!o.TryGetProperty(name, out var v))
            {
                if (required)
                {
                    Fail(prefix + name, "is missing");
                }

                return fallback;
            }

            if (!JsonText.TryInt(v, out var i) || i < min || i > max)
            {
                Fail(prefix + name, $"must be a whole number from {min} to {max} (found {Shown(v)})");
                return fallback;
            }

            return i;
        }

        /// <summary>
        /// Returns 0 when the value is absent or wrong, even where 0 is outside the range: a
        /// cutscene without seconds yields 0 although the minimum is 0.5, and the recorded error
        /// keeps it out of play.
        /// </summary>
        public float Float(JsonElement o, string name, float min, float max, bool required, string prefix = "")
        {
            if (!o.TryGetProperty(name, out var v))
            {
                if (required)
                {
                    Fail(prefix + name, "is missing");
                }

                return 0f;
            }

            if (!JsonText.TryNumber(v, out var d) || d < min || d > max)
            {
                // The limits are written with the invariant culture, so 0.5 does not become 0,5 on
                // some systems.
                Fail(prefix + name, $"must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} (found {Shown(v)})");
                return 0f;
            }

            return (float)d;
        }

        public bool Bool(JsonElement o, string name, string prefix = "")
        {
            if (!o.TryGetProperty(name, out var v))
            {
                return false;
            }

            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Fail(prefix + name, $"must be true or false (found {Shown(v)})");
                return false;
            }

            return v.GetBoolean();
        }

        /// <summary>
        /// An absent field gives the fallback without an error, so a caller that requires the field
        /// must test for it separately. Choices are matched with case.
        /// </summary>
        public string Choice(JsonElement o, string name, string[] choices, string fallback, string prefix = "")
        {
            if (!o.TryGetProperty(name, out var v))
            {
                return fallback;
            }

            var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (text == null || Array.IndexOf(choices, text) < 0)
            {
                Fail(prefix + name, $"must be one of: {string.Join(", ", choices)} (found {Shown(v)})");
                return fallback;
            }

            return text;
        }

        /// <summary>A point written as [x, z] or [x, z, height above the ground].</summary>
        public MapPoint Point(JsonElement o, string name, bool required, string prefix = "")
        {
            if (!o.TryGetProperty(name, out var v))
            {
                if (required)
                {
                    Fail(prefix + name, "is missing");
                }

                // The default is the map's centre at height 0, a valid place, so only the error
                // shows that a required point was missing.
                return default;
            }

            return PointValue(v, prefix + name);
        }

        /// <summary>The point <paramref name="v"/>, named <paramref name="field"/> in errors.</summary>
        public MapPoint PointValue(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (2 or 3))
            {
                Fail(field, $"must be [x, z] or [x, z, height] (found {Shown(v)})");
                return default;
            }

            // The third slot stays 0 when the height is left out: [10, -20] becomes X 10, Z -20,
            // Height 0.
            var values = new float[3];
            var i = 0;
            foreach (var n in v.EnumerateArray())
            {
                // The first two numbers run from -384 to 384 and the third from 0 to 400, so [10,
                // -20, 401] fails with an error that names index 2.
                var limit = i == 2 ? MaxHeight : MapHalfSize;
                var low = i == 2 ? 0f : -MapHalfSize;
                if (!JsonText.TryNumber(n, out var d) || d < low || d > limit)
                {
                    Fail($"{field}[{i}]", $"must be a number from {low.ToString(CultureInfo.InvariantCulture)} to {limit.ToString(CultureInfo.InvariantCulture)} (found {Shown(n)})");
                    return default;
                }

                values[i++] = (float)d;
            }

            return new MapPoint(values[0], values[1], values[2]);
        }

        /// <summary>
        /// Absent and null both mean no cutscene and are no error, which suits the optional opening
        /// and closing ones.
        /// </summary>
        public CutsceneData? Cutscene(JsonElement o, string name, string prefix = "")
        {
            if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            var path = prefix + name + ".";
            if (v.ValueKind != JsonValueKind.Object)
            {
                Fail(prefix + name, "must be an object");
                return null;
            }

            var seconds = Float(v, "seconds", 0.5f, 120f, required: true, path);
            var from = Point(v, "from", required: true, path);
            var to = Point(v, "to", required: true, path);
            var lookAt = Point(v, "lookAt", required: true, path);
            // The caption may be left out, but an empty one that is written down is an error,
            // because Text refuses blanks.
            var caption = v.TryGetProperty("caption", out _) ? Text(v, "caption", required: false, path) : "";
            NoUnknown(v, path, ["seconds", "from", "to", "lookAt", "caption"]);
            return new CutsceneData(seconds, from, to, lookAt, caption);
        }

        /// <summary>
        /// Returns null only after recording an error. A returned objective may still hold fallback
        /// values from failed reads, which is harmless because ReadMission then drops the whole
        /// mission.
        /// </summary>
        public ObjectiveSpec? Objective(JsonElement o, string path)
        {
            var prefix = path + ".";
            if (o.ValueKind != JsonValueKind.Object)
            {
                Fail(path, "must be an object");
                return null;
            }

            var typeName = Choice(o, "type", ["trigger", "cutscene", "kill", "feed", "checkpoint"], "", prefix);
            // Choice reports a wrong type but passes over an absent one, so absence is reported
            // here; both cases leave the name empty.
            if (!o.TryGetProperty("type", out _))
            {
                Fail(prefix + "type", "is missing");
            }

            if (typeName.Length == 0)
            {
                // Without a type the other fields cannot be judged.
                return null;
            }

            var statement = Text(o, "statement", required: true, prefix);
            var fading = Bool(o, "fading", prefix);
            var animal = AnimalType.none;
            var count = 0;
            var prey = new List<PreySpawn>();
            var rings = new List<MapPoint>();
            CutsceneData? cutscene = null;
            // Each case below adds its own names, so a field of another type, such as rings in a
            // kill objective, is reported as unknown.
            var known = new List<string> { "type", "statement", "fading" };
            switch (typeName)
            {
                case "kill":
                    animal = Animal(o, "animal", prefix, allowNone: false);
                    count = Int(o, "count", 1, MaxCount, prefix: prefix);
                    ReadPrey(o, prefix, prey, required: true);
                    // Only groups of the hunted kind count: for 5 rabbits, groups of 3 rabbits and
                    // 4 crows make 3 available, and the objective is refused because it could not
                    // be finished.
                    var available = 0;
                    foreach (var p in prey)
                    {
                        available += p.Kind == animal ? p.Count : 0;
                    }

                    // An animal of none or a count of 0 means that read has already failed, so the
                    // comparison is left out rather than adding a misleading second error.
                    if (animal != AnimalType.none && count > 0 && available < count)
                    {
                        Fail(prefix + "prey", $"places {available} {animal}, fewer than the {count} to hunt");
                    }

                    known.AddRange(["animal", "count", "prey"]);
                    break;
                // The animal stays none, since Objective counts deliveries without regard to kind.
                case "feed":
                    count = Int(o, "count", 1, MaxCount, prefix: prefix);
                    ReadPrey(o, prefix, prey, required: true);
                    known.AddRange(["count", "prey"]);
                    break;
                case "checkpoint":
                    if (!o.TryGetProperty("rings", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > MaxCount)
                    {
                        Fail(prefix + "rings", $"must be a list of 1 to {MaxCount} points");
                    }
                    else
                    {
                        var i = 0;
                        foreach (var ring in list.EnumerateArray())
                        {
                            // A bad ring is added as the default point, so the loop goes on and
                            // reports the faults of later rings too.
                            rings.Add(PointValue(ring, $"{prefix}rings[{i}]"));
                            i++;
                        }
                    }

                    // The number to pass is the length of the list, so it cannot disagree with the
                    // rings; a separate count field is refused as unknown.
                    count = rings.Count;
                    known.Add("rings");
                    break;
                case "cutscene":
                    cutscene = Cutscene(o, "cutscene", prefix);
                    // Cutscene accepts an absent field in silence, so the requirement is enforced
                    // here.
                    if (cutscene == null)
                    {
                        Fail(prefix + "cutscene", "is missing");
                    }

                    known.Add("cutscene");
                    break;
            }

            NoUnknown(o, prefix, known.ToArray());
            // The last arm is reached only by trigger, as other names were refused by Choice.
            var type = typeName switch
            {
                "cutscene" => ObjectiveType.Cutscene,
                "kill" => ObjectiveType.kill,
                "feed" => ObjectiveType.feed,
                "checkpoint" => ObjectiveType.checkpoint,
                _ => ObjectiveType.Trigger,
            };
            return new ObjectiveSpec(type, statement, fading, animal, count, prey, rings, cutscene);
        }

        /// <summary>
        /// Appends to the caller's list. A group with a bad field is still added with fallback
        /// values, so that its remaining fields and the later groups are checked in the same pass.
        /// </summary>
        private void ReadPrey(JsonElement o, string prefix, List<PreySpawn> into, bool required)
        {
            if (!o.TryGetProperty("prey", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            {
                if (required)
                {
                    Fail(prefix + "prey", "must be a list of at least one group of prey");
                }

                return;
            }

            var i = 0;
            foreach (var group in list.EnumerateArray())
            {
                var path = $"{prefix}prey[{i}].";
                if (group.ValueKind != JsonValueKind.Object)
                {
                    Fail($"{prefix}prey[{i}]", "must be an object");
                    // The index must move on before the skip, or the errors of later groups would
                    // name the wrong position.
                    i++;
                    continue;
                }

                var kind = Animal(group, "kind", path, allowNone: false);
                var count = Int(group, "count", 1, MaxCount, prefix: path);
                var at = Point(group, "at", required: true, path);
                // Float gives 0 for an absent field, and 0 is also a valid spread, so presence is
                // tested first to give an omitted spread its default of 15 metres.
                var spread = group.TryGetProperty("spread", out _) ? Float(group, "spread", 0f, 200f, required: false, path) : 15f;
                NoUnknown(group, path, ["kind", "count", "at", "spread"]);
                into.Add(new PreySpawn(kind, count, at, spread));
                i++;
            }
        }

        private AnimalType Animal(JsonElement o, string name, string prefix, bool allowNone)
        {
            if (!o.TryGetProperty(name, out var v))
            {
                Fail(prefix + name, "is missing");
                return AnimalType.none;
            }

            // Enum.TryParse also accepts numbers written as text, so "3" is turned away by the
            // digit test and values without a name by IsDefined. The order matters: an empty text
            // fails in TryParse before its first character is read.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse<AnimalType>(v.GetString(), ignoreCase: false, out var kind) &&
                Enum.IsDefined(kind) && !char.IsDigit(v.GetString()![0]) && (allowNone || kind != AnimalType.none))
            {
                return kind;
            }

            Fail(prefix + name, $"must be a prey kind such as rabbit, goat or crow (found {Shown(v)})");
            return AnimalType.none;
        }

        /// <summary>
        /// Quotes the value as written in the file, with the quotation marks of a text, and cuts it
        /// to 40 characters plus an ellipsis so that a large object does not flood the message.
        /// </summary>
        private static string Shown(JsonElement v)
        {
            var raw = v.GetRawText();
            return raw.Length > 40 ? raw[..40] + "…" : raw;
        }
    }
}
