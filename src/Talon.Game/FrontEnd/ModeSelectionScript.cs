using Talon.Engine.Core;

namespace Talon.Game.FrontEnd;

/// <summary>The mode selection screen. Its static <see cref="modeno"/> carries the chosen mode for the run.</summary>
public partial class ModeSelectionScript : Component
{
    /// <summary>The chosen game mode for this run: 0 when the application starts, written by mode selection, never stored.</summary>
    public static int modeno;
}
