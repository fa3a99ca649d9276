/*
 * Guards the tie between PrefKeys and the texts in saved files from two sides. One test reads the
 * constants by reflection and compares them with a table written out by hand; the other searches
 * the C# source under src for preference calls with a quoted key. The search needs the source tree
 * on disk, which RepositoryRoot finds by walking up from the test's output folder.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Talon.Game.Progress;

namespace Talon.Game.Tests.Progress;

/// <summary>The keys in players' saved files: their texts never change, and code names them only through PrefKeys.</summary>
public class SavedKeysTests
{
    // The texts in prefs.json files on players' disks: renaming one loses that part of everyone's progress.
    private static readonly Dictionary<string, string> Saved = new()
    {
        [nameof(PrefKeys.TotalCoins)] = "TotalCoins",
        [nameof(PrefKeys.Level)] = "level",
        [nameof(PrefKeys.Level1)] = "level1",
        [nameof(PrefKeys.UnlockedLevel)] = "UnlockedLevel",
        [nameof(PrefKeys.UnlockedLevel1)] = "UnlockedLevel1",
        [nameof(PrefKeys.FirstTime)] = "firsttime",
        [nameof(PrefKeys.Ftm)] = "ftm",
        [nameof(PrefKeys.FirstAttack)] = "firstAttack",
        [nameof(PrefKeys.GroundTut)] = "groundtut",
        [nameof(PrefKeys.Up)] = "up",
        [nameof(PrefKeys.Down)] = "down",
        [nameof(PrefKeys.Left)] = "left",
        [nameof(PrefKeys.Right)] = "right",
        [nameof(PrefKeys.Speed)] = "speed",
        [nameof(PrefKeys.SelectedPlayer)] = "SelectedPlayer",
        [nameof(PrefKeys.SelectedGlasses)] = "SelectedGlasses",
        [nameof(PrefKeys.Quality)] = "Quality",
        [nameof(PrefKeys.FirstTimeQuality)] = "firsttimequality",
        [nameof(PrefKeys.Sound)] = "Sound",
    };

    [Fact]
    public void Every_saved_key_keeps_the_text_that_saved_files_hold()
    {
        // IsLiteral keeps const fields only, so a static readonly key would not be seen here.
        var keys = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        // Both sides are sorted because a dictionary promises no order. The comparison works both
        // ways, so a new constant in PrefKeys also fails until it has a row in the table.
        Assert.Equal(Saved.OrderBy(p => p.Key), keys.OrderBy(p => p.Key));
        // Keys with an index are built by methods, which the reflection above does not cover.
        Assert.Equal("UnlockedCharacter3", PrefKeys.UnlockedCharacter(3));
        Assert.Equal("Glasses12", PrefKeys.Glasses(12));
    }

    // A key written out in a call (Prefs.GetInt("level")) is a second spelling of it, free to drift from the one in
    // PrefKeys. Animator parameters take the same method names and are not keys.
    private static readonly Regex LiteralKey = new(@"(\w+)\??\.(GetInt|SetInt|GetFloat|SetFloat|HasFloat)\(\s*""([^""]*)""");

    [Fact]
    public void The_game_names_saved_keys_only_through_PrefKeys()
    {
        var source = Path.Combine(RepositoryRoot(), "src");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output. The separators on both sides make the match a whole folder name,
            // so a folder called "objects" is still searched.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in LiteralKey.Matches(lines[i]))
                {
                    // Group 1 is the name before the dot and group 3 the key:
                    // Prefs.GetInt("level") gives Prefs and level. A receiver such as _animator is
                    // passed over.
                    if (!m.Groups[1].Value.Contains("anim", StringComparison.OrdinalIgnoreCase))
                    {
                        found.Add($"{Path.GetRelativePath(source, file)}:{i + 1}: \"{m.Groups[3].Value}\"");
                    }
                }
            }
        }

        // Findings are gathered first so that one failing run lists them all.
        Assert.True(found.Count == 0, "Saved keys written out instead of taken from PrefKeys:\n" + string.Join('\n', found));
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the root of the drive, which ends the walk and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Talon.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository's root (Talon.sln) is not above the test's folder.");
    }
}
