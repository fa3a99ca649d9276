using System.Numerics;

namespace Talon.Engine.Animation;

/// <summary>
/// Implemented by a component on the animated object that wants to apply root motion itself (for example to move
/// a physics body instead of the transform). When one is present the animator hands it each frame's movement and
/// leaves the transform alone.
/// </summary>
public interface IRootMotionReceiver
{
    /// <summary>The world-space movement of this frame's root motion over <paramref name="deltaTime"/> scaled seconds.</summary>
    void OnRootMotion(Vector3 worldDelta, float deltaTime);
}
