namespace Talon.Engine.Input;

/// <summary>What a binding slot feeds in its action, which also says which device column it belongs to.</summary>
public enum SlotRole
{
    /// <summary>A key or mouse button that holds a button action.</summary>
    Press,

    /// <summary>A key that pushes an axis action toward +1.</summary>
    Positive,

    /// <summary>A key that pushes an axis action toward −1.</summary>
    Negative,

    /// <summary>Mouse motion that feeds an axis action.</summary>
    MouseMotion,

    /// <summary>A gamepad button that holds a button action.</summary>
    PadButton,

    /// <summary>A gamepad stick or trigger that feeds an axis action.</summary>
    PadAxis,
}
