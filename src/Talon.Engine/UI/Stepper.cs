using System.Numerics;

namespace Talon.Engine.UI;

/// <summary>
/// A choice among a few named options shown one at a time ("Windowed" / "Borderless", "Off" / "On"): left and right
/// while focused step through them, Enter / gamepad A steps on, and a click steps back on the left quarter and on
/// everywhere else. Listeners run only when the choice really changes; the <see cref="ValueLabel"/> shows it.
/// </summary>
public sealed class Stepper : Selectable
{
    private string[] _options = [];
    private int _index;

    /// <summary>The listeners, given the new option's index.</summary>
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The options' names, in order.</summary>
    public string[] Options
    {
        get => _options;
        set
        {
            _options = value ?? [];
            Set(_index, notify: false);
            ShowValue();
        }
    }

    /// <summary>The chosen option's index; setting it runs the listeners when it changes.</summary>
    public int Index
    {
        get => _index;
        set => Set(value, notify: true);
    }

    /// <summary>The chosen option's name ("" without options).</summary>
    public string Text => _index < _options.Length ? _options[_index] : "";

    /// <summary>Whether stepping past the last option comes round to the first (and back).</summary>
    public bool Wraps { get; set; } = true;

    /// <summary>The label that shows the chosen option.</summary>
    public Label? ValueLabel { get; set; }

    /// <summary>Sets the choice without running the listeners (when loading a saved setting).</summary>
    public void SetIndexWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Steps one option on (+1) or back (-1), as a key press would.</summary>
    public void Step(int direction)
    {
        if (!IsActiveAndEnabled || !Interactable || _options.Length == 0)
        {
            return;
        }

        var next = _index + Math.Sign(direction);
        if (Wraps)
        {
            next = (next + _options.Length) % _options.Length;
        }

        if (Math.Clamp(next, 0, _options.Length - 1) != _index)
        {
            Ui?.PlayPressSound(own: null);
        }

        Set(next, notify: true);
    }

    internal override void Submit() => Step(1);

    internal override bool Move(Vector2 direction)
    {
        if (direction.X == 0f || !Interactable)
        {
            return false;
        }

        Step(MathF.Sign(direction.X) > 0f ? 1 : -1);
        return true;
    }

    internal override void OnPointerUp(Vector2 position, bool over)
    {
        if (over)
        {
            var rect = ScreenRect;
            Step(position.X < rect.X + rect.Width * 0.25f ? -1 : 1);
        }
    }

    private void Set(int index, bool notify)
    {
        var v = _options.Length == 0 ? 0 : Math.Clamp(index, 0, _options.Length - 1);
        if (v == _index)
        {
            return;
        }

        _index = v;
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void ShowValue()
    {
        if (ValueLabel != null)
        {
            ValueLabel.Text = Text;
        }
    }
}
