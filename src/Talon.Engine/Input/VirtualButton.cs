namespace Talon.Engine.Input;

/// <summary>A named button ("Fire1", "Jump") held while any of its keys, mouse buttons, pad buttons or on-screen buttons is.</summary>
public sealed class VirtualButton
{
    /// <summary>Creates a button with the name the game asks for.</summary>
    public VirtualButton(string name) => Name = name;

    /// <summary>The name the game asks for.</summary>
    public string Name { get; }

    /// <summary>Keys that hold the button.</summary>
    public Key[] Keys { get; set; } = [];

    /// <summary>Mouse buttons that hold it.</summary>
    public MouseButton[] MouseButtons { get; set; } = [];

    /// <summary>Gamepad buttons that hold it.</summary>
    public GamepadButton[] GamepadButtons { get; set; } = [];

    internal bool Virtual;
    internal bool Held;
    internal bool WasHeld;

    internal void Update(InputState input)
    {
        WasHeld = Held;
        var held = Virtual;
        foreach (var key in Keys)
        {
            held |= input.GetKey(key);
        }

        foreach (var button in MouseButtons)
        {
            held |= input.GetMouseButton(button);
        }

        if (input.GamepadConnected)
        {
            foreach (var button in GamepadButtons)
            {
                held |= input.GetGamepadButton(button);
            }
        }

        Held = held;
    }
}
