namespace Talon.Engine.UI;

/// <summary>How a control looks right now.</summary>
public enum SelectableState
{
    /// <summary>At rest.</summary>
    Normal,

    /// <summary>The pointer is over it, or it has the keyboard / gamepad focus.</summary>
    Highlighted,

    /// <summary>Held down.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}
