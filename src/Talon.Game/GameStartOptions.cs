using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Game;

/// <summary>How a run of the game is set up.</summary>
public sealed class GameStartOptions
{
    /// <summary>The folders the game uses.</summary>
    public required DataPaths Paths { get; init; }

    /// <summary>A log with its sinks already added; a silent log when null.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>A preference store to use instead of the file in the data folder (tests).</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>Settings to use instead of <c>settings.json</c> in the settings folder (tests); kept in memory only.
    /// With <see cref="Preferences"/> given and no settings, the defaults are kept in memory.</summary>
    public Settings.GameSettings? Settings { get; init; }

    /// <summary>Seed of the run's random generator.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Development override: "GamePlay" plays this mode and level (counted from 1) whatever is saved.</summary>
    public (int Mode, int Level)? Testing { get; init; }

    /// <summary>Log failing hooks and go on.</summary>
    public bool CatchHookExceptions { get; init; } = true;
}
