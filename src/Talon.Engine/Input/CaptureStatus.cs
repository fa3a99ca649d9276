namespace Talon.Engine.Input;

/// <summary>Where a <see cref="BindingCapture"/> stands.</summary>
public enum CaptureStatus
{
    /// <summary>Not listening.</summary>
    Idle,

    /// <summary>Waiting for the player's input.</summary>
    Listening,

    /// <summary>An input was taken (<see cref="BindingCapture.Result"/>).</summary>
    Captured,

    /// <summary>The player asked for the slot to be emptied (Backspace).</summary>
    Cleared,

    /// <summary>Given up: Esc, a left click, or nothing for a while.</summary>
    Cancelled,
}
