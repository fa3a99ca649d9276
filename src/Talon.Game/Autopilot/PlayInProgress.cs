using Talon.Engine.Core;
using Talon.Game.LevelFlow;
using Talon.Game.Tutorial;

namespace Talon.Game.Autopilot;

/// <summary>
/// What the pilot flies in: a level's flow or the tutorial's, whichever runs. Both give the eagle, the mission and the
/// objective in progress; only a level in the hunger mode makes the eagle hungry.
/// </summary>
internal readonly record struct PlayInProgress(GameObject? Player, Mission? Mission, int Objective, bool Flying, bool Hungers)
{
    /// <summary>The level or tutorial of the host's active scene, if either runs there.</summary>
    public static PlayInProgress Find(GameHost host)
    {
        var scene = host.Scenes.ActiveScene;
        if (GameManager.instance is { } gm && !gm.IsDestroyed && gm.GameObject.Scene == scene)
        {
            var flying = gm.player != null && gm.gameStarted && !gm.levelComp && !gm.levelfailed;
            return new PlayInProgress(gm.player, gm.CurrentMission, gm.currentObjective, flying, gm.modeNo == 0);
        }

        if (TutorialManager.instance is { } tutorial && !tutorial.IsDestroyed && tutorial.GameObject.Scene == scene)
        {
            var mission = tutorial.level.Length > 0 ? tutorial.level[0] : null;
            var done = tutorial.compPanel != null && tutorial.compPanel.ActiveInHierarchy;
            var flying = tutorial.player != null && tutorial.player.ActiveInHierarchy && !done;
            return new PlayInProgress(tutorial.player, mission, tutorial.currentObjective, flying, false);
        }

        return default;
    }
}
