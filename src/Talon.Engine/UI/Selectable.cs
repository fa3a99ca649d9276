using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>
/// A control the player can press with the pointer or reach with the arrow keys / D-pad (buttons, sliders).
/// It tints its <see cref="TargetGraphic"/> by state with its <see cref="Look"/>.
/// </summary>
public abstract class Selectable : Component, IPointerTarget
{
    private Graphic? _target;
    private bool _targetSet;

    /// <summary>Whether the control answers the player; when false it still blocks the pointer but does nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The tints per state.</summary>
    public SelectableLook Look { get; set; } = SelectableLook.Default;

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GetComponent<Graphic>();
        set
        {
            _target = value;
            _targetSet = true;
        }
    }

    /// <summary>The state the control shows now.</summary>
    public SelectableState State =>
        !Interactable ? SelectableState.Disabled :
        IsHeld ? SelectableState.Pressed :
        IsHovered || IsFocused ? SelectableState.Highlighted :
        SelectableState.Normal;

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while the control is held down by the pointer.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>True while the control has the keyboard / gamepad focus.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The rectangle of the control in pixels at the last layout pass.</summary>
    public ScreenRect ScreenRect => GetComponent<RectTransform>()?.ScreenRect ?? TargetGraphic?.ScreenRect ?? default;

    bool IPointerTarget.AcceptsPointer => IsActiveAndEnabled && Interactable;

    internal UiSystem? Ui => GameObject is null ? null : Host.GetService<UiSystem>();

    void IPointerTarget.PointerDown(Vector2 position)
    {
        IsHeld = true;
        OnPointerDown(position);
    }

    void IPointerTarget.PointerDrag(Vector2 position) => OnPointerDrag(position);

    void IPointerTarget.PointerUp(Vector2 position, bool over)
    {
        IsHeld = false;
        OnPointerUp(position, over);
    }

    void IPointerTarget.PointerHover(bool over) => IsHovered = over;

    /// <summary>Enter / gamepad A while focused.</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>An arrow / D-pad press while focused; true when the control used it (a slider's left and right).</summary>
    internal virtual bool Move(Vector2 direction) => false;

    internal virtual void OnPointerDown(Vector2 position)
    {
    }

    internal virtual void OnPointerDrag(Vector2 position)
    {
    }

    internal virtual void OnPointerUp(Vector2 position, bool over)
    {
    }

    internal void ApplyLook()
    {
        var target = TargetGraphic;
        if (target != null)
        {
            target.Tint = Look.For(State);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        IsHovered = false;
        IsHeld = false;
        var target = TargetGraphic;
        if (target != null)
        {
            target.Tint = null;
        }
    }
}
