/*
 * Creates the whole gameplay interface in one pass and returns a GamePlayHud holding references to
 * the objects other code must show, hide or update. Build works canvas by canvas: the game canvas
 * with its vitals, objective and banner, then the dialogs at order 10, the loading cover at 30 and
 * the fade at 20. Nothing here reacts to play. GamePlayScene.Wire passes many of the references to
 * the GameManager, and the same hud goes to the eagle's rig, the in-level controls and the photo
 * mode. The small helpers at the end make the rings, icon buttons and display-only bars.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.Art;
using Talon.Game.LevelFlow;
using static Talon.Game.Scenes.FrontEndUi;

namespace Talon.Game.Scenes;

/// <summary>
/// Builds the gameplay interface: vitals top left, the clock top centre, the objective top right with the pause
/// button, the objective banner sliding up from the bottom, and the pause, results, failure, revive and loading
/// panels over everything, in the slate-and-amber look of the menus.
/// </summary>
public static class GamePlayHudBuilder
{
    // The vitals panel ends well short of the banner's strip (a centred 640 of the 1280 units).
    private const float VitalsWidth = 280f;
    /// <summary>
    /// A bar starts 60 units in, after its icon, so it ends at 260 and leaves 20 of the panel's 280
    /// free.
    /// </summary>
    private const float BarWidth = 200f;

    /// <summary>The red of warnings.</summary>
    public static Color Warning => new(0.93f, 0.33f, 0.27f);

    /// <summary>Builds every HUD object into <paramref name="scene"/>.</summary>
    public static GamePlayHud Build(Scene scene)
    {
        // Filled step by step below, so it is complete only when Build returns; code that reads it
        // has to run after that.
        var hud = new GamePlayHud();
        var game = UiFactory.Canvas(scene, "GameCanvas");
        hud.GameCanvas = game.GameObject;
        // Nothing is put on this canvas here; only its object is kept, and Wire hands it on as
        // hudNavCanvas.
        hud.HudNavCanvas = UiFactory.Canvas(scene, "HudNavCanvas", sortingOrder: 1).GameObject;
        var root = game.Transform;

        // Vitals, top left and clear of the banner's strip along the top: health, and under it hunger (the hunger
        // mode) or the clock (the timed mode) in the same row, so the panel is full in both.
        var vitals = UiFactory.Panel(root, "Vitals", TopLeft, new Vector2(24f, -24f), new Vector2(VitalsWidth, 104f));
        // Children are placed from the middle of the panel's left edge, so y = 24 makes the upper
        // row and y = -24 the lower one.
        Icon(vitals.Transform, "Heart", UiIcons.Heart, new Vector2(0f, 0.5f), new Vector2(16f, 24f), 32f, Warning);
        hud.HealthBar = UiFactory.Slider(vitals.Transform, "Health", new Vector2(0f, 0.5f), new Vector2(60f, 24f), new Vector2(BarWidth, 18f), 0f, 100f, 100f);
        // The bar keeps the slider's range of 0 to 100, but the player must not be able to drag
        // their own health.
        ReadOnly(hud.HealthBar);
        Tint(hud.HealthBar, new Color(0.42f, 0.83f, 0.45f));
        // The icon and bar hang under one row object, so switching that object hides both. The row
        // already carries the -24 offset, which is why its children use y = 0.
        var hungerRoot = UiFactory.Rect(vitals.Transform, "HungerBar", new Vector2(0f, 0.5f), new Vector2(0f, -24f), new Vector2(VitalsWidth, 40f));
        hud.HungerBarRoot = hungerRoot.GameObject;
        Icon(hungerRoot.Transform, "HungerIcon", HudIcons.Meat, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 32f, UiTheme.Amber);
        hud.HungerBar = UiFactory.Slider(hungerRoot.Transform, "Hunger", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(BarWidth, 18f), 0f, 100f, 100f);
        ReadOnly(hud.HungerBar);
        // Parented to the canvas root rather than the vitals panel. The panel starts at -24 and is
        // 104 tall, so it ends at -128, and the label at -136 sits 8 units under it.
        var warning = UiFactory.Label(root, "LowHunger", "Hungry! Hunt or eat soon", 26f);
        warning.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(28f, -136f), new Vector2(VitalsWidth, 36f));
        warning.Color = Warning;
        warning.Bold = true;
        hud.LowHungerWarning = warning.GameObject;
        // Wire does not hand this object to the level flow; it is reached through hud.
        hud.LowHungerWarning.SetActive(false);

        // The timed mode's clock, in the hunger bar's row.
        var clock = UiFactory.Rect(vitals.Transform, "TimeBar", new Vector2(0f, 0.5f), new Vector2(0f, -24f), new Vector2(VitalsWidth, 44f));
        hud.TimeBar = clock.GameObject;
        Icon(clock.Transform, "ClockIcon", HudIcons.Clock, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 32f, UiTheme.Amber);
        // The text is a placeholder. The label itself goes to the level flow as timeRemaning,
        // while its row goes separately as timeBar.
        hud.Clock = UiFactory.Label(clock.Transform, "Clock", "0:00", 36f, TextAnchor.MiddleLeft);
        hud.Clock.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(110f, 44f));
        hud.Clock.Bold = true;
        var left = UiFactory.Label(clock.Transform, "Left", "time left", 22f, TextAnchor.MiddleRight);
        left.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-16f, -2f), new Vector2(100f, 40f));
        left.Color = UiTheme.Muted;
        // The clock and hunger rows occupy the same place, so one of them must start hidden.
        // Whoever shows the clock has to hide the hunger row, or the two draw over each other.
        hud.TimeBar.SetActive(false);

        // The objective and the pause button.
        var objective = UiFactory.Panel(root, "Objective", TopRight, new Vector2(-104f, -24f), new Vector2(330f, 96f));
        hud.ObjectiveHud = objective.GameObject;
        hud.Info = UiFactory.Label(objective.Transform, "Info", "", 28f);
        hud.Info.GetComponent<RectTransform>()!.Place(TopCentre, new Vector2(0f, -10f), new Vector2(310f, 40f));
        hud.Info.Bold = true;
        // The two numbers sit at -56 and 56 around the slash, the left one aligned right and the
        // right one aligned left, so both stay close to the slash however many digits they have.
        hud.ToBe = UiFactory.Label(objective.Transform, "ToBe", "", 32f, TextAnchor.MiddleRight);
        hud.ToBe.GetComponent<RectTransform>()!.Place(BottomCentre, new Vector2(-56f, 8f), new Vector2(80f, 40f));
        hud.ToBe.Color = UiTheme.Amber;
        var slash = UiFactory.Label(objective.Transform, "Of", "/", 30f);
        slash.GetComponent<RectTransform>()!.Place(BottomCentre, new Vector2(0f, 8f), new Vector2(24f, 40f));
        slash.Color = UiTheme.Muted;
        hud.Totall = UiFactory.Label(objective.Transform, "Totall", "", 32f, TextAnchor.MiddleLeft);
        hud.Totall.GetComponent<RectTransform>()!.Place(BottomCentre, new Vector2(56f, 8f), new Vector2(80f, 40f));
        hud.PauseButton = IconButton(root, "Pause", UiIcons.Pause, TopRight, new Vector2(-24f, -24f), 64f);

        // The objective banner rests below the screen; the level flow slides it up.
        var banner = UiFactory.Panel(root, "ObjectiveBanner", BottomCentre, new Vector2(-30f, 0f), new Vector2(700f, 96f));
        // The with expression makes a changed copy, so the theme's own panel colour keeps its
        // alpha.
        banner.Color = UiTheme.Panel with { A = 0.9f };
        hud.ObjectiveBanner = banner.GameObject;
        banner.GameObject.AddComponent<SlidingPanel>().Baseline = 24f;
        // Has to come after the panel is created, because it replaces the position the factory
        // gave it.
        banner.Transform.LocalPosition = new Vector3(0f, -200f, 0f);
        var stripe = UiFactory.Panel(banner.Transform, "Accent", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(8f, 64f));
        stripe.Color = UiTheme.Amber;
        hud.ObjectiveBannerText = UiFactory.Label(banner.Transform, "Statement", "", 30f);

        // Like the hunger warning, this notice is not part of what Wire passes on; it starts
        // hidden and is reached through hud.
        var caught = UiFactory.Panel(root, "PreyCaught", TopCentre, new Vector2(0f, -110f), new Vector2(300f, 56f));
        caught.Color = UiTheme.Amber;
        var caughtText = UiFactory.Label(caught.Transform, "Text", "Prey caught!", 30f);
        caughtText.Color = UiTheme.TextOnAmber;
        caughtText.Bold = true;
        hud.PreyCaught = caught.GameObject;
        hud.PreyCaught.SetActive(false);

        // Lives on the game canvas, so a dialog on the panels canvas covers it.
        hud.SkipCutsceneButton = UiFactory.Button(root, "SkipCutscene", "Skip", BottomRight, new Vector2(-32f, 32f), new Vector2(160f, 60f), accent: false);
        hud.SkipCutsceneButton.GameObject.SetActive(false);

        // Panels over the game.
        var panels = UiFactory.Canvas(scene, "Panels", sortingOrder: 10).Transform;
        // Dialog returns the object to show or hide, and gives the body its contents are parented
        // to through the out parameter. The other dialogs below follow the same pattern.
        hud.PausePanel = Dialog(panels, "PausePanel", "Paused", new Vector2(520f, 420f), out var pause);
        hud.ResumeButton = UiFactory.Button(pause, "Resume", "Resume", Centre, new Vector2(0f, 40f), new Vector2(320f, 72f));
        // Two buttons of 156 at -82 and 82 span -160 to 160, the same 320 as Resume above, with 8
        // units between them.
        hud.PauseRestartButton = UiFactory.Button(pause, "Restart", "Restart", Centre, new Vector2(-82f, -50f), new Vector2(156f, 64f), accent: false);
        hud.PausePhotoButton = UiFactory.Button(pause, "Photo", "Photo", Centre, new Vector2(82f, -50f), new Vector2(156f, 64f), accent: false);
        hud.PauseHomeButton = UiFactory.Button(pause, "Home", "Main menu", Centre, new Vector2(0f, -130f), new Vector2(320f, 64f), accent: false);

        hud.ResultsPanel = Dialog(panels, "LevelCompPanel", "Level complete", new Vector2(600f, 520f), out var results);
        Icon(results, "Coin", UiIcons.Coin, Centre, new Vector2(-110f, 90f), 64f, UiTheme.Amber);
        // The reward has two labels, this large plain one and the small rich-text one below. Wire
        // passes them as rewardText and rewardTextt, names that differ by a single letter.
        hud.RewardText = UiFactory.Label(results, "RewardText", " 0", 64f, TextAnchor.MiddleLeft);
        hud.RewardText.GetComponent<RectTransform>()!.Place(Centre, new Vector2(40f, 90f), new Vector2(240f, 80f));
        hud.RewardText.Bold = true;
        hud.RewardText.Color = UiTheme.Amber;
        hud.RewardTextRich = UiFactory.Label(results, "RewardTextRich", " 0", 26f);
        hud.RewardTextRich.GetComponent<RectTransform>()!.Place(Centre, new Vector2(0f, 30f), new Vector2(400f, 36f));
        hud.RewardTextRich.RichText = true;
        hud.RewardTextRich.Color = UiTheme.Muted;
        hud.DoubleRewardButton = UiFactory.Button(results, "DoubleReward", "Watch an ad: double coins", Centre, new Vector2(0f, -40f), new Vector2(440f, 60f), accent: false);
        hud.NextButton = UiFactory.Button(results, "Next", "Next level", Centre, new Vector2(0f, -120f), new Vector2(440f, 72f));
        // Two buttons of 210 at -115 and 115 span -220 to 220, matching the 440 of the buttons
        // above with a gap of 20.
        hud.ResultsRestartButton = UiFactory.Button(results, "Restart", "Replay", Centre, new Vector2(-115f, -205f), new Vector2(210f, 60f), accent: false);
        hud.ResultsHomeButton = UiFactory.Button(results, "Home", "Main menu", Centre, new Vector2(115f, -205f), new Vector2(210f, 60f), accent: false);

        hud.FailPanel = Dialog(panels, "LevelFailPanel", "Level failed", new Vector2(520f, 360f), out var fail);
        // Starts with the unknown reason, so the panel has something to say even if it is shown
        // before a reason is set.
        hud.FailReason = UiFactory.Label(fail, "Reason", GameManager.UnknownReason, 30f);
        hud.FailReason.GetComponent<RectTransform>()!.Place(Centre, new Vector2(0f, 50f), new Vector2(480f, 44f));
        hud.FailReason.Color = UiTheme.Text;
        hud.FailReason.Bold = true;
        hud.FailRestartButton = UiFactory.Button(fail, "Restart", "Try again", Centre, new Vector2(0f, -30f), new Vector2(320f, 72f));
        hud.FailHomeButton = UiFactory.Button(fail, "Home", "Main menu", Centre, new Vector2(0f, -115f), new Vector2(320f, 64f), accent: false);

        hud.RevivePanel = Dialog(panels, "RevivePanel", "Out of strength", new Vector2(520f, 480f), out var revive);
        // The track is made before the amber ring, at the same place and size, so the amber one
        // lies over it and uncovers it as it empties.
        var track = Ring(revive, "RingTrack", UiTheme.Raised, 1f);
        hud.ReviveRing = Ring(revive, "Ring", UiTheme.Amber, 1f);
        // Ring leaves the fill method alone. Radial filling makes FillAmount cut the ring around
        // its circle; the track stays full and does not need it.
        hud.ReviveRing.FillMethod = FillMethod.Radial360;
        track.RaycastTarget = false;
        hud.ReviveSeconds = UiFactory.Label(revive, "Seconds", "10", 56f);
        // Shares the rings' centre at y = 50, and its box of 140 fits inside their 150, so the
        // number stands in the middle of the countdown.
        hud.ReviveSeconds.GetComponent<RectTransform>()!.Place(Centre, new Vector2(0f, 50f), new Vector2(140f, 140f));
        hud.ReviveSeconds.RichText = true;
        hud.ReviveSeconds.Bold = true;
        hud.ReviveButton = UiFactory.Button(revive, "Revive", "Watch an ad to revive", Centre, new Vector2(0f, -85f), new Vector2(400f, 72f));
        hud.ReviveNoThanksButton = UiFactory.Button(revive, "NoThanks", "No thanks", Centre, new Vector2(0f, -170f), new Vector2(260f, 56f), accent: false);

        var loadingCanvas = UiFactory.Canvas(scene, "Loading", sortingOrder: 30).Transform;
        var loading = UiFactory.Panel(loadingCanvas, "LoadingPanel", Centre, Vector2.Zero, new Vector2(1280f, 720f));
        // Stretching takes over from the 1280 by 720 size given above. The negative margin and the
        // reserved areas let the cover reach beyond the edges, so no strip of the game shows
        // around it.
        loading.GetComponent<RectTransform>()!.Stretch(-8f).ExtendsUnderReservedAreas = true;
        loading.Color = new Color(0.06f, 0.08f, 0.1f, 0.96f);
        loading.CornerRadius = 0f;
        hud.LoadingPanel = loading.GameObject;
        var loadingText = UiFactory.Label(loading.Transform, "Text", "Loading", 40f);
        loadingText.GetComponent<RectTransform>()!.Place(Centre, new Vector2(0f, 40f), new Vector2(400f, 60f));
        // Runs from 0 to 100, not 0 to 1, so a progress fraction has to be scaled before it is
        // set.
        hud.LoadingBar = UiFactory.Slider(loading.Transform, "Bar", Centre, new Vector2(0f, -30f), new Vector2(560f, 16f), 0f, 100f, 0f);
        ReadOnly(hud.LoadingBar);
        hud.LoadingPanel.SetActive(false);

        var fadeScreen = UiFactory.Canvas(scene, "Fade", sortingOrder: 20);
        // Here the whole canvas ignores the reserved areas, whereas the loading cover opts out on
        // its panel alone.
        fadeScreen.AvoidsReservedAreas = false;
        var fadeCanvas = fadeScreen.Transform;
        var fade = UiFactory.Rect(fadeCanvas, "FadeImg", Centre, Vector2.Zero, new Vector2(1280f, 720f)).Stretch(-8f);
        hud.Fade = fade.GameObject.AddComponent<Image>();
        // Starts fully transparent, and takes no pointer hits, so an active fade does not block
        // the buttons beneath it. The level flow receives the image as fadeImg.
        hud.Fade.Color = new Color(0.02f, 0.03f, 0.04f, 0f);
        hud.Fade.RaycastTarget = false;
        hud.Fade.GameObject.SetActive(false);
        return hud;
    }

    /// <summary>
    /// Both rings get the same fixed place and size from here, which keeps the track and the
    /// countdown exactly on top of each other.
    /// </summary>
    private static Image Ring(Transform parent, string name, Color color, float fill)
    {
        var image = UiFactory.Rect(parent, name, Centre, new Vector2(0f, 50f), new Vector2(150f, 150f)).GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Ring;
        image.RingThickness = 12f;
        image.Color = color;
        image.FillAmount = fill;
        return image;
    }

    /// <summary>
    /// The button's own text is left empty and the icon takes 0.55 of its size, so a 64-unit button
    /// shows an icon of about 35.
    /// </summary>
    private static Button IconButton(Transform parent, string name, UiSprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        var button = UiFactory.Button(parent, name, "", anchor, position, new Vector2(size, size), accent: false);
        Icon(button.Transform, "Icon", sprite, Centre, Vector2.Zero, size * 0.55f, UiTheme.Text);
        return button;
    }

    /// <summary>A bar that only shows a value: no knob, no dragging, no focus.</summary>
    private static void ReadOnly(Slider slider)
    {
        slider.Interactable = false;
        slider.HandleRect?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Does nothing when the slider has no fill or the fill has no image, so the bar then simply
    /// keeps its theme colour.
    /// </summary>
    private static void Tint(Slider slider, Color color)
    {
        var fill = slider.FillRect?.GetComponent<Image>();
        if (fill != null)
        {
            fill.Color = color;
        }
    }
}
