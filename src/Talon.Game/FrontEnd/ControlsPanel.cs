/*
 * Lets the player rebind controls and keeps the shown bindings in step with the shared
 * ControlScheme. Build makes the rows, buttons and both dialogs once and leaves the screen
 * inactive; Open and Close then swap it with the screen in returnTo. A slot button calls
 * StartCapture, Update feeds the listening BindingCapture frame by frame, and Captured either
 * assigns the result or, on a conflict, hands it to AskAbout. That parks the question in _pending
 * and _pendingInput until Choose settles it. Changes end in Refresh, which repaints the slots and
 * records the scheme version it has shown.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;
using static Talon.Game.Scenes.FrontEndUi;

namespace Talon.Game.FrontEnd;

/// <summary>
/// The controls screen: a row per action with its keyboard and mouse slots and its gamepad slot. Choosing a slot
/// (click, or Enter / pad A on the focused slot) listens for the new input; an input another action already uses
/// opens a dialog that names both actions and offers a swap, a replace (the other slot left unbound, and shown so)
/// or cancel. "Reset to defaults" puts every slot back; Back returns to the screen it was opened from. Every change
/// is applied at once and saved.
/// </summary>
public class ControlsPanel : Component
{
    /// <summary>Warm red for clashes and slots a replace left unbound.</summary>
    public static readonly Color Warning = new(1f, 0.5f, 0.42f);

    /// <summary>The screen to go back to (the settings).</summary>
    public GameObject? returnTo;

    /// <summary>The listening dialog and its lines.</summary>
    public GameObject? captureDialog;

    /// <summary>The conflict dialog.</summary>
    public GameObject? conflictDialog;

    /// <summary>The "Reset to defaults" button.</summary>
    public Button? resetButton;

    /// <summary>The Back button.</summary>
    public Button? backButton;

    /// <summary>The conflict dialog's buttons.</summary>
    public Button? swapButton, replaceButton, cancelButton;

    /// <summary>
    /// One view per slot, added by BuildRow in row order. Lookups by id, repainting and focus all
    /// go through this list, so a slot without a view can't be found or focused.
    /// </summary>
    private readonly List<SlotView> _views = new();
    private readonly BindingCapture _capture = new();
    private Label? _status, _captureTitle, _captureLine, _captureNotice, _conflictText;
    private ControlScheme? _scheme;
    /// <summary>
    /// Non-empty only while a conflict waits for an answer; Choose uses that as its guard.
    /// _pendingInput has meaning only during that time.
    /// </summary>
    private List<BindingConflict> _pending = new();
    private PhysicalInput _pendingInput;
    /// <summary>
    /// Scheme version last painted by Refresh. Update compares it with the live version, so a
    /// change made outside this panel also gets repainted.
    /// </summary>
    private int _shownVersion = -1;
    private RectTransform? _card;
    private Canvas? _canvas;

    /// <summary>What the conflict dialog is asking about (empty when it is closed).</summary>
    public IReadOnlyList<BindingConflict> PendingConflicts => _pending;

    /// <summary>True while a slot listens for its new input.</summary>
    public bool IsCapturing => _capture.IsListening;

    /// <summary>The controls shown.</summary>
    public ControlScheme Scheme => _scheme ??= Host.GetService<ControlScheme>() ?? ControlScheme.Install(Host, null);

    /// <summary>The button of a slot ("Vertical/positive1").</summary>
    public Button SlotButton(string id)
    {
        foreach (var view in _views)
        {
            if (view.Slot.Id == id)
            {
                return view.Button;
            }
        }

        // An unknown id throws instead of returning null, so a misspelt or renamed slot shows up
        // at the call.
        throw new ArgumentException($"No slot '{id}'.", nameof(id));
    }

    /// <summary>What a slot's button reads now.</summary>
    public string SlotText(string id)
    {
        foreach (var view in _views)
        {
            if (view.Slot.Id == id)
            {
                return view.Name.Text;
            }
        }

        throw new ArgumentException($"No slot '{id}'.", nameof(id));
    }

    /// <summary>The line under the rows (clashes, what was just done).</summary>
    public string StatusText => _status?.Text ?? "";

    /// <summary>Builds the screen on its own canvas over the menus, closed, returning to <paramref name="returnTo"/>.</summary>
    public static ControlsPanel Build(Scene scene, GameObject? returnTo)
    {
        var canvas = UiFactory.Canvas(scene, "ControlsCanvas", sortingOrder: 15).Transform;
        var screen = Screen(canvas, "ControlsPanel");
        var shade = Shape(screen.Transform, "Shade", ImageShape.Rectangle, Centre, Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.04f, 0.06f, 0.55f));
        shade.GetComponent<RectTransform>()!.Stretch(-8f).ExtendsUnderReservedAreas = true;
        // The shade takes pointer hits, so a click beside the card lands on it and not on a menu
        // underneath.
        shade.RaycastTarget = true;
        // The component has to exist before the rows are built: BuildRow adds to its _views, and
        // its Scheme property supplies the actions, installing a scheme if the host has none.
        var panel = screen.AddComponent<ControlsPanel>();
        panel.returnTo = returnTo;
        var card = UiFactory.Panel(screen.Transform, "Card", Centre, Vector2.Zero, CardSize).Transform;
        panel._card = card.GameObject.GetComponent<RectTransform>();
        panel._canvas = canvas.GameObject.GetComponent<Canvas>();
        Text(card, "Title", "Controls", TopLeft, new Vector2(40f, -18f), new Vector2(500f, 60f), 48f, TextAnchor.MiddleLeft).Bold = true;
        Text(card, "Help", "Choose a slot, then press the new key, button or stick.", TopLeft, new Vector2(40f, -76f), new Vector2(1010f, 30f), 24f, TextAnchor.MiddleLeft).Color = UiTheme.Muted;
        Header(card, "ActionHeader", "Action", 40f, 240f);
        Header(card, "KeyboardHeader", "Keyboard and mouse", KeysX, 560f);
        Header(card, "GamepadHeader", "Gamepad", PadX, 190f);

        var actions = panel.Scheme.Actions;
        for (var row = 0; row < actions.Count; row++)
        {
            panel.BuildRow(card, row, actions[row]);
        }

        panel._status = Text(card, "Status", "", BottomLeft, new Vector2(40f, 84f), new Vector2(1010f, 30f), 24f, TextAnchor.MiddleLeft);
        panel.resetButton = UiFactory.Button(card, "Reset", "Reset to defaults", BottomLeft, new Vector2(30f, 20f), new Vector2(300f, 58f), accent: false);
        panel.resetButton.OnClick.AddListener(panel.ResetToDefaults);
        panel.backButton = UiFactory.Button(card, "Back", "Back", BottomRight, new Vector2(-30f, 20f), new Vector2(220f, 58f));
        panel.backButton.OnClick.AddListener(panel.Close);

        // The title is left empty here because StartCapture writes it for each slot. The lookup
        // below relies on Dialog naming its title child "Title".
        panel.captureDialog = Dialog(screen.Transform, "CaptureDialog", "", new Vector2(600f, 280f), out var capture);
        panel._captureTitle = capture.Find("Title")!.GameObject.GetComponent<Label>();
        panel._captureLine = Text(capture, "Line", "", Centre, new Vector2(0f, 10f), new Vector2(560f, 40f), 30f);
        panel._captureLine.Color = UiTheme.Amber;
        panel._captureLine.Bold = true;
        panel._captureNotice = Text(capture, "Notice", "", Centre, new Vector2(0f, -36f), new Vector2(560f, 30f), 24f);
        panel._captureNotice.Color = Warning;
        Text(capture, "Keys", "Esc or a click cancels  \u00b7  Backspace leaves it empty", BottomCentre, new Vector2(0f, 24f), new Vector2(560f, 30f), 22f).Color = UiTheme.Muted;

        panel.conflictDialog = Dialog(screen.Transform, "ConflictDialog", "Already in use", new Vector2(680f, 340f), out var conflict);
        panel._conflictText = Text(conflict, "Text", "", Centre, new Vector2(0f, 26f), new Vector2(640f, 120f), 26f);
        panel.swapButton = UiFactory.Button(conflict, "Swap", "Swap", BottomCentre, new Vector2(-210f, 28f), new Vector2(190f, 62f));
        panel.replaceButton = UiFactory.Button(conflict, "Replace", "Replace", BottomCentre, new Vector2(0f, 28f), new Vector2(190f, 62f), accent: false);
        panel.cancelButton = UiFactory.Button(conflict, "Cancel", "Cancel", BottomCentre, new Vector2(210f, 28f), new Vector2(190f, 62f), accent: false);
        panel.swapButton.OnClick.AddListener(() => panel.Choose(ConflictChoice.Swap));
        panel.replaceButton.OnClick.AddListener(() => panel.Choose(ConflictChoice.Replace));
        panel.cancelButton.OnClick.AddListener(() => panel.Choose(ConflictChoice.Cancel));

        // Built inactive, so nothing shows and Update doesn't run until Open.
        screen.SetActive(false);
        return panel;
    }

    /// <summary>Shows the screen in place of the one it returns to.</summary>
    public void Open()
    {
        returnTo?.SetActive(false);
        GameObject.SetActive(true);
        // Bindings may have changed while the screen was inactive, so the slots are repainted and
        // the card refitted before focus is set.
        Refresh();
        FitCard();
        var ui = Host.GetService<UiSystem>();
        // Focus moves to the first slot only when the UI is already showing focus; otherwise
        // opening the screen leaves it alone.
        if (ui is { ShowFocus: true } && _views.Count > 0)
        {
            ui.SetFocus(_views[0].Button);
        }
    }

    /// <summary>Leaves the screen (anything half-done is cancelled) for the one it was opened from.</summary>
    public void Close()
    {
        // Drops a running capture and an unanswered conflict without assigning anything. Bindings
        // changed earlier stay, since they were applied when they were made.
        _capture.Cancel();
        captureDialog?.SetActive(false);
        conflictDialog?.SetActive(false);
        _pending = new List<BindingConflict>();
        GameObject.SetActive(false);
        returnTo?.SetActive(true);
    }

    /// <summary>Starts listening for a new input for <paramref name="slot"/> (nothing for a fixed slot).</summary>
    public void StartCapture(ControlSlot slot)
    {
        // Fixed slots can't be rebound. An open conflict dialog also blocks a new capture, because
        // its result could overwrite the question still held in _pending.
        if (slot.Locked || conflictDialog is { ActiveSelf: true })
        {
            return;
        }

        var input = Host.RequireService<InputState>();
        _capture.Begin(slot, Time.FrameCount, input);
        if (_captureTitle != null)
        {
            // Reads "Label: Caption", or just the label for a slot whose caption is empty.
            _captureTitle.Text = slot.Caption.Length > 0 ? $"{slot.Action.Label}: {slot.Caption}" : slot.Action.Label;
        }

        if (_captureLine != null)
        {
            // The last arm serves the two ends of an axis, Positive and Negative, whose prompt
            // asks for a key only.
            _captureLine.Text = slot.Role switch
            {
                SlotRole.Press => "Press a key or mouse button",
                SlotRole.MouseMotion => "Move the mouse along the way you want",
                SlotRole.PadButton => "Press a gamepad button",
                SlotRole.PadAxis => "Push a stick or pull a trigger",
                _ => "Press a key",
            };
        }

        if (_captureNotice != null)
        {
            // Update writes a notice only when the capture has one, so text from the previous
            // capture would stay visible if it weren't cleared here.
            _captureNotice.Text = "";
        }

        captureDialog?.SetActive(true);
    }

    /// <summary>Settles the conflict the dialog asks about.</summary>
    public void Choose(ConflictChoice choice)
    {
        // With nothing pending there is nothing to settle. This also makes a second call harmless,
        // for example a button press after Escape has already answered.
        if (_pending.Count == 0)
        {
            return;
        }

        // The pending conflicts were all found for the same slot and input, so the first one's
        // Slot is the slot being rebound.
        var first = _pending[0];
        // Read before Assign, which can replace the slot's input; the "Kept" message needs the old
        // one.
        var before = first.Slot.Current;
        var others = new List<(string Label, PhysicalInput Input)>();
        // Cancel short-circuits, so the scheme is not touched. An Assign that returns false is
        // reported the same way, as the old binding being kept.
        var done = choice != ConflictChoice.Cancel && Scheme.Assign(first.Slot, _pendingInput, choice);
        // Runs after Assign on purpose, so Current is what each other slot ended up with. If this
        // slot held E and takes W from another in a swap, the other now reads E, and the message
        // says it took E.
        foreach (var c in _pending)
        {
            others.Add((c.Other.Action.Label, c.Other.Current));
        }

        _pending = new List<BindingConflict>();
        conflictDialog?.SetActive(false);
        // Comes before the status text is written: Refresh may put a clash warning on that line,
        // and the outcome of the choice should replace it.
        Refresh();
        if (_status != null)
        {
            _status.Color = UiTheme.Muted;
            _status.Text = !done ? $"Kept {first.Slot.Action.Label} on {Said(before)}."
                : choice == ConflictChoice.Swap ? $"{first.Slot.Action.Label} is on {Said(_pendingInput)}; {others[0].Label} took {Said(others[0].Input)}."
                : $"{first.Slot.Action.Label} is on {Said(_pendingInput)}; {Join(others)} left unbound.";
            if (done)
            {
                _status.Text += AlsoDoes(first.Slot, _pendingInput);
            }
        }

        // The focused dialog button has just been hidden, so focus goes back to the slot the
        // question was about.
        Focus(first.Slot);
    }

    /// <summary>Puts every control back to its default.</summary>
    public void ResetToDefaults()
    {
        // Listening stops before the reset; otherwise the next key press would be captured and
        // rebind a slot that had just been restored.
        _capture.Cancel();
        captureDialog?.SetActive(false);
        Scheme.ResetToDefaults();
        Refresh();
        if (_status != null)
        {
            _status.Color = UiTheme.Muted;
            _status.Text = "Every control is back to its default.";
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Host.GetService<InputState>();
        if (input == null)
        {
            return;
        }

        // Tested before the capture is fed, so a conflict dialog that opens further down in this
        // same Update first reacts to Escape on a later frame.
        if (conflictDialog is { ActiveSelf: true } && input.GetKeyDown(Key.Escape))
        {
            Choose(ConflictChoice.Cancel);
        }

        if (_capture.IsListening)
        {
            var status = _capture.Update(input, Time.FrameCount, Time.UnscaledDeltaTime);
            if (_captureNotice != null && _capture.Notice != null)
            {
                _captureNotice.Text = _capture.Notice;
            }

            // Anything but Listening means the capture ended: cancelled, cleared or with a result.
            // Captured sorts out which.
            if (status != CaptureStatus.Listening)
            {
                Captured(status);
            }
        }

        // Refresh stores the version it painted, so changes made through this panel normally don't
        // trigger a second repaint here.
        if (Scheme.Version != _shownVersion)
        {
            Refresh();
        }

        // Repeated each frame because the canvas size can change while the screen is open.
        FitCard();
    }

    // The eagle's gesture keys are read as they are (HarpyEagleUserControllerScript), not rebindable: a flight
    // action bound to one of them does both, and the screen says so.
    private static readonly (Key Key, string Does)[] FixedFlightKeys =
    [
        (Key.J, "jump"), (Key.H, "hit"), (Key.N, "sit down and dive"), (Key.U, "stand up and climb"), (Key.K, "lie down"),
        (Key.R, "rise again and run"), (Key.G, "groom"), (Key.V, "call"), (Key.E, "eat"), (Key.C, "crouch"), (Key.T, "level off"),
    ];

    /// <summary>
    /// Layout in canvas units. The card doesn't grow with the number of actions: rows start at
    /// RowTop and go down by RowStep, so row 3 sits at -144 - 3 * 44 = -276. Added actions move the
    /// rows toward the status line and the bottom buttons.
    /// </summary>
    private static readonly Vector2 CardSize = new(1090f, 704f);
    private const float KeysX = 272f;
    private const float PadX = 864f;
    private const float RowTop = -144f;
    private const float RowStep = 44f;

    private static void Header(Transform card, string name, string text, float x, float width)
    {
        var label = Text(card, name, text, TopLeft, new Vector2(x, -110f), new Vector2(width, 30f), 22f, TextAnchor.MiddleLeft);
        label.Color = UiTheme.Muted;
        label.Bold = true;
    }

    private static string AlsoDoes(ControlSlot slot, PhysicalInput input)
    {
        // Only keyboard keys can coincide with the fixed flight keys, and menu actions are left
        // out. Binding J to a flight action appends " In flight J also makes the eagle jump (a
        // fixed key)."; the leading space is there because the callers add it after a finished
        // sentence.
        if (input.Kind != InputKind.Key || slot.Action.Context == ActionContext.Menu)
        {
            return "";
        }

        foreach (var (key, does) in FixedFlightKeys)
        {
            if (key == input.Key)
            {
                return $" In flight {input.DisplayName} also makes the eagle {does} (a fixed key).";
            }
        }

        return "";
    }

    private static string Said(PhysicalInput input) => input.IsNone ? "nothing" : input.DisplayName;

    private static string Join(List<(string Label, PhysicalInput Input)> others)
    {
        // Needs at least one entry. Three labels A, B and C give "A, B and C": the comma goes
        // before the middle ones and "and" before the last.
        var text = others[0].Label;
        for (var i = 1; i < others.Count; i++)
        {
            text += (i == others.Count - 1 ? " and " : ", ") + others[i].Label;
        }

        return text;
    }

    private void BuildRow(Transform card, int row, ControlAction action)
    {
        var y = RowTop - row * RowStep;
        var stripe = Shape(card, "Row " + action.Label, ImageShape.RoundedRectangle, TopLeft, new Vector2(24f, y), new Vector2(1042f, 42f),
            row % 2 == 0 ? new Color(1f, 1f, 1f, 0.04f) : new Color(0f, 0f, 0f, 0f), 12f);
        Text(stripe.Transform, "Label", action.Label, Left, new Vector2(16f, 0f), new Vector2(250f, 40f), 26f, TextAnchor.MiddleLeft).Bold = true;
        // Counts only keyboard and mouse slots, which sit side by side. Gamepad slots share one
        // fixed x, so a row has room for one of them.
        var keys = 0;
        foreach (var slot in action.Slots)
        {
            float x, width;
            if (slot.IsGamepad)
            {
                (x, width) = (PadX - 24f, 190f);
            }
            else
            {
                // Axis rows hold five slots, button rows two of the same overall width.
                (x, width) = action.IsAxis ? (KeysX - 24f + keys * 116f, 108f) : (KeysX - 24f + keys * 290f, 282f);
                // Both layouts span 572 units: five slots take 5 * 116 - 8, two take 2 * 290 - 8.
                // They run from 248 to 820, clear of the gamepad column at 840.
                keys++;
            }

            _views.Add(SlotView.Build(this, stripe.Transform, slot, new Vector2(x, 0f), width));
        }
    }

    private void Captured(CaptureStatus status)
    {
        captureDialog?.SetActive(false);
        // The capture still holds its slot after it stops listening, and the messages and focus
        // below depend on that.
        var slot = _capture.Slot!;
        if (status == CaptureStatus.Cleared)
        {
            Scheme.Clear(slot);
            // TrimEnd removes the space left behind when the slot has no caption.
            Say($"{slot.Action.Label} {slot.Caption}".TrimEnd() + " is empty now.", UiTheme.Muted);
        }
        else if (status == CaptureStatus.Captured && _capture.Result != slot.Current)
        {
            var input = _capture.Result;
            var conflicts = Scheme.ConflictsFor(slot, input);
            if (conflicts.Count > 0)
            {
                AskAbout(conflicts, input);
                // Nothing is assigned yet, and AskAbout has put the focus in the dialog, so the
                // Focus call at the end must not run.
                return;
            }

            Scheme.Assign(slot, input);
            Say($"{slot.Action.Label} {slot.Caption}".TrimEnd() + $" is on {input.DisplayName}." + AlsoDoes(slot, input), UiTheme.Muted);
        }

        // Runs after Say, so a clash that still exists replaces the message with its warning.
        // Without one the muted text stays, since Refresh clears only text in the Warning colour.
        Refresh();
        Focus(slot);
    }

    private void AskAbout(List<BindingConflict> conflicts, PhysicalInput input)
    {
        _pending = conflicts;
        _pendingInput = input;
        var slot = conflicts[0].Slot;
        var names = new List<(string Label, PhysicalInput Input)>();
        foreach (var c in conflicts)
        {
            // When the other slot belongs to the same action, its label alone would repeat the
            // action's name, so the caption is added to tell the two apart.
            names.Add((c.Other.Action.Label + (c.Other.Action == slot.Action ? " (" + c.Other.Caption + ")" : ""), c.Other.Current));
        }

        var canSwap = ControlScheme.CanSwap(conflicts);
        var canReplace = ControlScheme.CanReplace(conflicts);
        var wanted = $"{slot.Action.Label}" + (slot.Caption.Length > 0 ? $" ({slot.Caption})" : "");
        var text = $"{input.DisplayName} is already bound to {Join(names)}.\n";
        // Three wordings: the input is fixed elsewhere and can't be taken, both swap and replace
        // are offered, or only replace. The swap wording names just the first conflict.
        text += !canReplace ? $"It is fixed there, so {wanted} keeps {Said(slot.Current)}."
            : $"Use it for {wanted}?\n" + (canSwap
                ? $"Swap gives {names[0].Label} {Said(slot.Current)}; Replace leaves {names[0].Label} unbound."
                : $"Replace leaves {Join(names)} unbound.");
        if (_conflictText != null)
        {
            _conflictText.Text = text;
        }

        // Shows only the answers the scheme allows. Cancel stays visible in every case, so there
        // is a way out even when the input is fixed elsewhere.
        swapButton?.GameObject.SetActive(canSwap);
        replaceButton?.GameObject.SetActive(canReplace);
        conflictDialog?.SetActive(true);
        Say($"{input.DisplayName} for {wanted}?", UiTheme.Amber);
        var ui = Host.GetService<UiSystem>();
        // Focuses the first answer on offer, in the order swap, replace, cancel, so focus never
        // lands on a hidden button.
        ui?.SetFocus(canSwap ? swapButton : canReplace ? replaceButton : cancelButton);
    }

    /// <summary>Shrinks the card on a window much wider or narrower than 16:9, where the canvas is shorter or narrower than it.</summary>
    private void FitCard()
    {
        // Without a measured canvas the scale would come out negative, so the card keeps the scale
        // it has.
        if (_card == null || _canvas == null || _canvas.Size.X <= 0f)
        {
            return;
        }

        // Keeps 16 units free in each direction and never enlarges. A 1280 x 720 canvas leaves
        // 1264 x 704, which gives exactly 1; at 1000 x 720 the width decides, 984 / 1090, or about
        // 0.9.
        var room = _canvas.Size - new Vector2(16f, 16f);
        _card.Scale = MathF.Min(1f, MathF.Min(room.X / CardSize.X, room.Y / CardSize.Y));
    }

    private void Refresh()
    {
        _shownVersion = Scheme.Version;
        var clashes = Scheme.CurrentConflicts();
        foreach (var view in _views)
        {
            var clash = false;
            foreach (var c in clashes)
            {
                // Marks both sides of a clash, so the player sees each slot that could be changed
                // to end it.
                clash |= ReferenceEquals(c.Slot, view.Slot) || ReferenceEquals(c.Other, view.Slot);
            }

            view.Show(clash);
        }

        if (_status != null && clashes.Count > 0)
        {
            // The line has room for one clash, so the first is named; the others still show
            // through their slots' colours.
            var c = clashes[0];
            _status.Color = Warning;
            _status.Text = $"{c.Input.DisplayName} is bound to both {c.Slot.Action.Label} and {c.Other.Action.Label}: choose one of them to change it.";
        }
        else if (_status != null && _status.Color == Warning)
        {
            _status.Text = "";
        }
    }

    private void Say(string text, Color color)
    {
        if (_status != null)
        {
            _status.Text = text;
            _status.Color = color;
        }
    }

    private void Focus(ControlSlot slot)
    {
        var ui = Host.GetService<UiSystem>();
        foreach (var view in _views)
        {
            if (ReferenceEquals(view.Slot, slot))
            {
                ui?.SetFocus(view.Button);
            }
        }
    }

    /// <summary>One slot's button: a small caption over the input's name.</summary>
    private sealed class SlotView
    {
        public ControlSlot Slot = null!;
        public Button Button = null!;
        public Label Name = null!;
        public Label? Caption;
        public Image Face = null!;

        public static SlotView Build(ControlsPanel panel, Transform row, ControlSlot slot, Vector2 at, float width)
        {
            var button = UiFactory.Button(row, slot.Id.Replace('/', ' '), "", Left, at, new Vector2(width, 40f), accent: false);
            var view = new SlotView { Slot = slot, Button = button, Face = button.GetComponent<Image>()! };
            // Fetched before the caption label is added, while the button's own label is the one
            // to find.
            view.Name = button.GetComponentInChildren<Label>()!;
            view.Name.FontSize = 22f;
            // A locked slot shows "fixed" in place of its caption.
            var caption = slot.Locked ? "fixed" : slot.Caption;
            if (caption.Length > 0)
            {
                // With a caption the name moves to the lower part of the button and shrinks a
                // little; without one it keeps the button's own placement.
                view.Name.GetComponent<RectTransform>()!.Place(BottomCentre, new Vector2(0f, 1f), new Vector2(width - 8f, 26f));
                view.Name.FontSize = 20f;
                view.Caption = Text(button.Transform, "Caption", caption, TopCentre, new Vector2(0f, -1f), new Vector2(width - 8f, 16f), 14f);
                view.Caption.Color = UiTheme.Muted;
            }

            button.Interactable = !slot.Locked;
            button.OnClick.AddListener(() => panel.StartCapture(slot));
            return view;
        }

        public void Show(bool clash)
        {
            var input = Slot.Current;
            // Empty although the default isn't: this reads "Unbound" in the warning colour. A slot
            // that is empty by default shows a muted dash, because nothing was lost there.
            var lost = input.IsNone && !Slot.Default.IsNone;
            Name.Text = input.IsNone ? lost ? "Unbound" : "\u2014" : input.DisplayName;
            Name.Color = clash || lost ? Warning : input.IsNone ? UiTheme.Muted : UiTheme.Text;
            // A clash outranks the locked look, so a fixed slot that takes part in one is still
            // tinted red.
            Face.Color = clash ? new Color(0.42f, 0.22f, 0.2f, 0.95f) : Slot.Locked ? new Color(0.16f, 0.19f, 0.23f, 0.9f) : UiTheme.Raised;
        }
    }
}
