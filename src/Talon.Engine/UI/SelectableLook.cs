using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>The tints a control puts on its target graphic in each state (multiplied with the graphic's colour).</summary>
/// <param name="Normal">At rest.</param>
/// <param name="Highlighted">Pointer over it or focused.</param>
/// <param name="Pressed">Held down.</param>
/// <param name="Disabled">Not interactable.</param>
public readonly record struct SelectableLook(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>White at rest, brighter on hover (channels above 1 lighten; the result is clamped when drawn), darker when
    /// pressed, faded when disabled.</summary>
    public static SelectableLook Default => new(
        Color.White,
        new Color(1.12f, 1.12f, 1.12f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The tint for a state.</summary>
    public Color For(SelectableState state) => state switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}
