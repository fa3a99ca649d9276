namespace Talon.Engine.Input;

/// <summary>Whether the mouse pointer is free or captured by the window.</summary>
public enum CursorLockMode
{
    /// <summary>The pointer is visible and leaves the window freely (menus, pause).</summary>
    None,

    /// <summary>The pointer is hidden and held by the window; only its motion counts (flying).</summary>
    Locked,
}
