namespace Talon.Engine.Input;

/// <summary>
/// One rebindable place of an action: a key of a button, the "+" or "−" key of an axis, an axis's mouse motion, or
/// the gamepad button or stick. It holds one input (or none) and remembers its default. A locked slot shows its
/// input but cannot change (Esc for pause, Enter and pad A for confirming in menus), so no rebinding can lock the
/// player out of the menus.
/// </summary>
public sealed class ControlSlot
{
    internal ControlSlot(ControlAction action, SlotRole role, string key, PhysicalInput defaultInput, bool locked)
    {
        Action = action;
        Role = role;
        Id = action.Name + "/" + key;
        Default = defaultInput;
        Current = defaultInput;
        Locked = locked;
    }

    /// <summary>The action the slot belongs to.</summary>
    public ControlAction Action { get; }

    /// <summary>What the slot feeds.</summary>
    public SlotRole Role { get; }

    /// <summary>The slot's name in the bindings file ("Vertical/positive1", "DoubleTap/pad").</summary>
    public string Id { get; }

    /// <summary>The input the slot has out of the box.</summary>
    public PhysicalInput Default { get; }

    /// <summary>The input the slot has now.</summary>
    public PhysicalInput Current { get; internal set; }

    /// <summary>True when the slot cannot be rebound.</summary>
    public bool Locked { get; }

    /// <summary>True for the gamepad column, false for the keyboard and mouse column.</summary>
    public bool IsGamepad => Role is SlotRole.PadButton or SlotRole.PadAxis;

    /// <summary>A short word for what the slot does in its action ("faster", "left", "mouse"), or "" for a button key.</summary>
    public string Caption => Role switch
    {
        SlotRole.Positive => Action.PositiveCaption,
        SlotRole.Negative => Action.NegativeCaption,
        SlotRole.MouseMotion => "mouse",
        SlotRole.PadAxis => "stick",
        _ => "",
    };

    /// <summary>
    /// True when <paramref name="input"/> may go in this slot: keys for axis keys, keys and the right or middle mouse
    /// button for button keys, mouse motion, gamepad buttons and gamepad axes for theirs. Esc is never taken (it backs
    /// out of everything), nor is the left mouse button (it is the pointer, the swipe and the double tap). No input
    /// always fits: a slot may be empty.
    /// </summary>
    public bool Accepts(PhysicalInput input)
    {
        if (input.IsNone)
        {
            return true;
        }

        return Role switch
        {
            SlotRole.Press => (input.Kind == InputKind.Key && input.Key != Key.Escape) ||
                              (input.Kind == InputKind.MouseButton && input.MouseButton != MouseButton.Left),
            SlotRole.Positive or SlotRole.Negative => input.Kind == InputKind.Key && input.Key != Key.Escape,
            SlotRole.MouseMotion => input.Kind == InputKind.MouseMotion,
            SlotRole.PadButton => input.Kind == InputKind.GamepadButton,
            SlotRole.PadAxis => input.Kind == InputKind.GamepadAxis,
            _ => false,
        };
    }

    /// <inheritdoc />
    public override string ToString() => $"{Id} = {Current.Token}";
}
