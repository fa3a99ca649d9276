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
    /// DoubleTap (F, pad A), Submit (Enter, pad A), Cancel and Pause (Esc, pad Start), Photo (F10, pad Back).</summary>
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
        new(Photo) { Keys = [Key.F10], GamepadButtons = [GamepadButton.Back] },
    ];
}
