namespace Talon.Engine.Input;

/// <summary>Which part of the mouse motion feeds a virtual axis.</summary>
public enum MouseMotion
{
    /// <summary>None.</summary>
    None,

    /// <summary>Horizontal motion, right positive.</summary>
    X,

    /// <summary>Vertical motion, up positive.</summary>
    Y,
}
