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

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        if (Result != null)
        {
            return;
        }

        Result = Judge(host);
        if (Result != null)
        {
            host.Quit();
        }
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
        if (gm.levelComp)
        {
            return new AutoplayResult(_mode, _level, true, played, "");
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
