using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Engine.UI;

/// <summary>
/// Lays out every active canvas, keeps the draw order, and turns the pointer (touch 0, the left mouse button) and
/// the arrow keys / D-pad / Enter / gamepad A into control events. Runs in the input phase right after the input
/// state is taken; the desktop lays out again just before drawing so what moved during the frame draws where it is.
/// Hit-testing walks the draw order from the top: the first graphic that catches the pointer wins, and a control
/// that is not interactable still blocks what lies under it. The strips of the active <see cref="ReservedAreas"/>
/// are worked out first; canvases that avoid them are laid out in what is left, the <see cref="ContentArea"/>.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly GameHost _host;
    private readonly InputState _input;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new(256);
    private readonly List<Selectable> _selectables = new(64);
    private readonly List<ReservedArea> _reserved = new(4);
    private ScreenRect _walkScreen;
    private ScreenRect _walkContent;
    private IPointerTarget? _pressed;
    private IPointerTarget? _hovered;
    private int _registrations;
    private bool _stickWasOut;
    private float _uiScale = 1f;

    private UiSystem(GameHost host, InputState input)
    {
        _host = host;
        _input = input;
    }

    /// <summary>Graphics of the last layout pass, in draw order (back to front).</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    /// <summary>Controls reachable by keyboard and gamepad at the last layout pass, in draw order.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    /// <summary>The areas kept clear of the interface (active or not), in the order they were reserved.</summary>
    public IReadOnlyList<ReservedArea> ReservedAreas => _reserved;

    /// <summary>The screen less the strips of the active reserved areas at the last layout pass, in pixels.</summary>
    public ScreenRect ContentArea { get; private set; }

    /// <summary>The control with the keyboard / gamepad focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True once focus was moved with keys or a gamepad (the focus ring shows); a pointer press hides it again.</summary>
    public bool ShowFocus { get; private set; }

    /// <summary>True when the pointer is over a graphic that catches it (game code can leave such touches to the UI).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>True while a press that began on a control is held.</summary>
    public bool IsPointerCaptured => _pressed != null;

    /// <summary>Played for every button click unless the button has its own sound or is silent; null for none.</summary>
    public AudioClip? DefaultPressSound { get; set; }

    /// <summary>The player's interface scale: every canvas's scale is multiplied by it (0.5 to 2; 1 as laid out).</summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.5f, 2f);
    }

    /// <summary>Volume of press sounds (0 to 1).</summary>
    public float PressSoundVolume { get; set; } = 0.8f;

    /// <summary>Installs the UI (and the input state first, if it is not there yet) and returns it.</summary>
    public static UiSystem Install(GameHost host)
    {
        var existing = host.GetService<UiSystem>();
        if (existing != null)
        {
            return existing;
        }

        var input = host.GetService<InputState>() ?? InputSystem.Install(host);
        var ui = new UiSystem(host, input);
        host.SetService(ui);
        host.AddSystem(FramePhase.Input, ui);
        return ui;
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        Layout();
        DispatchPointer();
        Navigate();
        ApplyLooks();
    }

    /// <summary>Lays out every active canvas for the current screen size and rebuilds the draw order.</summary>
    public void Layout()
    {
        SortCanvases();
        _drawList.Clear();
        _selectables.Clear();
        var screen = _input.ScreenSize;
        var full = new ScreenRect(0f, 0f, screen.X, screen.Y);
        ContentArea = KeepReservedAreasClear(full);
        _walkScreen = full;
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var content = canvas.AvoidsReservedAreas ? ContentArea : full;
            canvas.SetContentArea(content, screen, _uiScale);
            _walkContent = content;
            Walk(canvas.GameObject, content, canvas.ScaleFactor, isRoot: true);
        }
    }

    /// <summary>Keeps <paramref name="area"/> clear of the interface while it is active (once; later calls do nothing).</summary>
    public void Reserve(ReservedArea area)
    {
        if (!_reserved.Contains(area))
        {
            _reserved.Add(area);
        }
    }

    /// <summary>Gives a reserved area back to the interface.</summary>
    public void Release(ReservedArea area) => _reserved.Remove(area);

    /// <summary>The topmost graphic that catches the pointer at <paramref name="position"/> (pixels, y up), or null.</summary>
    public Graphic? HitTest(Vector2 position)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (g.RaycastTarget && g.ScreenRect.Contains(position))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Gives the focus to a control (or takes it away with null).</summary>
    public void SetFocus(Selectable? control)
    {
        if (Focused == control)
        {
            return;
        }

        if (Focused != null)
        {
            Focused.IsFocused = false;
        }

        Focused = control;
        if (control != null)
        {
            control.IsFocused = true;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = ++_registrations;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void PlayPressSound(Button button)
    {
        if (!button.Silent)
        {
            PlayPressSound(button.PressSound);
        }
    }

    internal void PlayPressSound(AudioClip? own)
    {
        var clip = own ?? DefaultPressSound;
        if (clip != null)
        {
            _host.GetService<AudioMixer>()?.Play(clip, PressSoundVolume, loop: false, owner: null);
        }
    }

    private static IPointerTarget? TargetOf(Graphic? graphic)
    {
        for (var t = graphic?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerTarget target && components[i].IsActiveAndEnabled)
                {
                    return target;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is short and almost always sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        static bool Before(Canvas a, Canvas b) =>
            a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.RegistrationOrder < b.RegistrationOrder);
    }

    // Each active area takes the strip along the edge it sits on; where an area could take either of two edges (a
    // corner), it takes the one that leaves the larger share of the screen.
    private ScreenRect KeepReservedAreasClear(in ScreenRect full)
    {
        float left = full.X, bottom = full.Y, right = full.Max.X, top = full.Max.Y;
        foreach (var area in _reserved)
        {
            area.Edge = ScreenEdge.None;
            if (!area.Active)
            {
                continue;
            }

            var scale = area.Canvas.ScaleFor(full.Size) * _uiScale;
            var box = area.Box.Layout(full, scale);
            area.Rect = box;
            var gap = area.Gap * scale;
            var best = float.MaxValue;
            Consider(box.Max.Y >= full.Max.Y - 1f, ScreenEdge.Top, (box.Height + gap) / full.Height);
            Consider(box.Y <= full.Y + 1f, ScreenEdge.Bottom, (box.Height + gap) / full.Height);
            Consider(box.X <= full.X + 1f, ScreenEdge.Left, (box.Width + gap) / full.Width);
            Consider(box.Max.X >= full.Max.X - 1f, ScreenEdge.Right, (box.Width + gap) / full.Width);
            switch (area.Edge)
            {
                case ScreenEdge.Top:
                    top = MathF.Min(top, box.Y - gap);
                    break;
                case ScreenEdge.Bottom:
                    bottom = MathF.Max(bottom, box.Max.Y + gap);
                    break;
                case ScreenEdge.Left:
                    left = MathF.Max(left, box.Max.X + gap);
                    break;
                case ScreenEdge.Right:
                    right = MathF.Min(right, box.X - gap);
                    break;
            }

            void Consider(bool touches, ScreenEdge edge, float cost)
            {
                if (touches && cost < best)
                {
                    best = cost;
                    area.Edge = edge;
                }
            }
        }

        // A window too small for its adverts still gets a sliver to lay out in rather than none.
        return new ScreenRect(left, bottom, MathF.Max(1f, right - left), MathF.Max(1f, top - bottom));
    }

    // A backdrop's edges that reach the content area's edges go on to the screen's.
    private ScreenRect UnderReservedAreas(in ScreenRect r)
    {
        var c = _walkContent;
        var s = _walkScreen;
        var minX = r.X <= c.X + 0.5f ? MathF.Min(r.X, s.X) : r.X;
        var minY = r.Y <= c.Y + 0.5f ? MathF.Min(r.Y, s.Y) : r.Y;
        var maxX = r.Max.X >= c.Max.X - 0.5f ? MathF.Max(r.Max.X, s.Max.X) : r.Max.X;
        var maxY = r.Max.Y >= c.Max.Y - 0.5f ? MathF.Max(r.Max.Y, s.Max.Y) : r.Max.Y;
        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }

    private void Walk(GameObject go, ScreenRect parent, float scale, bool isRoot)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var rect = parent;
        var drawn = parent;
        var pixelScale = scale;
        var rt = isRoot ? null : go.GetComponent<RectTransform>();
        if (rt != null)
        {
            rect = rt.Layout(parent, scale);
            drawn = rect;
            if (rt.ExtendsUnderReservedAreas)
            {
                drawn = UnderReservedAreas(rect);
                rt.ScreenRect = drawn;
            }

            pixelScale = rt.PixelScale;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case Graphic g:
                    g.ScreenRect = drawn;
                    g.PixelScale = pixelScale;
                    _drawList.Add(g);
                    break;
                case Slider slider:
                    slider.UpdateVisuals();
                    slider.ApplyLook();
                    _selectables.Add(slider);
                    break;
                case Selectable s:
                    s.ApplyLook();
                    _selectables.Add(s);
                    break;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() == null)
            {
                Walk(child, rect, pixelScale, isRoot: false);
            }
        }
    }

    private void DispatchPointer()
    {
        if (_pressed != null && !_pressed.AcceptsPointer)
        {
            var stale = _pressed;
            _pressed = null;
            stale.PointerUp(_input.MousePosition, over: false);
        }

        if (_input.CursorLock == CursorLockMode.Locked)
        {
            SetHover(null);
            IsPointerOverUi = false;
            return;
        }

        var hit = HitTest(_input.MousePosition);
        IsPointerOverUi = hit != null;
        var target = TargetOf(hit);
        SetHover(target != null && target.AcceptsPointer ? target : null);

        if (_input.TouchCount == 0)
        {
            return;
        }

        var touch = _input.GetTouch(0);
        var under = touch.Position == _input.MousePosition ? target : TargetOf(HitTest(touch.Position));
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (under != null && under.AcceptsPointer)
                {
                    _pressed = under;
                    ShowFocus = false;
                    if (under is Selectable s)
                    {
                        SetFocus(s);
                    }

                    under.PointerDown(touch.Position);
                }

                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                _pressed?.PointerDrag(touch.Position);
                break;
            default:
                if (_pressed != null)
                {
                    var pressed = _pressed;
                    _pressed = null;
                    pressed.PointerUp(touch.Position, over: touch.Phase == TouchPhase.Ended && ReferenceEquals(under, pressed));
                }

                break;
        }
    }

    private void SetHover(IPointerTarget? target)
    {
        if (ReferenceEquals(target, _hovered))
        {
            return;
        }

        _hovered?.PointerHover(false);
        _hovered = target;
        _hovered?.PointerHover(true);
    }

    private void Navigate()
    {
        if (_input.CursorLock == CursorLockMode.Locked)
        {
            return;
        }

        var dir = Vector2.Zero;
        if (_input.GetKeyDown(Key.UpArrow) || _input.GetGamepadButtonDown(GamepadButton.DPadUp))
        {
            dir = Vector2.UnitY;
        }
        else if (_input.GetKeyDown(Key.DownArrow) || _input.GetGamepadButtonDown(GamepadButton.DPadDown))
        {
            dir = -Vector2.UnitY;
        }
        else if (_input.GetKeyDown(Key.LeftArrow) || _input.GetGamepadButtonDown(GamepadButton.DPadLeft))
        {
            dir = -Vector2.UnitX;
        }
        else if (_input.GetKeyDown(Key.RightArrow) || _input.GetGamepadButtonDown(GamepadButton.DPadRight))
        {
            dir = Vector2.UnitX;
        }

        var stick = _input.GamepadConnected
            ? new Vector2(_input.GetGamepadAxis(GamepadAxis.LeftX), _input.GetGamepadAxis(GamepadAxis.LeftY))
            : Vector2.Zero;
        var stickOut = stick.Length() > 0.6f;
        if (stickOut && !_stickWasOut && dir == Vector2.Zero)
        {
            dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        }

        _stickWasOut = stickOut;
        var submit = _input.GetButtonDown("Submit");
        if (dir == Vector2.Zero && !submit)
        {
            return;
        }

        if (Focused == null || !IsReachable(Focused))
        {
            // The first press only shows where the focus is.
            SetFocus(DefaultFocus());
            ShowFocus = Focused != null;
            return;
        }

        ShowFocus = true;
        if (submit)
        {
            Focused.Submit();
            return;
        }

        if (Focused.Move(dir))
        {
            return;
        }

        var next = Neighbour(Focused, dir);
        if (next != null)
        {
            SetFocus(next);
        }
    }

    private bool IsReachable(Selectable s)
    {
        if (!s.IsActiveAndEnabled || !s.Interactable || !_selectables.Contains(s))
        {
            return false;
        }

        // Hidden under a panel drawn on top of it: not reachable.
        return ReferenceEquals(TargetOf(HitTest(s.ScreenRect.Center)), s);
    }

    private Selectable? DefaultFocus()
    {
        Selectable? best = null;
        foreach (var s in _selectables)
        {
            if (!IsReachable(s))
            {
                continue;
            }

            var c = s.ScreenRect.Center;
            if (best == null || c.Y > best.ScreenRect.Center.Y + 1f || (MathF.Abs(c.Y - best.ScreenRect.Center.Y) <= 1f && c.X < best.ScreenRect.Center.X))
            {
                best = s;
            }
        }

        return best;
    }

    private Selectable? Neighbour(Selectable from, Vector2 dir)
    {
        var origin = from.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _selectables)
        {
            if (ReferenceEquals(s, from) || !IsReachable(s))
            {
                continue;
            }

            var v = s.ScreenRect.Center - origin;
            var along = Vector2.Dot(v, dir);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private void ApplyLooks()
    {
        foreach (var s in _selectables)
        {
            s.ApplyLook();
        }
    }
}
