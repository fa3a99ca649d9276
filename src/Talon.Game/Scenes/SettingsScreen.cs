/*
 * Builds a card of controls and binds them to the settings in both directions. Build makes the
 * tabs and empty pages, then hands the pages to BuildAudio, BuildDisplay, BuildCamera and
 * BuildControls, which lay out rows by number. A row made by SliderRow or StepperRow has two
 * halves: a listener that writes the user's change into panel.Settings, and a callback given to
 * panel.AddShower that copies settings back into the control without raising its event. The master
 * volume and quality buttons go through the SettingScript instead. The panel and script must exist
 * before the pages are filled, because the row callbacks capture them.
 */
using System.Globalization;
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.FrontEnd;
using Talon.Game.Settings;
using static Talon.Game.Scenes.FrontEndUi;

namespace Talon.Game.Scenes;

/// <summary>
/// Builds the settings screen: a card with four tabs (Audio, Display, Camera, Controls), one setting a row with its
/// name on the left and its slider (with the value read out) or stepper on the right, and Back at the foot.
/// The master volume slider and the quality buttons are the ones <see cref="SettingScript"/> has always driven.
/// </summary>
internal static class SettingsScreen
{
    private const float CardWidth = 960f;
    private const float CardHeight = 640f;
    /// <summary>
    /// Vertical offsets are negative going down from the card's top, so rows 0 to 5 have their
    /// centres at -208 to -508, above the Back button at the foot.
    /// </summary>
    private const float FirstRow = -208f;
    private const float RowStep = 60f;
    private const float LabelX = 64f;
    /// <summary>
    /// The control column spans 430 to 770; what remains to its right, up to a margin of LabelX,
    /// holds the slider readouts.
    /// </summary>
    private const float ControlX = 430f;
    private const float ControlWidth = 340f;

    private static readonly string[] OffOn = ["Off", "On"];

    // The 3D view's scale: chosen by the game to hold the frame rate, or fixed (100 % is full size, no scaling).
    private static readonly int[] RenderScaleValues = [0, 100, 90, 80, 70, 60, 50];
    /// <summary>
    /// Captions for RenderScaleValues, paired by index: step 3 reads "80 %" and stores 80. An entry
    /// added to one array must go in the same place in the other.
    /// </summary>
    private static readonly string[] RenderScales = ["Automatic", "100 % (off)", "90 %", "80 %", "70 %", "60 %", "50 %"];
    /// <summary>
    /// Scale is the number kept in the settings and Name is what the stepper shows; 1 leaves the
    /// speed of time unchanged.
    /// </summary>
    private static readonly (string Name, float Scale)[] SlowMotions = [("Off", 1f), ("Light", 0.75f), ("Normal", 0.5f), ("Strong", 0.3f)];
    /// <summary>
    /// Ordered from small to large, which decides the order of the stepper and lets
    /// NearestResolution settle ties on the smaller size.
    /// </summary>
    private static readonly (int Width, int Height)[] Resolutions = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>Builds the screen into <paramref name="screen"/> (an object stretched over a canvas) and returns its
    /// parts; a scene other than the menu (a pause menu) can build its own copy the same way.</summary>
    public static SettingsScreenParts Build(GameObject screen)
    {
        var parts = new SettingsScreenParts();
        var card = UiFactory.Panel(screen.Transform, "Card", Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        Text(card.Transform, "Title", "Settings", TopCentre, new Vector2(0f, -22f), new Vector2(600f, 64f), 50f).Bold = true;

        var script = screen.AddComponent<SettingScript>();
        var panel = screen.AddComponent<SettingsPanel>();
        string[] names = ["Audio", "Display", "Camera", "Controls"];
        var tabs = new Button[names.Length];
        var pages = new GameObject[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // The 1.5 is half of (4 - 1), which centres four tabs at x -324, -108, 108 and 324;
            // another number of tabs needs another offset. The first tab starts accented.
            tabs[i] = UiFactory.Button(card.Transform, names[i] + "Tab", names[i], TopCentre, new Vector2((i - 1.5f) * 216f, -100f), new Vector2(200f, 54f), accent: i == 0);
            // A for loop has one variable shared by all its lambdas, so without this copy a click
            // on any tab would call ShowTab(4), past the last page.
            var index = i;
            tabs[i].OnClick.AddListener(() => panel.ShowTab(index));
            pages[i] = Screen(card.Transform, names[i]);
        }

        Shape(card.Transform, "Rule", ImageShape.RoundedRectangle, TopCentre, new Vector2(0f, -170f), new Vector2(CardWidth - 96f, 2f), UiTheme.Raised, 1f);
        // Tabs and pages share one index, the same one the click listeners pass to ShowTab.
        panel.tabs = tabs;
        panel.pages = pages;

        BuildAudio(pages[0].Transform, panel, script);
        BuildDisplay(pages[1].Transform, panel, script, parts);
        BuildCamera(pages[2].Transform, panel);
        BuildControls(pages[3].Transform, panel, parts);

        // QualityButtons and ControlsButton were already filled in by BuildDisplay and
        // BuildControls; the remaining parts are set here.
        parts.Script = script;
        parts.Panel = panel;
        parts.Tabs = tabs;
        // Back gets no listener here; it is handed out in the parts so that the hosting scene
        // decides where it leads.
        parts.Back = UiFactory.Button(card.Transform, "Back", "Back", BottomCentre, new Vector2(0f, 24f), new Vector2(260f, 60f));
        return parts;
    }

    private static void BuildAudio(Transform page, SettingsPanel panel, SettingScript script)
    {
        // The master volume is the listener volume stored as "Sound", driven by the settings script as ever.
        Label(page, "Master volume", 0);
        var master = Slider(page, "Volume", 0, 0f, 1f);
        // The Slider helper starts a slider at its minimum, here 0, so full volume is put in
        // explicitly, before any listener is attached.
        master.SetValueWithoutNotify(1f);
        var masterValue = Readout(page, "VolumeValue", 0);
        script.audioSlider = master;
        master.OnValueChanged.AddListener(script.ChangeSound);
        master.OnValueChanged.AddListener(v => masterValue.Text = Percent(v));
        // The settings argument is ignored because this volume is not read from GameSettings. The
        // text is taken from the slider itself, since a value set without notification runs no
        // listener and would leave the old percentage standing.
        panel.AddShower(_ => masterValue.Text = Percent(master.Value));

        SliderRow(page, panel, "Music", "Music", 1, 0f, 1f, Percent, s => s.MusicVolume, (s, v) => s.MusicVolume = v);
        SliderRow(page, panel, "Effects", "Effects", 2, 0f, 1f, Percent, s => s.EffectsVolume, (s, v) => s.EffectsVolume = v);
        SliderRow(page, panel, "Ambience", "Ambience (wind, the world)", 3, 0f, 1f, Percent, s => s.AmbienceVolume, (s, v) => s.AmbienceVolume = v);
        // On/off rows map false and true to steps 0 and 1, the order of OffOn.
        StepperRow(page, panel, "MuteInBackground", "Mute in the background", 4, OffOn, s => s.MuteInBackground ? 1 : 0, (s, i) => s.MuteInBackground = i == 1);
        // The camera page is full; the one aid to play sits below the sound.
        StepperRow(page, panel, "PreyHelp", "Help finding prey", 5, OffOn, s => s.PreyHelp ? 1 : 0, (s, i) => s.PreyHelp = i == 1);
    }

    private static void BuildDisplay(Transform page, SettingsPanel panel, SettingScript script, SettingsScreenParts parts)
    {
        // Any mode other than Borderless is shown as step 0, Windowed.
        StepperRow(page, panel, "WindowMode", "Window", 0, ["Windowed", "Borderless full screen"],
            s => s.WindowMode == WindowMode.Borderless ? 1 : 0, (s, i) => s.WindowMode = i == 1 ? WindowMode.Borderless : WindowMode.Windowed);
        var sizes = new string[Resolutions.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            sizes[i] = string.Create(CultureInfo.InvariantCulture, $"{Resolutions[i].Width} × {Resolutions[i].Height}");
        }

        // A stored size missing from the list is shown as its nearest entry without being
        // overwritten; the list's size is stored once the user steps.
        StepperRow(page, panel, "Resolution", "Resolution", 1, sizes, s => NearestResolution(s.Width, s.Height),
            (s, i) => s.SetResolution(Resolutions[i].Width, Resolutions[i].Height));
        StepperRow(page, panel, "VSync", "V-sync", 2, OffOn, s => s.VSync ? 1 : 0, (s, i) => s.VSync = i == 1);
        // These captions must follow the order of GameSettings.FrameRateCaps, as the step is used
        // directly as its index. A stored cap that is not in that list gives -1, which Math.Max
        // turns into step 0, "30".
        StepperRow(page, panel, "FrameRateCap", "Frame-rate cap", 3, ["30", "60", "120", "Unlimited"],
            s => Math.Max(0, IndexOf(GameSettings.FrameRateCaps, s.FrameRateCap)), (s, i) => s.FrameRateCap = GameSettings.FrameRateCaps[i]);
        // Rounds to steps of 0.05: 0.87 × 20 = 17.4, rounded to 17, is stored as 0.85.
        SliderRow(page, panel, "UiScale", "Interface size", 4, GameSettings.MinUiScale, GameSettings.MaxUiScale, Percent, s => s.UiScale,
            (s, v) => s.UiScale = MathF.Round(v * 20f) / 20f);

        Label(page, "Graphics quality", 5);
        var levels = QualitySettings.Levels;
        var buttons = new List<Button>();
        var markers = new List<GameObject>();
        var y = RowY(5);
        // Starts at 1, so level 0 gets no button; the button and marker for a level sit at index
        // level - 1 in their lists.
        for (var level = 1; level < levels.Count; level++)
        {
            // Buttons are 140 wide at a pitch of 152, leaving gaps of 12: x is 430, 582, 734 and
            // so on.
            var x = ControlX + (level - 1) * 152f;
            var button = UiFactory.Button(page, "Quality" + level, levels[level].Name, TopLeft, new Vector2(x, y + 24f), new Vector2(140f, 48f), accent: false);
            // An inset of 30 centres the 80-wide marker under its 140-wide button.
            var marker = Shape(page, "Marker" + level, ImageShape.RoundedRectangle, TopLeft, new Vector2(x + 30f, y - 30f), new Vector2(80f, 4f), UiTheme.Amber, 2.5f);
            markers.Add(marker.GameObject);
            // Copied for the click listener, which would otherwise see the loop variable's final
            // value.
            var chosen = level;
            button.OnClick.AddListener(() => script.SetQuality(chosen));
            buttons.Add(button);
        }

        // The markers as the scene starts: the level the settings will apply (2 until one is stored).
        var stored = page.GameObject.Host.Prefs.GetInt(Progress.PrefKeys.Quality);
        // FirstTimeQuality tells whether a level has been stored; while it is 0 the stored number
        // is disregarded.
        var startLevel = page.GameObject.Host.Prefs.GetInt(Progress.PrefKeys.FirstTimeQuality) != 0 ? stored : 2;
        for (var i = 0; i < markers.Count; i++)
        {
            // Level n has marker n - 1, so a start level of 2 lights markers[1] and turns the
            // others off.
            markers[i].SetActive(i == startLevel - 1);
        }

        // Handed over in level order, beginning with level 1.
        script.outlinesQuality = markers.ToArray();
        parts.QualityButtons = buttons.ToArray();
    }

    private static void BuildCamera(Transform page, SettingsPanel panel)
    {
        // Whole steps let the exact comparison with 0 work. The format gives the sign explicitly:
        // 5 reads "+5°" and -5 reads "-5°".
        SliderRow(page, panel, "FieldOfView", "Field of view", 0, GameSettings.MinFieldOfViewOffset, GameSettings.MaxFieldOfViewOffset,
            v => v == 0f ? "As made" : string.Create(CultureInfo.InvariantCulture, $"{v:+0;-0}°"), s => s.FieldOfViewOffset, (s, v) => s.FieldOfViewOffset = v, whole: true);
        SliderRow(page, panel, "CameraDistance", "Camera distance", 1, GameSettings.MinCameraDistance, GameSettings.MaxCameraDistance, Percent,
            s => s.CameraDistance, (s, v) => s.CameraDistance = MathF.Round(v * 20f) / 20f);
        SliderRow(page, panel, "CameraShake", "Camera shake", 2, 0f, 1f, Percent, s => s.CameraShake, (s, v) => s.CameraShake = v);
        var names = new string[SlowMotions.Length];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = SlowMotions[i].Name;
        }

        // The nearest preset is displayed for a stored scale that matches none of them; stepping
        // stores the preset's own scale.
        StepperRow(page, panel, "SlowMotion", "Slow motion near prey", 3, names, s => NearestSlowMotion(s.SlowMotion), (s, i) => s.SlowMotion = SlowMotions[i].Scale);
        // The display page is full; the scale of the 3D view sits with the rest of the view.
        StepperRow(page, panel, "RenderScale", "3D view scale", 4, RenderScales, s => Math.Max(0, IndexOf(RenderScaleValues, s.RenderScale)),
            (s, i) => s.RenderScale = RenderScaleValues[i]);
        // The feel of play: the pad's rumble on a catch sits with the slow motion.
        StepperRow(page, panel, "Rumble", "Gamepad rumble", 5, OffOn, s => s.Rumble ? 1 : 0, (s, i) => s.Rumble = i == 1);
        // Offered only where a pad can rumble; otherwise the row says so.
        var unavailable = Text(page, "RumbleUnavailable", "Not available", TopLeft, new Vector2(ControlX, RowY(5) + 24f), new Vector2(ControlWidth, 48f), 26f, TextAnchor.MiddleLeft);
        unavailable.Color = UiTheme.Muted;
        // The stepper and the "Not available" text occupy the same place in row 5, so RumbleRow
        // receives both to choose between them.
        var toggle = page.GameObject.AddComponent<RumbleRow>();
        // Looks the stepper up by the name given to StepperRow above, so the two strings must stay
        // equal and this must come after that row is built. If nothing is found the field is left
        // null.
        toggle.stepper = page.Find("Rumble")?.GameObject;
        toggle.unavailable = unavailable.GameObject;
    }

    private static void BuildControls(Transform page, SettingsPanel panel, SettingsScreenParts parts)
    {
        // Rounds to tenths, matching the single decimal that Times prints: 1.26 is stored as 1.3.
        SliderRow(page, panel, "MouseSensitivity", "Mouse sensitivity", 0, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, Times,
            s => s.MouseSensitivity, (s, v) => s.MouseSensitivity = MathF.Round(v * 10f) / 10f);
        StepperRow(page, panel, "InvertMouseY", "Invert mouse up and down", 1, OffOn, s => s.InvertMouseY ? 1 : 0, (s, i) => s.InvertMouseY = i == 1);
        SliderRow(page, panel, "GamepadSensitivity", "Gamepad sensitivity", 2, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, Times,
            s => s.GamepadSensitivity, (s, v) => s.GamepadSensitivity = MathF.Round(v * 10f) / 10f);
        StepperRow(page, panel, "InvertGamepadY", "Invert stick up and down", 3, OffOn, s => s.InvertGamepadY ? 1 : 0, (s, i) => s.InvertGamepadY = i == 1);
        // Row 4 is skipped here because the "Keys and buttons" row below takes it.
        StepperRow(page, panel, "TouchStick", "On-screen steering stick", 5, OffOn, s => s.TouchStick ? 1 : 0, (s, i) => s.TouchStick = i == 1);

        // Rebinding lives on a panel of its own; this row is hidden until one is attached.
        var row = UiFactory.Rect(page, "Bindings", TopLeft, Vector2.Zero, Vector2.Zero).Stretch().GameObject;
        // Label and button are children of one stretched object, so switching that object hides
        // the row as a whole while RowY still places them as on the page.
        Label(row.Transform, "Keys and buttons", 4);
        var controls = UiFactory.Button(row.Transform, "Controls", "Controls", TopLeft, new Vector2(ControlX, RowY(4) + 26f), new Vector2(ControlWidth, 52f), accent: false);
        controls.OnClick.AddListener(panel.OpenControlsPanel);
        // The panel gets the whole row to show or hide, whereas the parts get the button inside
        // it.
        panel.controlsButton = row;
        parts.ControlsButton = controls;
    }

    /// <summary>
    /// Adds a caption, slider and readout bound to one setting. The get and set callbacks receive
    /// the settings object at call time, so the row keeps working if the panel's Settings is
    /// replaced. Any rounding belongs in set; format affects the text alone.
    /// </summary>
    private static void SliderRow(Transform page, SettingsPanel panel, string name, string caption, int row, float min, float max,
        Func<float, string> format, Func<GameSettings, float> get, Action<GameSettings, float> set, bool whole = false)
    {
        Label(page, caption, row);
        var slider = Slider(page, name, row, min, max);
        slider.WholeNumbers = whole;
        var readout = Readout(page, name + "Value", row);
        // While the panel has no settings yet, a change is dropped.
        slider.OnValueChanged.AddListener(v =>
        {
            if (panel.Settings is { } s)
            {
                set(s, v);
            }
        });
        panel.AddShower(s =>
        {
            var v = get(s);
            // Setting the value silently keeps a refresh from running the listener above and
            // writing the value back into the settings.
            slider.SetValueWithoutNotify(v);
            readout.Text = format(v);
        });
    }

    /// <summary>
    /// The stepper counterpart of SliderRow, working with an index into options. The get callback
    /// must return a valid index, which is why callers clamp a failed lookup or search for the
    /// nearest entry.
    /// </summary>
    private static void StepperRow(Transform page, SettingsPanel panel, string name, string caption, int row, string[] options,
        Func<GameSettings, int> get, Action<GameSettings, int> set)
    {
        Label(page, caption, row);
        var y = RowY(row);
        var stepper = UiFactory.Stepper(page, name, TopLeft, new Vector2(ControlX, y + 24f), new Vector2(ControlWidth, 48f), options);
        stepper.OnValueChanged.AddListener(i =>
        {
            if (panel.Settings is { } s)
            {
                set(s, i);
            }
        });
        // Silent for the same reason as in SliderRow: showing a nearest or fallback option must
        // not replace the stored value.
        panel.AddShower(s => stepper.SetIndexWithoutNotify(get(s)));
    }

    private static Label Label(Transform page, string caption, int row) =>
        Text(page, "Label" + row.ToString(CultureInfo.InvariantCulture), caption, TopLeft, new Vector2(LabelX, RowY(row) + 24f), new Vector2(ControlX - LabelX - 20f, 48f), 28f, TextAnchor.MiddleLeft);

    /// <summary>
    /// Inset by 10 at both ends of the control column and centred on the row: 16 high, starting 8
    /// above its centre. The last argument starts the slider at min until a shower or the caller
    /// sets it.
    /// </summary>
    private static Slider Slider(Transform page, string name, int row, float min, float max) =>
        UiFactory.Slider(page, name, TopLeft, new Vector2(ControlX + 10f, RowY(row) + 8f), new Vector2(ControlWidth - 20f, 16f), min, max, min);

    /// <summary>
    /// The width works out as 960 - 430 - 340 - 16 - 64 = 110, so the right-aligned text ends at
    /// 896, mirroring the left margin of the captions. It stays empty until a listener or shower
    /// writes it.
    /// </summary>
    private static Label Readout(Transform page, string name, int row)
    {
        var label = Text(page, name, "", TopLeft, new Vector2(ControlX + ControlWidth + 16f, RowY(row) + 24f), new Vector2(CardWidth - ControlX - ControlWidth - 16f - LabelX, 48f), 26f, TextAnchor.MiddleRight);
        label.Color = UiTheme.Muted;
        return label;
    }

    /// <summary>
    /// Centre line of a row, for example row 5: -208 - 5 × 60 = -508. Controls add half their
    /// height to it because they are placed by their top edge.
    /// </summary>
    private static float RowY(int row) => FirstRow - row * RowStep;

    /// <summary>
    /// Turns a fraction into a whole percentage: 0.456 gives "46%".
    /// </summary>
    private static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100f):0}%");

    private static string Times(float v) => string.Create(CultureInfo.InvariantCulture, $"{v:0.0}×");

    /// <summary>
    /// Compares sizes by the sum of their width and height differences. For 1680 × 1050, 1600 × 900
    /// is off by 80 + 150 = 230 and 1920 × 1080 by 240 + 30 = 270, so index 2 wins. The strict
    /// comparison keeps the earlier entry on a tie.
    /// </summary>
    private static int NearestResolution(int width, int height)
    {
        var best = 0;
        for (var i = 1; i < Resolutions.Length; i++)
        {
            if (Math.Abs(Resolutions[i].Width - width) + Math.Abs(Resolutions[i].Height - height) <
                Math.Abs(Resolutions[best].Width - width) + Math.Abs(Resolutions[best].Height - height))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Picks the preset with the smallest difference: 0.6 is 0.15 from Light and 0.1 from Normal,
    /// so it returns 2. An equal difference would keep the earlier preset.
    /// </summary>
    private static int NearestSlowMotion(float scale)
    {
        var best = 0;
        for (var i = 1; i < SlowMotions.Length; i++)
        {
            if (MathF.Abs(SlowMotions[i].Scale - scale) < MathF.Abs(SlowMotions[best].Scale - scale))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Returns the first match, or -1 when there is none; callers pass that through Math.Max(0, …)
    /// to fall back to the first option.
    /// </summary>
    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return i;
            }
        }

        return -1;
    }
}
