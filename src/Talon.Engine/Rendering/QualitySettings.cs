using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>
/// The quality levels by name and the one in use (a host service). Anti-aliasing is fixed when the window opens;
/// the rest applies from the next frame.
/// </summary>
public sealed class QualitySettings
{
    private static readonly QualityLevel[] s_levels =
    [
        new("Low", 0, 0, 320f, 0.25f),
        new("Medium", 1024, 0, 480f, 0.5f),
        new("High", 2048, 4, 650f, 0.75f),
        new("Ultra", 4096, 4, 900f, 1f),
    ];

    private int _index = 2;

    /// <summary>Every level from lowest to highest.</summary>
    public static IReadOnlyList<QualityLevel> Levels => s_levels;

    /// <summary>The index of the level in use.</summary>
    public int Index
    {
        get => _index;
        set => _index = Math.Clamp(value, 0, s_levels.Length - 1);
    }

    /// <summary>The level in use.</summary>
    public QualityLevel Current => s_levels[_index];

    /// <summary>The index of the level called <paramref name="name"/> (case-insensitive), or −1.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < s_levels.Length; i++)
        {
            if (string.Equals(s_levels[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The host's settings, made on first use.</summary>
    public static QualitySettings Of(GameHost host)
    {
        var settings = host.GetService<QualitySettings>();
        if (settings == null)
        {
            settings = new QualitySettings();
            host.SetService(settings);
        }

        return settings;
    }
}
