using System.Reflection;
using Talon.Engine.Services;

namespace Talon.Game.Levels;

/// <summary>The level files shipped with the game: "hunger.json" for the hunger mode, "timed.json" for the timed mode.</summary>
public static class LevelLibrary
{
    /// <summary>The file of each mode.</summary>
    public static IReadOnlyList<string> Files { get; } = ["hunger.json", "timed.json"];

    /// <summary>The text of a shipped level file, or null when it is not in the game.</summary>
    public static string? ReadShipped(string file)
    {
        using var stream = typeof(LevelLibrary).Assembly.GetManifestResourceStream("Levels/" + file);
        if (stream == null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads a mode's file (0 hunger, any other timed) and tells the log about every problem in it.</summary>
    public static LevelSet Load(int mode, DebugLog log)
    {
        var file = Files[mode == 0 ? 0 : 1];
        var text = ReadShipped(file);
        var set = text == null
            ? new LevelSet(file, -1, default, new MissionData?[LevelFileReader.MissionsPerMode],
                [new LevelFileError(file, -1, "", "(file)", "is not in the game")])
            : LevelFileReader.Read(file, text);
        foreach (var error in set.Errors)
        {
            log.Error($"Level file problem, level refused: {error}");
        }

        var expected = mode == 0 ? 0 : 1;
        if (set.Mode >= 0 && set.Mode != expected)
        {
            log.Warning($"{file} says it is for mode {set.Mode}; it is used for mode {expected}.");
        }

        return set;
    }
}
