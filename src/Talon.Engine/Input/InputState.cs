using System.Numerics;

namespace Talon.Engine.Input;

/// <summary>
/// What the devices say this frame. A backend (or a test) writes the live device state at any time with the
/// <c>Set…</c> calls; at the start of each frame the state is taken as this frame's, so "went down" and "went up"
/// hold for exactly one frame. Positions are pixels from the bottom-left corner, y growing upwards.
/// The left mouse button is touch 0: a drag is a swipe and a double click a double tap.
/// </summary>
public sealed class InputState
{
    /// <summary>Longest gap between two taps of a double tap, in seconds.</summary>
    public const float DoubleTapSeconds = 0.3f;

    /// <summary>Furthest apart two taps of a double tap may be, in pixels.</summary>
    public const float DoubleTapPixels = 40f;

    private const int KeyCount = (int)Key.Count;
    private const int PadCount = (int)GamepadButton.Count;
    private const int MouseCount = 3;

    private readonly bool[] _keysLive = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysLast = new bool[KeyCount];
    private readonly bool[] _keysTapped = new bool[KeyCount];
    private readonly bool[] _mouseLive = new bool[MouseCount];
    private readonly bool[] _mouse = new bool[MouseCount];
    private readonly bool[] _mouseLast = new bool[MouseCount];
    private readonly bool[] _padLive = new bool[PadCount];
    private readonly bool[] _pad = new bool[PadCount];
    private readonly bool[] _padLast = new bool[PadCount];
    private readonly float[] _padAxesLive = new float[(int)GamepadAxis.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly List<char> _typedLive = new(16);
    private readonly List<char> _typed = new(16);
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);
    private readonly List<VirtualAxis> _axisList = new();
    private readonly List<VirtualButton> _buttonList = new();
    private Vector2 _mouseLivePosition;
    private Vector2 _lastMousePosition;
    private float _scrollLive;
    private bool _hasMousePosition;
    private bool _skipMouseDelta = true;
    private Vector2 _stepMouse;
    private Touch _touch;
    private bool _touchActive;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;
    private bool _focusLive = true;
    private bool _minimizedLive;

    /// <summary>Creates the state with the default axes and buttons (<see cref="InputBindings"/>).</summary>
    public InputState()
    {
        foreach (var axis in InputBindings.DefaultAxes())
        {
            DefineAxis(axis);
        }

        foreach (var button in InputBindings.DefaultButtons())
        {
            DefineButton(button);
        }
    }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The pointer position this frame.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame (0 on the first frame and when the capture changes).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>
    /// How far the pointer moved since the last physics step ended: a physics step reads the motion of every frame
    /// since the step before it, so the same hand movement steers the same at any frame rate. Nothing gathers while
    /// game time stands still.
    /// </summary>
    public Vector2 StepMouseDelta => _stepMouse;

    /// <summary>Wheel motion this frame, up positive.</summary>
    public float MouseScroll { get; private set; }

    /// <summary>True while a gamepad is plugged in.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True while the window is minimised.</summary>
    public bool IsMinimized { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>True in the frame any key, mouse button or gamepad button went down.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>What the game asks of the pointer: captured while flying, free in menus and pause.
    /// Escape always frees a captured pointer, so the player is never trapped.</summary>
    public CursorLockMode CursorLock { get; set; }

    /// <summary>The player's mouse sensitivity: scales the mouse's share of every axis the mouse steers (1 as made).</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>The player's gamepad sensitivity: scales the stick's share of every axis the mouse also steers
    /// (turning, climbing); thrust and the like keep the stick as it is.</summary>
    public float GamepadSensitivity { get; set; } = 1f;

    /// <summary>Flips the mouse's vertical motion on the axes it steers.</summary>
    public bool InvertMouseY { get; set; }

    /// <summary>Flips the stick on the axes that vertical mouse motion steers (climb and dive).</summary>
    public bool InvertGamepadY { get; set; }

    /// <summary>True where the pointer may be captured at all (a real window); headless runs and tests never capture it.</summary>
    public bool CanCapturePointer { get; set; }

    /// <summary>Number of touches this frame (the left mouse button counts as one).</summary>
    public int TouchCount => _touchActive ? 1 : 0;

    /// <summary>The axes by name.</summary>
    public IReadOnlyList<VirtualAxis> Axes => _axisList;

    /// <summary>The buttons by name.</summary>
    public IReadOnlyList<VirtualButton> Buttons => _buttonList;

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysLast[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysLast[(int)key];

    /// <summary>True while the mouse button is held.</summary>
    public bool GetMouseButton(MouseButton button) => _mouse[(int)button];

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(MouseButton button) => _mouse[(int)button] && !_mouseLast[(int)button];

    /// <summary>True in the frame the mouse button went up.</summary>
    public bool GetMouseButtonUp(MouseButton button) => !_mouse[(int)button] && _mouseLast[(int)button];

    /// <summary>True while the gamepad button is held.</summary>
    public bool GetGamepadButton(GamepadButton button) => _pad[(int)button];

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => _pad[(int)button] && !_padLast[(int)button];

    /// <summary>True in the frame the gamepad button went up.</summary>
    public bool GetGamepadButtonUp(GamepadButton button) => !_pad[(int)button] && _padLast[(int)button];

    /// <summary>A gamepad axis this frame (no dead zone applied).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    /// <summary>A touch of this frame; index from 0 to <see cref="TouchCount"/> − 1.</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || !_touchActive)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No touch at that index.");
        }

        return _touch;
    }

    /// <summary>A named axis, eased for keys; 0 for an unknown name.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var axis) ? axis.Value(raw: false) : 0f;

    /// <summary>A named axis without easing: keys give exactly -1, 0 or 1; 0 for an unknown name.</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var axis) ? axis.Value(raw: true) : 0f;

    /// <summary>A named axis, eased for keys, without its mouse share (keys, the stick and the on-screen controls);
    /// 0 for an unknown name. The mouse's share comes per physics step from <see cref="GetAxisStepMouse"/>.</summary>
    public float GetAxisWithoutMouse(string name) => _axes.TryGetValue(name, out var axis) ? axis.ValueWithoutMouse() : 0f;

    /// <summary>A named axis's mouse share over the motion gathered since the last physics step (<see cref="StepMouseDelta"/>),
    /// in axis units with the player's sensitivity and invert-Y applied; unbounded; 0 for an unknown name.</summary>
    public float GetAxisStepMouse(string name) => _axes.TryGetValue(name, out var axis) ? axis.MouseShare(this, _stepMouse) : 0f;

    /// <summary>True while the named button is held; false for an unknown name.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Held && !b.WasHeld;

    /// <summary>True in the frame the named button went up.</summary>
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Held && b.WasHeld;

    /// <summary>Adds or replaces a named axis.</summary>
    public void DefineAxis(VirtualAxis axis)
    {
        if (_axes.TryGetValue(axis.Name, out var old))
        {
            _axisList.Remove(old);
        }

        _axes[axis.Name] = axis;
        _axisList.Add(axis);
    }

    /// <summary>Adds or replaces a named button.</summary>
    public void DefineButton(VirtualButton button)
    {
        if (_buttons.TryGetValue(button.Name, out var old))
        {
            _buttonList.Remove(old);
        }

        _buttons[button.Name] = button;
        _buttonList.Add(button);
    }

    /// <summary>Sets a key's live state.</summary>
    public void SetKey(Key key, bool down) => _keysLive[(int)key] = down;

    /// <summary>
    /// Notes that a key went down since the last frame. A tap whose press and release both fall between two frames
    /// (a quick tap while a frame takes long) would leave the key up at both looks; noted, it is down for one frame.
    /// </summary>
    public void NoteKeyPressed(Key key) => _keysTapped[(int)key] = true;

    /// <summary>Sets a mouse button's live state.</summary>
    public void SetMouseButton(MouseButton button, bool down) => _mouseLive[(int)button] = down;

    /// <summary>Sets the pointer's live position (pixels, y up).</summary>
    public void SetMousePosition(Vector2 position) => _mouseLivePosition = position;

    /// <summary>Adds wheel motion (up positive).</summary>
    public void AddMouseScroll(float amount) => _scrollLive += amount;

    /// <summary>Sets whether a gamepad is plugged in.</summary>
    public void SetGamepadConnected(bool connected) => GamepadConnected = connected;

    /// <summary>Sets a gamepad button's live state.</summary>
    public void SetGamepadButton(GamepadButton button, bool down) => _padLive[(int)button] = down;

    /// <summary>Sets a gamepad axis's live value (sticks up and right positive).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) => _padAxesLive[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Queues a typed character for the next frame.</summary>
    public void AddTypedCharacter(char c) => _typedLive.Add(c);

    /// <summary>Sets whether the window has the focus.</summary>
    public void SetFocus(bool focused) => _focusLive = focused;

    /// <summary>Sets whether the window is minimised.</summary>
    public void SetMinimized(bool minimized) => _minimizedLive = minimized;

    /// <summary>Sets the window's size in pixels.</summary>
    public void SetScreenSize(Vector2 size) => ScreenSize = new Vector2(MathF.Max(1f, size.X), MathF.Max(1f, size.Y));

    /// <summary>Sets what the on-screen controls add to a named axis (the strongest source wins); defines the axis if new.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (!_axes.TryGetValue(name, out var axis))
        {
            axis = new VirtualAxis(name);
            DefineAxis(axis);
        }

        axis.Virtual = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Holds or releases a named button from the on-screen controls; defines the button if new.</summary>
    public void SetVirtualButton(string name, bool down)
    {
        if (!_buttons.TryGetValue(name, out var button))
        {
            button = new VirtualButton(name);
            DefineButton(button);
        }

        button.Virtual = down;
    }

    /// <summary>
    /// Uses up this frame's press of <paramref name="key"/>: for the rest of the frame neither it nor a named button it
    /// holds reads as pressed down (a press that closed an overlay does not also act on what lies under it).
    /// </summary>
    public void ConsumeDown(Key key)
    {
        if (!GetKeyDown(key))
        {
            return;
        }

        _keysLast[(int)key] = true;
        foreach (var button in _buttonList)
        {
            if (button.Held && !button.WasHeld && Array.IndexOf(button.Keys, key) >= 0)
            {
                button.WasHeld = true;
            }
        }
    }

    /// <summary>Uses up this frame's press of a gamepad button, as <see cref="ConsumeDown(Key)"/> does for a key.</summary>
    public void ConsumeDown(GamepadButton pad)
    {
        if (!GetGamepadButtonDown(pad))
        {
            return;
        }

        _padLast[(int)pad] = true;
        foreach (var button in _buttonList)
        {
            if (button.Held && !button.WasHeld && Array.IndexOf(button.GamepadButtons, pad) >= 0)
            {
                button.WasHeld = true;
            }
        }
    }

    /// <summary>Drops the next mouse delta (the pointer jumps when it is captured or freed).</summary>
    public void SkipNextMouseDelta() => _skipMouseDelta = true;

    /// <summary>Called as each physics step ends: the motion gathered for it has been read.</summary>
    internal void EndPhysicsStep() => _stepMouse = Vector2.Zero;

    /// <summary>Forgets the motion gathered for the next physics step (time stands still, the pointer was freed).</summary>
    internal void DropStepMouse() => _stepMouse = Vector2.Zero;

    /// <summary>Takes the live state as this frame's. <paramref name="realTime"/> is unscaled seconds since start.</summary>
    internal void BeginFrame(double realTime, float unscaledDt)
    {
        var focusLost = HasFocus && !_focusLive;
        HasFocus = _focusLive;
        IsMinimized = _minimizedLive;
        var any = false;
        any |= Snapshot(_keysLive, _keys, _keysLast);
        any |= KeepTaps();
        any |= Snapshot(_mouseLive, _mouse, _mouseLast);
        any |= Snapshot(_padLive, _pad, _padLast);
        AnyKeyDown = any;
        Array.Copy(_padAxesLive, _padAxes, _padAxes.Length);
        _typed.Clear();
        _typed.AddRange(_typedLive);
        _typedLive.Clear();
        MouseScroll = _scrollLive;
        _scrollLive = 0f;

        MousePosition = _mouseLivePosition;
        MouseDelta = _hasMousePosition && !_skipMouseDelta ? MousePosition - _lastMousePosition : Vector2.Zero;
        _lastMousePosition = MousePosition;
        _stepMouse += MouseDelta;
        _hasMousePosition = true;
        _skipMouseDelta = false;

        if (CursorLock == CursorLockMode.Locked && GetKeyDown(Key.Escape))
        {
            CursorLock = CursorLockMode.None;
        }

        UpdateMouseTouch(realTime, focusLost);
        foreach (var axis in _axisList)
        {
            axis.Update(this, unscaledDt);
        }

        foreach (var button in _buttonList)
        {
            button.Update(this);
        }
    }

    // A key noted as pressed but up again by now is down for this frame, so its press is seen.
    private bool KeepTaps()
    {
        var anyDown = false;
        for (var i = 0; i < _keysTapped.Length; i++)
        {
            if (!_keysTapped[i])
            {
                continue;
            }

            _keysTapped[i] = false;
            if (!_keys[i] && !_keysLast[i])
            {
                _keys[i] = true;
                anyDown = true;
            }
        }

        return anyDown;
    }

    private static bool Snapshot(bool[] live, bool[] now, bool[] last)
    {
        var anyDown = false;
        for (var i = 0; i < now.Length; i++)
        {
            last[i] = now[i];
            now[i] = live[i];
            anyDown |= now[i] && !last[i];
        }

        return anyDown;
    }

    private void UpdateMouseTouch(double realTime, bool focusLost)
    {
        var position = MousePosition;
        if (_touchActive && (_touch.Phase is TouchPhase.Ended or TouchPhase.Canceled))
        {
            _touchActive = false;
        }

        if (!_touchActive)
        {
            if (GetMouseButtonDown(MouseButton.Left))
            {
                var again = realTime - _lastTapTime <= DoubleTapSeconds && Vector2.Distance(position, _lastTapPosition) <= DoubleTapPixels;
                var taps = again ? _lastTapCount + 1 : 1;
                _touch = new Touch(0, position, Vector2.Zero, TouchPhase.Began, taps);
                _touchActive = true;
            }

            return;
        }

        var delta = position - _touch.Position;
        if (focusLost)
        {
            _touch = _touch with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Canceled };
            _mouseLive[0] = false;
            _mouse[0] = false;
        }
        else if (!GetMouseButton(MouseButton.Left))
        {
            _touch = new Touch(0, position, delta, TouchPhase.Ended, _touch.TapCount);
            _lastTapTime = realTime;
            _lastTapPosition = position;
            _lastTapCount = _touch.TapCount;
        }
        else
        {
            _touch = new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, _touch.TapCount);
        }
    }
}
