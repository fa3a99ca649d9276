/*
 * Assembles the objects photo mode needs and wires them into one PhotoMode component, which does
 * the work at run time. Build makes the camera and the component, then BuildOverlay fills the
 * component's overlay, label, notice and flash fields, using Row for the two lines that show a
 * changing value. No state is kept here. The camera, overlay, notice and flash are left switched
 * off, and PhotoMode turns them on when they are needed.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.Art;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;
using static Talon.Game.Scenes.FrontEndUi;

namespace Talon.Game.Photo;

/// <summary>
/// Builds photo mode into a gameplay scene: the free camera, the small overlay in the bottom-left corner (filter,
/// camera style, the controls), the saved-photo notice and the shutter flash, and the pause panel's Photo button.
/// </summary>
public static class PhotoModeRig
{
    /// <summary>The free camera's order among cameras: above every camera of the game, so it is live while on.</summary>
    public const float CameraDepth = 100f;

    /// <summary>
    /// Display text only: the keys themselves are read in PhotoMode.Update, so a changed key must
    /// be changed in both places. The help panel takes its height from the number of rows.
    /// </summary>
    private static readonly (string Action, string Keys)[] Controls =
    [
        ("Look", "Mouse drag  ·  right stick"),
        ("Move", "W A S D  ·  left stick"),
        ("Up / down", "Q / E  ·  shoulders"),
        ("Faster", "Shift  ·  L3"),
        ("Zoom", "Wheel  ·  triggers"),
        ("Take photo", "Space  ·  A"),
        ("Leave", "Esc  ·  {Photo}  ·  B"),
        ("Hide help", "H"),
    ];

    /// <summary>Adds photo mode to <paramref name="scene"/> for the level run by <paramref name="gm"/>, around
    /// <paramref name="eagle"/>; <paramref name="groundHeight"/> gives the ground or water height at x, z.</summary>
    public static PhotoMode Build(Scene scene, GameManager gm, GamePlayHud hud, GameObject eagle, Func<float, float, float>? groundHeight)
    {
        // The checks come before any object is created, so a bad call leaves the scene untouched.
        // groundHeight is left unchecked because null is allowed.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(gm);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(eagle);

        var cameraObject = scene.CreateObject("PhotoCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = CameraDepth;
        camera.FieldOfView = 50f;
        var free = cameraObject.AddComponent<PhotoCamera>();
        free.subject = eagle.Transform;
        free.groundHeight = groundHeight;
        // Off until TryEnter, which reads the live game camera's position, rotation and field of
        // view before relying on this one.
        cameraObject.SetActive(false);

        // The component sits on an object of its own, apart from those it switches off, because
        // its Update must keep running to notice the photo key.
        var photo = scene.CreateObject("PhotoMode").AddComponent<PhotoMode>();
        photo.gameManager = gm;
        photo.photoCamera = free;
        // Entries may be null and are skipped. The pause panel is left out because PhotoMode hides
        // it through the game manager and shows it again only if the game is still paused.
        photo.hideWhileOn = [hud.GameCanvas, hud.HudNavCanvas, hud.Fade?.GameObject];
        BuildOverlay(scene, photo);
        // The result is dropped: when CanEnter is false the click does nothing.
        hud.PausePhotoButton?.OnClick.AddListener(() => photo.TryEnter());
        return photo;
    }

    private static void BuildOverlay(Scene scene, PhotoMode photo)
    {
        var canvas = UiFactory.Canvas(scene, "PhotoOverlay", sortingOrder: 25);
        var root = canvas.Transform;
        photo.overlay = canvas.GameObject;

        var panel = UiFactory.Panel(root, "PhotoPanel", BottomLeft, new Vector2(24f, 24f), new Vector2(400f, 132f));
        panel.Color = UiTheme.Panel with { A = 0.72f };
        panel.CornerRadius = 18f;
        var p = panel.Transform;
        Icon(p, "Icon", MarkerIcons.Camera, TopLeft, new Vector2(18f, -14f), 34f, UiTheme.Amber);
        var title = Text(p, "Title", "Photo mode", TopLeft, new Vector2(62f, -12f), new Vector2(220f, 38f), 26f, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Color = UiTheme.Amber;
        // The hint is fixed text, while PhotoMode maps the number keys to the PhotoFilter values,
        // up to nine, so a change to that enum needs a new range here.
        Row(p, "Filter", -56f, "F  ·  1–7  ·  D-pad", out var filterValue);
        Row(p, "Camera", -90f, "Tab  ·  Y", out var cameraValue);
        photo.filterLabel = filterValue;
        photo.cameraLabel = cameraValue;

        // Starts 10 units above the panel below (24 + 132 + 10 = 166). Eight rows give a height of
        // 28 × 8 + 24 = 248, which leaves 12 above the first row and 12 below the last.
        var help = UiFactory.Panel(root, "PhotoControls", BottomLeft, new Vector2(24f, 166f), new Vector2(400f, 28f * Controls.Length + 24f));
        help.Color = UiTheme.Panel with { A = 0.6f };
        help.CornerRadius = 18f;
        for (var i = 0; i < Controls.Length; i++)
        {
            var y = -12f - i * 28f;
            var action = Text(help.Transform, "Action " + i, Controls[i].Action, TopLeft, new Vector2(20f, y), new Vector2(130f, 28f), 19f, TextAnchor.MiddleLeft);
            action.Color = UiTheme.Muted;
            var keys = Text(help.Transform, "Keys " + i, Controls[i].Keys, TopLeft, new Vector2(150f, y), new Vector2(236f, 28f), 19f, TextAnchor.MiddleLeft);
            // Rows without a brace stay plain labels.
            if (Controls[i].Keys.Contains('{', StringComparison.Ordinal))
            {
                // Names the player's own photo key.
                var prompt = keys.GameObject.AddComponent<PromptText>();
                prompt.template = Controls[i].Keys;
                prompt.Prepare();
            }
        }

        photo.controlsPanel = help.GameObject;

        var toast = UiFactory.Panel(root, "PhotoSaved", TopCentre, new Vector2(0f, -28f), new Vector2(620f, 56f));
        toast.Color = UiTheme.Amber;
        toast.CornerRadius = 16f;
        var toastText = UiFactory.Label(toast.Transform, "Text", "", 24f);
        toastText.Color = UiTheme.TextOnAmber;
        toastText.Bold = true;
        photo.toast = toast.GameObject;
        photo.toastText = toastText;
        toast.GameObject.SetActive(false);

        // The flash has its own canvas, sorted above the overlay's 25, so switching the overlay
        // does not touch it.
        var flashCanvas = UiFactory.Canvas(scene, "PhotoFlash", sortingOrder: 26);
        flashCanvas.AvoidsReservedAreas = false;
        var flash = UiFactory.Rect(flashCanvas.Transform, "Flash", Centre, Vector2.Zero, new Vector2(1280f, 720f)).Stretch(-8f)
            .GameObject.AddComponent<Image>();
        // Starts clear; PhotoMode.RunNotices keeps the white and rewrites only the alpha from the
        // time left, so at half time it is 0.75 × 0.5 × 0.5, about 0.19.
        flash.Color = new Color(1f, 1f, 1f, 0f);
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);
        photo.flash = flash;

        canvas.GameObject.SetActive(false);
    }

    /// <summary>
    /// The name serves as both object name and visible caption. The value label stays empty until
    /// PhotoMode.ShowLabels fills it.
    /// </summary>
    private static void Row(Transform parent, string name, float y, string keys, out Label value)
    {
        var caption = Text(parent, name, name, TopLeft, new Vector2(20f, y), new Vector2(90f, 30f), 20f, TextAnchor.MiddleLeft);
        caption.Color = UiTheme.Muted;
        value = Text(parent, name + "Value", "", TopLeft, new Vector2(112f, y), new Vector2(150f, 30f), 22f, TextAnchor.MiddleLeft);
        value.Bold = true;
        var hint = Text(parent, name + "Keys", keys, TopLeft, new Vector2(252f, y), new Vector2(132f, 30f), 17f, TextAnchor.MiddleRight);
        hint.Color = UiTheme.Muted;
    }
}
