namespace Talon.Game.Progress;

/// <summary>
/// Every key the game keeps in the preference store. Each integer key is read and written with the integer
/// operations and "Sound" with the float ones; an absent key reads 0, which every reader treats as the starting state.
/// </summary>
public static class PrefKeys
{
    /// <summary>int: the coin balance.</summary>
    public const string TotalCoins = "TotalCoins";

    /// <summary>int: mode 0's chosen level index.</summary>
    public const string Level = "level";

    /// <summary>int: mode 1's chosen level index.</summary>
    public const string Level1 = "level1";

    /// <summary>int: mode 0's count of open levels (0 is repaired to 1 by level selection).</summary>
    public const string UnlockedLevel = "UnlockedLevel";

    /// <summary>int: mode 1's count of open levels.</summary>
    public const string UnlockedLevel1 = "UnlockedLevel1";

    /// <summary>int flag: the tutorial was finished or some level completed.</summary>
    public const string FirstTime = "firsttime";

    /// <summary>int flag: the tutorial was completed.</summary>
    public const string Ftm = "ftm";

    /// <summary>int flag: the first double-tap attack was made.</summary>
    public const string FirstAttack = "firstAttack";

    /// <summary>int counter: how often the carrying hint was shown on the first levels.</summary>
    public const string GroundTut = "groundtut";

    /// <summary>int flag: the "up" steering hint was shown.</summary>
    public const string Up = "up";

    /// <summary>int flag: the "down" steering hint was shown.</summary>
    public const string Down = "down";

    /// <summary>int flag: the "left" steering hint was shown.</summary>
    public const string Left = "left";

    /// <summary>int flag: the "right" steering hint was shown.</summary>
    public const string Right = "right";

    /// <summary>int flag: the "speed" hint was shown.</summary>
    public const string Speed = "speed";

    /// <summary>int: index of the eagle character to play with.</summary>
    public const string SelectedPlayer = "SelectedPlayer";

    /// <summary>int: index of the glasses the eagle wears.</summary>
    public const string SelectedGlasses = "SelectedGlasses";

    /// <summary>int: the graphics quality level index.</summary>
    public const string Quality = "Quality";

    /// <summary>int flag: the default quality has been stored.</summary>
    public const string FirstTimeQuality = "firsttimequality";

    /// <summary>float: the master volume, 0 to 1; a stored 0.0 counts as unset.</summary>
    public const string Sound = "Sound";

    /// <summary>The steering hint flags in the order the hints are shown.</summary>
    public static IReadOnlyList<string> HintSteps { get; } = [Up, Down, Left, Right, Speed];

    /// <summary>int flag: character <paramref name="index"/> is owned ("UnlockedCharacter" followed by the index).</summary>
    public static string UnlockedCharacter(int index) => "UnlockedCharacter" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>int flag: glasses <paramref name="index"/> are owned ("Glasses" followed by the index).</summary>
    public static string Glasses(int index) => "Glasses" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The chosen-level key of a mode: 0 is mode 0, any other value mode 1.</summary>
    public static string LevelFor(int mode) => mode == 0 ? Level : Level1;

    /// <summary>The open-level count key of a mode: 0 is mode 0, any other value mode 1.</summary>
    public static string UnlockedLevelFor(int mode) => mode == 0 ? UnlockedLevel : UnlockedLevel1;
}
