namespace Talon.Engine.Input;

/// <summary>When an action is read: two actions can only clash when they are read at the same time.</summary>
public enum ActionContext
{
    /// <summary>Read while flying.</summary>
    Flight,

    /// <summary>Read by the menus (and the pause menu).</summary>
    Menu,

    /// <summary>Read everywhere (pause): clashes with flight and menu actions alike.</summary>
    Always,
}
