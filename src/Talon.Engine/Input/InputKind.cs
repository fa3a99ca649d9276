namespace Talon.Engine.Input;

/// <summary>What sort of device input a <see cref="PhysicalInput"/> is.</summary>
public enum InputKind
{
    /// <summary>Nothing: an unbound slot.</summary>
    None,

    /// <summary>A keyboard key (<see cref="Input.Key"/>).</summary>
    Key,

    /// <summary>A mouse button (<see cref="Input.MouseButton"/>).</summary>
    MouseButton,

    /// <summary>Mouse motion along one axis (<see cref="Input.MouseMotion"/>).</summary>
    MouseMotion,

    /// <summary>A gamepad button (<see cref="Input.GamepadButton"/>).</summary>
    GamepadButton,

    /// <summary>A gamepad stick or trigger axis (<see cref="Input.GamepadAxis"/>).</summary>
    GamepadAxis,
}
