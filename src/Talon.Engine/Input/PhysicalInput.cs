namespace Talon.Engine.Input;

/// <summary>
/// One device input a binding slot can hold: a key, a mouse button, mouse motion, a gamepad button or a gamepad
/// axis, or nothing. It has a name for people ("Space", "Left Mouse", "Pad A", "Left Stick Y") and a token for the
/// bindings file ("Key.Space", "Mouse.Left", "Pad.A", "PadAxis.LeftY", "MouseMotion.X", "None").
/// </summary>
/// <param name="Kind">The sort of input.</param>
/// <param name="Code">The key, button or axis as its enum value.</param>
public readonly record struct PhysicalInput(InputKind Kind, int Code)
{
    /// <summary>No input (an unbound slot).</summary>
    public static PhysicalInput None => default;

    /// <summary>True for no input.</summary>
    public bool IsNone => Kind == InputKind.None;

    /// <summary>A keyboard key.</summary>
    public static PhysicalInput Of(Key key) => key == Input.Key.None ? None : new(InputKind.Key, (int)key);

    /// <summary>A mouse button.</summary>
    public static PhysicalInput Of(MouseButton button) => new(InputKind.MouseButton, (int)button);

    /// <summary>Mouse motion along one axis.</summary>
    public static PhysicalInput Of(MouseMotion motion) => motion == Input.MouseMotion.None ? None : new(InputKind.MouseMotion, (int)motion);

    /// <summary>A gamepad button.</summary>
    public static PhysicalInput Of(GamepadButton button) => new(InputKind.GamepadButton, (int)button);

    /// <summary>A gamepad axis.</summary>
    public static PhysicalInput Of(GamepadAxis axis) => new(InputKind.GamepadAxis, (int)axis);

    /// <summary>The key (meaningful when <see cref="Kind"/> is <see cref="InputKind.Key"/>).</summary>
    public Key Key => (Key)Code;

    /// <summary>The mouse button (meaningful for <see cref="InputKind.MouseButton"/>).</summary>
    public MouseButton MouseButton => (MouseButton)Code;

    /// <summary>The mouse motion (meaningful for <see cref="InputKind.MouseMotion"/>).</summary>
    public MouseMotion MouseMotion => (MouseMotion)Code;

    /// <summary>The gamepad button (meaningful for <see cref="InputKind.GamepadButton"/>).</summary>
    public GamepadButton GamepadButton => (GamepadButton)Code;

    /// <summary>The gamepad axis (meaningful for <see cref="InputKind.GamepadAxis"/>).</summary>
    public GamepadAxis GamepadAxis => (GamepadAxis)Code;

    /// <summary>True when this is a gamepad input.</summary>
    public bool IsGamepad => Kind is InputKind.GamepadButton or InputKind.GamepadAxis;

    /// <summary>The name shown to the player.</summary>
    public string DisplayName => Kind switch
    {
        InputKind.Key => KeyName(Key),
        InputKind.MouseButton => MouseButton switch
        {
            MouseButton.Left => "Left Mouse",
            MouseButton.Right => "Right Mouse",
            _ => "Middle Mouse",
        },
        InputKind.MouseMotion => MouseMotion == MouseMotion.X ? "Mouse X" : "Mouse Y",
        InputKind.GamepadButton => PadButtonName(GamepadButton),
        InputKind.GamepadAxis => GamepadAxis switch
        {
            GamepadAxis.LeftX => "Left Stick X",
            GamepadAxis.LeftY => "Left Stick Y",
            GamepadAxis.RightX => "Right Stick X",
            GamepadAxis.RightY => "Right Stick Y",
            GamepadAxis.LeftTrigger => "Left Trigger",
            _ => "Right Trigger",
        },
        _ => "Unbound",
    };

    /// <summary>The token written to the bindings file.</summary>
    public string Token => Kind switch
    {
        InputKind.Key => "Key." + Key,
        InputKind.MouseButton => "Mouse." + MouseButton,
        InputKind.MouseMotion => "MouseMotion." + MouseMotion,
        InputKind.GamepadButton => "Pad." + GamepadButton,
        InputKind.GamepadAxis => "PadAxis." + GamepadAxis,
        _ => "None",
    };

    /// <summary>Reads a token of the bindings file; false for anything this version does not know.</summary>
    public static bool TryParse(string? token, out PhysicalInput input)
    {
        input = None;
        if (token == "None")
        {
            return true;
        }

        var dot = token?.IndexOf('.') ?? -1;
        if (token == null || dot <= 0 || dot == token.Length - 1 || !char.IsLetter(token[dot + 1]))
        {
            return false;
        }

        var name = token[(dot + 1)..];
        switch (token[..dot])
        {
            case "Key" when Parse<Key>(name, out var key) && key is not (Key.None or Key.Count):
                input = Of(key);
                return true;
            case "Mouse" when Parse<MouseButton>(name, out var mouse):
                input = Of(mouse);
                return true;
            case "MouseMotion" when Parse<MouseMotion>(name, out var motion) && motion != MouseMotion.None:
                input = Of(motion);
                return true;
            case "Pad" when Parse<GamepadButton>(name, out var button) && button != GamepadButton.Count:
                input = Of(button);
                return true;
            case "PadAxis" when Parse<GamepadAxis>(name, out var axis) && axis != GamepadAxis.Count:
                input = Of(axis);
                return true;
            default:
                return false;
        }
    }

    /// <inheritdoc />
    public override string ToString() => DisplayName;

    // Only a defined name: Enum.TryParse alone also takes numbers and comma lists.
    private static bool Parse<T>(string name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value) && value.ToString() == name;

    private static string KeyName(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.KeypadEnter => "Keypad Enter",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        _ => key.ToString(),
    };

    private static string PadButtonName(GamepadButton button) => button switch
    {
        GamepadButton.A => "Pad A",
        GamepadButton.B => "Pad B",
        GamepadButton.X => "Pad X",
        GamepadButton.Y => "Pad Y",
        GamepadButton.DPadUp => "D-Pad Up",
        GamepadButton.DPadDown => "D-Pad Down",
        GamepadButton.DPadLeft => "D-Pad Left",
        GamepadButton.DPadRight => "D-Pad Right",
        GamepadButton.LeftShoulder => "Left Bumper",
        GamepadButton.RightShoulder => "Right Bumper",
        GamepadButton.Start => "Pad Start",
        GamepadButton.Back => "Pad Back",
        GamepadButton.LeftStick => "Left Stick Press",
        _ => "Right Stick Press",
    };
}
