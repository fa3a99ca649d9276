using System.Numerics;

namespace Talon.Engine.UI;

/// <summary>A control that takes the pointer: pressed on it, dragged, released.</summary>
internal interface IPointerTarget
{
    /// <summary>Whether it takes presses now (active and interactable).</summary>
    bool AcceptsPointer { get; }

    void PointerDown(Vector2 position);

    void PointerDrag(Vector2 position);

    /// <summary>The press ended; <paramref name="over"/> is true when the pointer was still over this control.</summary>
    void PointerUp(Vector2 position, bool over);

    void PointerHover(bool over);
}
