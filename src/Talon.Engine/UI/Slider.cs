using System.Numerics;

namespace Talon.Engine.UI;

/// <summary>
/// A left-to-right slider between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged with the pointer
/// or moved with left / right while focused. Listeners run only when the value really changes.
/// It moves its <see cref="FillRect"/> and <see cref="HandleRect"/> to show the value.
/// </summary>
public sealed class Slider : Selectable, Talon.Engine.Tweening.ITweenFloatTarget
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    /// <summary>The listeners, given the new value.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The lowest value.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The highest value.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set
        {
            _whole = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); setting it runs the listeners when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 to 1).</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Set(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), notify: true);
    }

    /// <summary>The bar that grows with the value (its right anchor follows the value).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The knob that slides with the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Sets the value without running the listeners (when loading a saved setting).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    internal override void OnPointerDown(Vector2 position) => DragTo(position);

    internal override void OnPointerDrag(Vector2 position) => DragTo(position);

    internal override bool Move(Vector2 direction)
    {
        if (direction.X == 0f || !Interactable)
        {
            return false;
        }

        var step = _whole ? 1f : (_max - _min) * 0.1f;
        Set(_value + MathF.Sign(direction.X) * step, notify: true);
        return true;
    }

    internal void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }

        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    private void DragTo(Vector2 position)
    {
        var rect = ScreenRect;
        if (rect.Width <= 0f)
        {
            return;
        }

        NormalizedValue = (position.X - rect.X) / rect.Width;
    }

    private void Set(float value, bool notify)
    {
        var v = float.IsFinite(value) ? value : _min;
        v = _max >= _min ? Math.Clamp(v, _min, _max) : _min;
        if (_whole)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            v = Math.Clamp(v, MathF.Ceiling(_min), MathF.Max(MathF.Ceiling(_min), MathF.Floor(_max)));
        }

        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
