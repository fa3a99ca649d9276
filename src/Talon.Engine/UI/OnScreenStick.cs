using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Engine.UI;

/// <summary>
/// The on-screen joystick: pressed inside its rectangle and dragged, it feeds two named axes (by default
/// "Horizontal" and "Vertical") with the knob's offset from the centre, up to <see cref="MovementRange"/> canvas
/// units for a full ±1; released, both fall back to 0. It moves its <see cref="Knob"/> with the finger.
/// </summary>
public sealed class OnScreenStick : Component, IPointerTarget
{
    private Vector2 _center;
    private bool _held;

    /// <summary>The axis fed with the horizontal offset.</summary>
    public string HorizontalAxis { get; set; } = InputBindings.Horizontal;

    /// <summary>The axis fed with the vertical offset.</summary>
    public string VerticalAxis { get; set; } = InputBindings.Vertical;

    /// <summary>Distance in canvas units that gives a full deflection.</summary>
    public float MovementRange { get; set; } = 60f;

    /// <summary>The knob moved with the finger (anchored at the stick's centre).</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>The deflection now, each axis from -1 to 1 (inside the unit circle).</summary>
    public Vector2 Value { get; private set; }

    bool IPointerTarget.AcceptsPointer => IsActiveAndEnabled;

    void IPointerTarget.PointerDown(Vector2 position)
    {
        _held = true;
        _center = GetComponent<RectTransform>()?.ScreenRect.Center ?? position;
        DragTo(position);
    }

    void IPointerTarget.PointerDrag(Vector2 position) => DragTo(position);

    void IPointerTarget.PointerUp(Vector2 position, bool over) => Release();

    void IPointerTarget.PointerHover(bool over)
    {
    }

    /// <inheritdoc />
    protected override void OnDisable() => Release();

    private void DragTo(Vector2 position)
    {
        if (!_held)
        {
            return;
        }

        var scale = GetComponent<RectTransform>()?.PixelScale ?? 1f;
        var range = MathF.Max(1e-3f, MovementRange * scale);
        var offset = position - _center;
        if (offset.Length() > range)
        {
            offset = Vector2.Normalize(offset) * range;
        }

        Set(offset / range, offset / scale);
    }

    private void Release()
    {
        _held = false;
        Set(Vector2.Zero, Vector2.Zero);
    }

    private void Set(Vector2 value, Vector2 knobUnits)
    {
        Value = value;
        if (Knob != null)
        {
            Knob.AnchoredPosition = knobUnits;
        }

        var input = GameObject is null ? null : Host.GetService<InputState>();
        input?.SetVirtualAxis(HorizontalAxis, value.X);
        input?.SetVirtualAxis(VerticalAxis, value.Y);
    }
}
