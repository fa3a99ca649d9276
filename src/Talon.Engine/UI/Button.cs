using System.Numerics;
using Talon.Engine.Audio;

namespace Talon.Engine.UI;

/// <summary>A button: runs its click listeners when pressed and released over it (or submitted with Enter / gamepad A)
/// while interactable, and plays its press sound.</summary>
public sealed class Button : Selectable
{
    /// <summary>The click listeners.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Played on each click; null plays the UI's default press sound (if one is set).</summary>
    public AudioClip? PressSound { get; set; }

    /// <summary>When true, no press sound plays for this button.</summary>
    public bool Silent { get; set; }

    /// <summary>Clicks the button as the player would: nothing happens unless it is active and interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable)
        {
            return;
        }

        Ui?.PlayPressSound(this);
        OnClick.Invoke();
    }

    internal override void Submit() => Click();

    internal override void OnPointerUp(Vector2 position, bool over)
    {
        if (over)
        {
            Click();
        }
    }
}
