/*
 * Connects the gameplay HUD to the level flow in one pass: panels and labels go into the manager's
 * fields, then clicks are routed to its methods, then key and cutscene-skip components join its
 * object. It keeps no state; afterwards the manager drives the HUD through those fields. Run it
 * once per manager, before play starts, since each run adds another pair of components.
 */
using Talon.Game.Scenes;

namespace Talon.Game.LevelFlow;

/// <summary>Brings the gameplay HUD's buttons and panels to life: the level flow's fields for them, the revive
/// countdown, the pause keys, the cutscene skip and every button's click.</summary>
public static class InLevelControls
{
    /// <summary>Wires <paramref name="hud"/> to <paramref name="gm"/>; call it from the scene builder once both exist.</summary>
    public static void Wire(GameManager gm, GamePlayHud hud)
    {
        gm.pausePanel = hud.PausePanel;
        gm.loadingPanel = hud.LoadingPanel;
        gm.loadingSlider = hud.LoadingBar;
        // With no fade image, FadeSteps skips the fade and shows the objective at once.
        gm.fadeImg = hud.Fade;
        gm.revivePanel = hud.RevivePanel;
        gm.levelCompPanel = hud.ResultsPanel;
        gm.levelFailPanel = hud.FailPanel;
        gm.failReasonText = hud.FailReason;
        gm.rewardText = hud.RewardText;
        gm.rewardTextt = hud.RewardTextRich;
        gm.doubleRewardButton = hud.DoubleRewardButton.GameObject;

        // An existing countdown component is reused, so the panel doesn't get a second one.
        var revive = hud.RevivePanel.GetComponent<RevivePanel>() ?? hud.RevivePanel.AddComponent<RevivePanel>();
        revive.fill = hud.ReviveRing;
        revive.timetext = hud.ReviveSeconds;

        hud.PauseButton.OnClick.AddListener(gm.PauseButtonFunction);
        hud.ResumeButton.OnClick.AddListener(gm.ResumeButtonFunction);
        hud.PauseRestartButton.OnClick.AddListener(gm.RestartButtonFunction);
        hud.ResultsRestartButton.OnClick.AddListener(gm.RestartButtonFunction);
        hud.FailRestartButton.OnClick.AddListener(gm.RestartButtonFunction);
        hud.NextButton.OnClick.AddListener(gm.NextButtonFunction);
        hud.PauseHomeButton.OnClick.AddListener(gm.HomeButtonFunction);
        hud.ResultsHomeButton.OnClick.AddListener(gm.HomeButtonFunction);
        hud.FailHomeButton.OnClick.AddListener(gm.HomeButtonFunction);
        // Both advert buttons make the same request; rewartType, set by LevelComplete or Revive,
        // decides what GiveReward pays.
        hud.DoubleRewardButton.OnClick.AddListener(gm.Showadd);
        hud.ReviveButton.OnClick.AddListener(gm.Showadd);
        // Declining passes the starvation reason, which the failure panel shows unless an earlier
        // reason stands.
        hud.ReviveNoThanksButton.OnClick.AddListener(() => gm.LevelFailed(GameManager.StarvedReason));
        hud.SkipCutsceneButton.OnClick.AddListener(gm.SkipScene);

        gm.GameObject.AddComponent<PauseKeys>().gameManager = gm;
        var skip = gm.GameObject.AddComponent<CutsceneSkip>();
        skip.gameManager = gm;
        skip.skipButton = hud.SkipCutsceneButton.GameObject;
        hud.SkipCutsceneButton.GameObject.SetActive(false);
    }
}
