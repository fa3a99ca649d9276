namespace Talon.Engine.Tweening;

/// <summary>
/// Something with a number a value tween can move. A slider declares it and already has the member
/// (<c>public float Value { get; set; }</c>), so <c>Tweens.Of(host).Value(slider, 100f, 3f, snapping: true)</c> works
/// without the tweening code knowing the UI. The setter should run the owner's usual change handling.
/// </summary>
public interface ITweenFloatTarget
{
    /// <summary>The value moved by the tween.</summary>
    float Value { get; set; }
}
