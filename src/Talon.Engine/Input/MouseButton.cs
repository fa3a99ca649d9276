namespace Talon.Engine.Input;

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    /// <summary>The left button; it also acts as touch 0.</summary>
    Left,

    /// <summary>The right button.</summary>
    Right,

    /// <summary>The middle button (wheel click).</summary>
    Middle,
}
