using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Engine.UI;

/// <summary>An on-screen button of the touch controls: holds a named virtual button ("Fire1", "Jump") while pressed.</summary>
public sealed class OnScreenButton : Component, IPointerTarget
{
    /// <summary>The virtual button it holds.</summary>
    public string ButtonName { get; set; } = "Fire1";

    /// <summary>True while the finger is on it.</summary>
    public bool IsHeld { get; private set; }

    bool IPointerTarget.AcceptsPointer => IsActiveAndEnabled;

    void IPointerTarget.PointerDown(Vector2 position) => Set(true);

    void IPointerTarget.PointerDrag(Vector2 position)
    {
    }

    void IPointerTarget.PointerUp(Vector2 position, bool over) => Set(false);

    void IPointerTarget.PointerHover(bool over)
    {
    }

    /// <inheritdoc />
    protected override void OnDisable() => Set(false);

    private void Set(bool held)
    {
        IsHeld = held;
        var input = GameObject is null ? null : Host.GetService<InputState>();
        input?.SetVirtualButton(ButtonName, held);
    }
}
