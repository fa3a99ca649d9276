using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Scenes;

namespace Talon.Game.Autopilot;

/// <summary>Plays levels with the <see cref="AutoPilot"/> on a fixed time step, with no window, as fast as the machine allows.</summary>
public static class AutoplayRunner
{
    /// <summary>The fixed frame time of a run.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Game seconds of play after which a level that is still going counts as failed.</summary>
    public const float DefaultTimeLimit = 600f;

    /// <summary>
    /// A host for an autopilot run of one level, the gameplay scene in that level; <paramref name="seed"/> defaults to
    /// one per level. With <paramref name="saveTo"/> the progress is the one kept in that folder (coins and open levels
    /// carry from level to level and are saved as a player's are); without it each level has its own, in memory.
    /// </summary>
    public static GameHost CreateHost(int mode, int level, string dataRoot, DebugLog? log = null, int? seed = null, string? saveTo = null)
    {
        var host = TalonGame.CreateHost(new GameStartOptions
        {
            // Saved progress lies where the game keeps it for that --data-dir, so a campaign or the game itself
            // carries on from it.
            Paths = saveTo != null ? DataPaths.ForCurrentUser(saveTo) : DataPaths.Under(Path.Combine(dataRoot, $"mode{mode}-level{level}")),
            Log = log ?? new DebugLog(),
            Preferences = saveTo == null ? new MemoryPreferenceStore() : null,
            Seed = seed ?? 1000 * mode + level,
            Testing = (mode, level),
        });
        // A player reaches a level through level selection, which opens the first level of a fresh install.
        Progress.ProgressRules.RepairOpenLevels(host.Prefs, mode);
        return host;
    }

    /// <summary>
    /// Plays one level headless in a fresh host and returns how it ended; <paramref name="seed"/> defaults to one per
    /// level. With a <paramref name="trace"/> it writes there where the pilot is and what it does every 4 s (the
    /// executable passes its console with TALON_AUTOPLAY_TRACE=1 in the environment).
    /// </summary>
    public static AutoplayResult Play(int mode, int level, string dataRoot, float timeLimit = DefaultTimeLimit, DebugLog? log = null, int? seed = null, string? saveTo = null, TextWriter? trace = null)
    {
        using var host = CreateHost(mode, level, dataRoot, log, seed, saveTo);
        var pilot = AutoPilot.Install(host);
        var referee = AutoplayReferee.Install(host, mode, level, timeLimit);
        host.Start(GameScenes.GamePlay);
        var frame = 0;
        while (referee.Result == null)
        {
            host.RunFrame(FrameSeconds);
            if (trace != null && ++frame % 240 == 0)
            {
                trace.WriteLine(Trace(host, pilot));
            }
        }

        return referee.Result.Value;
    }

    private static string Trace(GameHost host, AutoPilot pilot)
    {
        var eagle = LevelFlow.GameManager.instance?.player;
        var p = eagle?.Transform.Position ?? default;
        var hec = eagle?.GetComponent<Eagle.HarpyEagleCharacterScript>();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"t={host.Time.TimeSinceStart:0.0} scale={host.Time.TimeScale:0.0} at=({p.X:0.0},{p.Y:0.0},{p.Z:0.0}) speed={hec?.forwardSpeed:0.0} flying={hec?.isFlying} {pilot.Activity}");
    }
}
