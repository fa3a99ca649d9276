using Talon.Engine.Cinematics;
using Talon.Engine.Core;

namespace Talon.Game.LevelFlow;

/// <summary>Registers the mission's playing cutscene (opening or closing) with the level flow, with its end as the
/// skip target, and shows the skip button while it plays.</summary>
public class CutsceneSkip : Component
{
    /// <summary>The level flow.</summary>
    public GameManager? gameManager;

    /// <summary>The skip button's object, shown while a cutscene can be skipped.</summary>
    public GameObject? skipButton;

    private CutscenePlayer? registered;

    /// <inheritdoc />
    protected override void Update()
    {
        var gm = gameManager;
        if (gm == null)
        {
            return;
        }

        var playing = Playing(gm.CurrentMission?.cutsceneStarting) ?? Playing(gm.CurrentMission?.levelComp);
        if (playing != registered)
        {
            registered = playing;
            gm.GetDirector(playing);
            if (playing != null)
            {
                gm.GetSkipTime((float)playing.Duration);
            }
        }

        var show = playing != null && playing.PlayTime < playing.Duration - 1e-3;
        if (skipButton != null && skipButton.ActiveSelf != show)
        {
            skipButton.SetActive(show);
        }
    }

    private static CutscenePlayer? Playing(GameObject? cutscene)
    {
        if (cutscene == null || !cutscene.ActiveInHierarchy)
        {
            return null;
        }

        var player = cutscene.GetComponent<CutscenePlayer>();
        return player != null && player.IsPlaying ? player : null;
    }
}
