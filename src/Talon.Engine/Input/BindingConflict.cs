namespace Talon.Engine.Input;

/// <summary>An input wanted for <paramref name="Slot"/> that <paramref name="Other"/> (of an action read at the same
/// time) already uses.</summary>
/// <param name="Slot">The slot being bound.</param>
/// <param name="Other">The slot that has the input now.</param>
/// <param name="Input">The input both would use.</param>
public sealed record BindingConflict(ControlSlot Slot, ControlSlot Other, PhysicalInput Input);
