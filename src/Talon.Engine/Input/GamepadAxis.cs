namespace Talon.Engine.Input;

/// <summary>Gamepad axes; sticks run from -1 to 1 with up positive, triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    /// <summary>Left stick, right positive.</summary>
    LeftX,

    /// <summary>Left stick, up positive.</summary>
    LeftY,

    /// <summary>Right stick, right positive.</summary>
    RightX,

    /// <summary>Right stick, up positive.</summary>
    RightY,

    /// <summary>Left trigger.</summary>
    LeftTrigger,

    /// <summary>Right trigger.</summary>
    RightTrigger,

    /// <summary>The number of axes (not an axis).</summary>
    Count,
}
