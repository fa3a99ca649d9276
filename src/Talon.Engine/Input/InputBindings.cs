namespace Talon.Engine.Input;

/// <summary>The desktop's default controls: the named axes and buttons the game reads and what feeds each.</summary>
public static class InputBindings
{
    /// <summary>Thrust: W/S, the arrows, the left stick's vertical axis.</summary>
    public const string Vertical = "Vertical";

    /// <summary>Sideways: A/D, the arrows, the left stick's horizontal axis.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Turn: mouse motion, A/D, the left stick's horizontal axis.</summary>
    public const string MouseX = "Mouse X";

    /// <summary>Climb and dive: mouse motion, Q/E, the right stick's vertical axis.</summary>
    public const string MouseY = "Mouse Y";

    /// <summary>Take off (Space, pad Y).</summary>
    public const string Soar = "Soar";

    /// <summary>Fast flight on and off (P, pad X).</summary>
    public const string Speed = "Speed";

    /// <summary>Photo mode, in and out: F10, the pad's Back.</summary>
    public const string Photo = "Photo";

    /// <summary>The default axes.</summary>
    public static VirtualAxis[] DefaultAxes() =>
    [
        new(Vertical) { PositiveKeys = [Key.W, Key.UpArrow], NegativeKeys = [Key.S, Key.DownArrow], Gamepad = GamepadAxis.LeftY },
        new(Horizontal) { PositiveKeys = [Key.D, Key.RightArrow], NegativeKeys = [Key.A, Key.LeftArrow], Gamepad = GamepadAxis.LeftX },
        new(MouseX) { PositiveKeys = [Key.D], NegativeKeys = [Key.A], Gamepad = GamepadAxis.LeftX, Mouse = MouseMotion.X },
        new(MouseY) { PositiveKeys = [Key.Q], NegativeKeys = [Key.E], Gamepad = GamepadAxis.RightY, Mouse = MouseMotion.Y },
    ];

    /// <summary>The default buttons: Fire1 (left mouse, Ctrl), Fire2 (right mouse, Alt, pad B), Fire3, Jump (Space, pad A),
    /// DoubleTap (F, pad A), Submit (Enter, pad A), Cancel and Pause (Esc, pad Start), Soar (Space, pad Y), Speed (P, pad X)
    /// and Photo (F10, pad Back).</summary>
    public static VirtualButton[] DefaultButtons() =>
    [
        new("Fire1") { Keys = [Key.LeftControl], MouseButtons = [MouseButton.Left], GamepadButtons = [GamepadButton.RightShoulder] },
        new("Fire2") { Keys = [Key.LeftAlt], MouseButtons = [MouseButton.Right], GamepadButtons = [GamepadButton.B] },
        new("Fire3") { Keys = [Key.LeftShift], MouseButtons = [MouseButton.Middle], GamepadButtons = [GamepadButton.X] },
        new("Jump") { Keys = [Key.Space], GamepadButtons = [GamepadButton.A] },
        new("DoubleTap") { Keys = [Key.F], GamepadButtons = [GamepadButton.A] },
        new("Submit") { Keys = [Key.Enter, Key.KeypadEnter], GamepadButtons = [GamepadButton.A] },
        new("Cancel") { Keys = [Key.Escape], GamepadButtons = [GamepadButton.B] },
        new("Pause") { Keys = [Key.Escape], GamepadButtons = [GamepadButton.Start] },
        new(Soar) { Keys = [Key.Space], GamepadButtons = [GamepadButton.Y] },
        new(Speed) { Keys = [Key.P], GamepadButtons = [GamepadButton.X] },
        new(Photo) { Keys = [Key.F10], GamepadButtons = [GamepadButton.Back] },
    ];

    /// <summary>
    /// The actions the player can rebind, in the order the controls screen lists them, with the defaults above:
    /// thrust, turn, climb and dive, strike (the double tap), attack, take off, fast flight, photo mode, pause and, for the
    /// menus, confirm. Esc (pause) and Enter and pad A (confirm) are fixed so the menus always answer.
    /// </summary>
    public static ControlAction[] DefaultControls() =>
    [
        ControlAction.Axis(Vertical, "Thrust", "faster", "slower", (Key.W, Key.UpArrow), (Key.S, Key.DownArrow), MouseMotion.None, GamepadAxis.LeftY),
        ControlAction.Axis(MouseX, "Turn", "right", "left", (Key.D, Key.None), (Key.A, Key.None), MouseMotion.X, GamepadAxis.LeftX),
        ControlAction.Axis(MouseY, "Climb and dive", "climb", "dive", (Key.Q, Key.None), (Key.E, Key.None), MouseMotion.Y, GamepadAxis.RightY),
        ControlAction.Button("DoubleTap", "Strike", ActionContext.Flight, PhysicalInput.Of(Key.F), PhysicalInput.None, GamepadButton.A),
        ControlAction.Button("Fire2", "Attack", ActionContext.Flight, PhysicalInput.Of(MouseButton.Right), PhysicalInput.Of(Key.LeftAlt), GamepadButton.B),
        ControlAction.Button(Soar, "Take off", ActionContext.Flight, PhysicalInput.Of(Key.Space), PhysicalInput.None, GamepadButton.Y),
        ControlAction.Button(Speed, "Fast flight", ActionContext.Flight, PhysicalInput.Of(Key.P), PhysicalInput.None, GamepadButton.X),
        ControlAction.Button(Photo, "Photo mode", ActionContext.Flight, PhysicalInput.Of(Key.F10), PhysicalInput.None, GamepadButton.Back),
        ControlAction.Button("Pause", "Pause", ActionContext.Always, PhysicalInput.Of(Key.Escape), PhysicalInput.None, GamepadButton.Start, lockFirst: true),
        ControlAction.Button("Submit", "Confirm (menus)", ActionContext.Menu, PhysicalInput.Of(Key.Enter), PhysicalInput.Of(Key.KeypadEnter), GamepadButton.A, lockFirst: true, lockPad: true),
    ];
}
