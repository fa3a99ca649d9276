namespace Talon.Game.Settings;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    /// <summary>A resizable window of the chosen resolution.</summary>
    Windowed,

    /// <summary>A borderless window covering the whole monitor.</summary>
    Borderless,
}
