namespace Talon.Engine.Input;

/// <summary>
/// A player action the controls screen offers for rebinding: a named virtual button or axis the game reads, its
/// label, when it is read, and its slots (keyboard and mouse first, then gamepad).
/// </summary>
public sealed class ControlAction
{
    private readonly List<ControlSlot> _slots = new();

    private ControlAction(string name, string label, ActionContext context, bool isAxis, string positive, string negative)
    {
        Name = name;
        Label = label;
        Context = context;
        IsAxis = isAxis;
        PositiveCaption = positive;
        NegativeCaption = negative;
    }

    /// <summary>The virtual axis or button the game reads ("Vertical", "DoubleTap").</summary>
    public string Name { get; }

    /// <summary>What the player reads ("Thrust", "Strike").</summary>
    public string Label { get; }

    /// <summary>When the action is read.</summary>
    public ActionContext Context { get; }

    /// <summary>True for an axis (keys toward + and −, mouse motion, a stick), false for a button.</summary>
    public bool IsAxis { get; }

    /// <summary>What the "+" keys do ("faster"); axes only.</summary>
    public string PositiveCaption { get; }

    /// <summary>What the "−" keys do ("slower"); axes only.</summary>
    public string NegativeCaption { get; }

    /// <summary>The slots: keyboard and mouse ones first, then the gamepad ones.</summary>
    public IReadOnlyList<ControlSlot> Slots => _slots;

    /// <summary>
    /// An axis action with two keys toward each end (<paramref name="positive"/>, <paramref name="negative"/>, the
    /// second ones may be <see cref="Key.None"/>), mouse motion and a gamepad axis.
    /// </summary>
    public static ControlAction Axis(string name, string label, string positiveCaption, string negativeCaption,
        (Key First, Key Second) positive, (Key First, Key Second) negative, MouseMotion mouse, GamepadAxis? pad)
    {
        var action = new ControlAction(name, label, ActionContext.Flight, isAxis: true, positiveCaption, negativeCaption);
        action.Add(SlotRole.Positive, "positive1", PhysicalInput.Of(positive.First));
        action.Add(SlotRole.Negative, "negative1", PhysicalInput.Of(negative.First));
        action.Add(SlotRole.Positive, "positive2", PhysicalInput.Of(positive.Second));
        action.Add(SlotRole.Negative, "negative2", PhysicalInput.Of(negative.Second));
        action.Add(SlotRole.MouseMotion, "mouse", PhysicalInput.Of(mouse));
        action.Add(SlotRole.PadAxis, "stick", pad is { } a ? PhysicalInput.Of(a) : PhysicalInput.None);
        return action;
    }

    /// <summary>
    /// A button action with two keyboard or mouse slots and one gamepad slot. <paramref name="lockFirst"/> fixes the
    /// first keyboard slot and <paramref name="lockPad"/> the gamepad slot.
    /// </summary>
    public static ControlAction Button(string name, string label, ActionContext context, PhysicalInput first, PhysicalInput second,
        GamepadButton? pad, bool lockFirst = false, bool lockPad = false)
    {
        var action = new ControlAction(name, label, context, isAxis: false, "", "");
        action.Add(SlotRole.Press, "key1", first, lockFirst);
        action.Add(SlotRole.Press, "key2", second);
        action.Add(SlotRole.PadButton, "pad", pad is { } b ? PhysicalInput.Of(b) : PhysicalInput.None, lockPad);
        return action;
    }

    /// <summary>The first input bound in a slot of <paramref name="role"/>, in slot order; none when every such slot is empty.</summary>
    public PhysicalInput First(SlotRole role)
    {
        foreach (var slot in _slots)
        {
            if (slot.Role == role && !slot.Current.IsNone)
            {
                return slot.Current;
            }
        }

        return PhysicalInput.None;
    }

    /// <summary>True when this action and <paramref name="other"/> are read at the same time.</summary>
    public bool LiveWith(ControlAction other) =>
        Context == other.Context || Context == ActionContext.Always || other.Context == ActionContext.Always;

    private void Add(SlotRole role, string key, PhysicalInput input, bool locked = false) => _slots.Add(new ControlSlot(this, role, key, input, locked));
}
