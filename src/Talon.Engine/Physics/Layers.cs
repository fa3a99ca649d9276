namespace Talon.Engine.Physics;

/// <summary>
/// The 32 object layers and their names. Layers 0 to 5 follow the usual engine convention ("Default",
/// "TransparentFX", "Ignore Raycast", "Water", "UI"); the game's own start at 6. Unnamed layers have the name "".
/// </summary>
public static class Layers
{
    /// <summary>Everything that is not put elsewhere.</summary>
    public const int Default = 0;

    /// <summary>Effects that are drawn but ignored by most queries the scenes make.</summary>
    public const int TransparentFX = 1;

    /// <summary>Objects that rays, sweeps and line tests against "everything but this" skip (eaten and delivered prey).</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Water surfaces (the eagle's spray ray).</summary>
    public const int Water = 4;

    /// <summary>Interface objects placed in the world.</summary>
    public const int UI = 5;

    /// <summary>The terrain and anything the eagle may land on.</summary>
    public const int Ground = 6;

    /// <summary>Prey animals the sensor looks for.</summary>
    public const int Prey = 7;

    /// <summary>Trees, rocks and other things that block sight and flight.</summary>
    public const int Obstacles = 8;

    /// <summary>The player's eagle.</summary>
    public const int Player = 9;

    /// <summary>Checkpoint rings.</summary>
    public const int Checkpoint = 10;

    /// <summary>Nests prey is delivered to.</summary>
    public const int Nest = 11;

    /// <summary>Background animals and decorations.</summary>
    public const int Ambient = 12;

    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    private static readonly string[] Names = BuildNames();

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The layer with the name (exact, case-sensitive), or -1 when none has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[Prey] = "Prey";
        names[Obstacles] = "Obstacles";
        names[Player] = "Player";
        names[Checkpoint] = "Checkpoint";
        names[Nest] = "Nest";
        names[Ambient] = "Ambient";
        return names;
    }
}
