using Talon.Engine.Core;
using Talon.Engine.Tweening;
using Talon.Engine.UI;

namespace Talon.Game.LevelFlow;

/// <summary>The eagle's health and hunger bars. The hunger bar's value is the eagle's hunger itself.</summary>
public class Bars : Component
{
    /// <summary>The health bar.</summary>
    public Slider? slider;

    /// <summary>Not read by the game.</summary>
    public Image? filler;

    /// <summary>Not read by the game.</summary>
    public Color[] colorGradient = [];

    /// <summary>The hunger bar; its value is the eagle's hunger.</summary>
    public Slider? hungerSlider;

    /// <summary>Sets the health bar's range to <paramref name="max"/> and fills it.</summary>
    public void SetMaxHealth(int max)
    {
        if (slider == null)
        {
            return;
        }

        slider.MaxValue = max;
        slider.Value = max;
    }

    /// <summary>Sets the hunger bar's range to <paramref name="max"/> and fills it.</summary>
    public void HungerSetter(int max)
    {
        if (hungerSlider == null)
        {
            return;
        }

        hungerSlider.MaxValue = max;
        hungerSlider.Value = max;
    }

    /// <summary>Adds to the hunger, never past the bar's maximum.</summary>
    public void HungerValue(int val)
    {
        if (hungerSlider == null)
        {
            return;
        }

        var value = hungerSlider.Value + val;
        hungerSlider.Value = value > hungerSlider.MaxValue ? hungerSlider.MaxValue : value;
    }

    /// <summary>Moves the health bar to <paramref name="health"/> over half a second.</summary>
    public void SetHealth(int health)
    {
        if (slider != null)
        {
            Tweens.Of(Host).Value(slider, health, 0.5f);
        }
    }
}
