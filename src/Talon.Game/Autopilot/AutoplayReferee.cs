using Talon.Engine.Core;
using Talon.Game.LevelFlow;

namespace Talon.Game.Autopilot;

/// <summary>
/// Watches the level flow at the end of every frame and settles how the autopilot's level ended: complete, failed,
/// starved (the revive offer) or out of its time limit. Once settled it asks the host to quit.
/// </summary>
public sealed class AutoplayReferee : IFrameSystem
{
    private readonly int _mode;
    private readonly int _level;
    private readonly float _timeLimit;
    private readonly long _frameLimit;
    private long _frames;
    private double _started = -1.0;
    private int _objective;
    private float _completedAt = -1f;
    private int _framesSinceComplete;
    private int _coinsBefore;

    /// <summary>Frames (at 1/60 s) the referee waits at most for the results to pay the reward after completion.</summary>
    public const int ResultsFrames = 60 * 30;

    /// <summary>A referee for the given level; <paramref name="timeLimit"/> is in game seconds of play.</summary>
    public AutoplayReferee(int mode, int level, float timeLimit)
    {
        _mode = mode;
        _level = level;
        _timeLimit = timeLimit;
        // Frames of real time too, so an ad or a frozen moment cannot keep a run going for ever.
        _frameLimit = (long)((timeLimit + 120f) * 60f);
    }

    /// <summary>The outcome once settled, else null.</summary>
    public AutoplayResult? Result { get; private set; }

    /// <summary>Registers a referee at the end of the host's frames.</summary>
    public static AutoplayReferee Install(GameHost host, int mode, int level, float timeLimit)
    {
        var referee = new AutoplayReferee(mode, level, timeLimit);
        host.AddSystem(FramePhase.EndOfFrame, referee);
        return referee;
    }

    /// <summary>The coins the level paid, once it completed and the results paid them (0 before and for a failure).</summary>
    public int Paid { get; private set; }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        if (Result == null && Observe(host) != null)
        {
            host.Quit();
        }
    }

    /// <summary>Looks at the level once (a frame's worth) and returns the outcome once it is settled, without ending the run.</summary>
    public AutoplayResult? Observe(GameHost host)
    {
        Result ??= Judge(host);
        return Result;
    }

    private AutoplayResult? Judge(GameHost host)
    {
        if (++_frames > _frameLimit)
        {
            return Fail(0f, _started < 0 ? "the level never started" : "frozen");
        }

        var gm = GameManager.instance;
        if (gm == null)
        {
            return null;
        }

        if (_started < 0 && gm.gameStarted)
        {
            _started = host.Time.TimeSinceStart;
        }

        var played = _started < 0 ? 0f : (float)(host.Time.TimeSinceStart - _started);
        if (Skipped(gm) is { } skipped)
        {
            return Fail(played, skipped);
        }

        if (gm.levelComp)
        {
            // Settled once the results have paid the reward (after any closing cutscene), so a run that saves its
            // progress keeps the coins it earned.
            if (_completedAt < 0f)
            {
                _completedAt = played;
                _coinsBefore = host.Prefs.GetInt(Talon.Game.Progress.PrefKeys.TotalCoins);
            }

            var paid = host.Prefs.GetInt(Talon.Game.Progress.PrefKeys.TotalCoins) >= _coinsBefore + gm.reward;
            if (paid)
            {
                Paid = host.Prefs.GetInt(Talon.Game.Progress.PrefKeys.TotalCoins) - _coinsBefore;
            }

            return paid || ++_framesSinceComplete > ResultsFrames ? new AutoplayResult(_mode, _level, true, _completedAt, "") : null;
        }

        if (gm.levelfailed)
        {
            return Fail(played, _mode == 1 && gm.mytime < 0f ? "out of time: " + Progress(gm) : "the level failed: " + Progress(gm));
        }

        if (gm.revivePanel != null && gm.revivePanel.ActiveInHierarchy)
        {
            return Fail(played, "starved: " + Progress(gm));
        }

        return played > _timeLimit ? Fail(played, $"not done after {_timeLimit:0} s: {Progress(gm)}") : null;
    }

    // A win counts only when the objectives were done in order, each to its count (every ring of every chain).
    private string? Skipped(GameManager gm)
    {
        var mission = gm.CurrentMission;
        if (mission == null)
        {
            return null;
        }

        var upTo = gm.levelComp ? mission.objectives.Length : Math.Min(gm.currentObjective, mission.objectives.Length);
        for (; _objective < upTo; _objective++)
        {
            var o = mission.objectives[_objective];
            if (!o.Reached)
            {
                return $"objective {_objective + 1} ({o.type}) was passed without reaching its count";
            }
        }

        return null;
    }

    private AutoplayResult Fail(float played, string reason) => new(_mode, _level, false, played, reason);

    private static string Progress(GameManager gm)
    {
        var mission = gm.CurrentMission;
        if (mission == null || gm.currentObjective >= mission.objectives.Length)
        {
            return "no objective left";
        }

        var o = mission.objectives[gm.currentObjective];
        var done = o.type switch
        {
            ObjectiveType.kill => $"{o.Killed}/{o.totalKill} eaten",
            ObjectiveType.feed => $"{o.dropped}/{o.totalDrop} fed",
            ObjectiveType.checkpoint => $"{o.CheckPointCollected}/{o.totalCheckPoint} rings",
            _ => "",
        };
        return $"objective {gm.currentObjective + 1} of {mission.objectives.Length}, {o.type} {done}";
    }
}
