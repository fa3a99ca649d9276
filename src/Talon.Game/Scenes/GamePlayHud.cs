using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.Scenes;

/// <summary>
/// The interface objects of the gameplay scene, as its builder made them, so the pieces that bring them to life (the
/// level flow, the in-level buttons, the revive countdown, the eagle's controls) find them in one place.
/// </summary>
public sealed class GamePlayHud
{
    /// <summary>The gameplay canvas (bars, clock, objective HUD, pause button).</summary>
    public GameObject GameCanvas = null!;

    /// <summary>The canvas of the navigation markers.</summary>
    public GameObject HudNavCanvas = null!;

    /// <summary>The eagle's health bar.</summary>
    public Slider HealthBar = null!;

    /// <summary>The hunger bar (its value is the eagle's hunger).</summary>
    public Slider HungerBar = null!;

    /// <summary>The hunger bar's group, hidden in the timed mode.</summary>
    public GameObject HungerBarRoot = null!;

    /// <summary>The low-hunger warning.</summary>
    public GameObject LowHungerWarning = null!;

    /// <summary>The timed mode's clock group.</summary>
    public GameObject TimeBar = null!;

    /// <summary>The clock label.</summary>
    public Label Clock = null!;

    /// <summary>The objective HUD group (what to do, count so far, count required).</summary>
    public GameObject ObjectiveHud = null!;

    /// <summary>Objective HUD: what to do.</summary>
    public Label Info = null!;

    /// <summary>Objective HUD: count so far.</summary>
    public Label ToBe = null!;

    /// <summary>Objective HUD: count required.</summary>
    public Label Totall = null!;

    /// <summary>The sliding objective banner.</summary>
    public GameObject ObjectiveBanner = null!;

    /// <summary>The banner's sentence.</summary>
    public Label ObjectiveBannerText = null!;

    /// <summary>The full-screen fade image.</summary>
    public Image Fade = null!;

    /// <summary>The catch notice.</summary>
    public GameObject PreyCaught = null!;

    /// <summary>The pause button on the gameplay canvas.</summary>
    public Button PauseButton = null!;

    /// <summary>The pause panel.</summary>
    public GameObject PausePanel = null!;

    /// <summary>Pause panel: resume.</summary>
    public Button ResumeButton = null!;

    /// <summary>Pause panel: restart.</summary>
    public Button PauseRestartButton = null!;

    /// <summary>Pause panel: home.</summary>
    public Button PauseHomeButton = null!;

    /// <summary>Pause panel: photo mode.</summary>
    public Button? PausePhotoButton;

    /// <summary>The results panel.</summary>
    public GameObject ResultsPanel = null!;

    /// <summary>Results: the reward label.</summary>
    public Label RewardText = null!;

    /// <summary>Results: the second, rich-text reward label.</summary>
    public Label RewardTextRich = null!;

    /// <summary>Results: next level.</summary>
    public Button NextButton = null!;

    /// <summary>Results: play again.</summary>
    public Button ResultsRestartButton = null!;

    /// <summary>Results: home.</summary>
    public Button ResultsHomeButton = null!;

    /// <summary>Results: watch an advert to double the reward.</summary>
    public Button DoubleRewardButton = null!;

    /// <summary>The failure panel.</summary>
    public GameObject FailPanel = null!;

    /// <summary>The failure panel's line saying why.</summary>
    public Label FailReason = null!;

    /// <summary>Failure: try again.</summary>
    public Button FailRestartButton = null!;

    /// <summary>Failure: home.</summary>
    public Button FailHomeButton = null!;

    /// <summary>The revive panel.</summary>
    public GameObject RevivePanel = null!;

    /// <summary>Revive: the countdown ring (radial fill).</summary>
    public Image ReviveRing = null!;

    /// <summary>Revive: the seconds left.</summary>
    public Label ReviveSeconds = null!;

    /// <summary>Revive: watch an advert to revive.</summary>
    public Button ReviveButton = null!;

    /// <summary>Revive: give up now.</summary>
    public Button ReviveNoThanksButton = null!;

    /// <summary>The loading overlay.</summary>
    public GameObject LoadingPanel = null!;

    /// <summary>The loading bar.</summary>
    public Slider LoadingBar = null!;

    /// <summary>Skips the running cutscene.</summary>
    public Button SkipCutsceneButton = null!;
}
