using Talon.Engine.Core;

namespace Talon.Engine.Physics;

/// <summary>Steps the active scene's physics world once per fixed step, after the physics-step hooks.</summary>
internal sealed class PhysicsStepSystem : IFrameSystem
{
    public void Run(GameHost host, FramePhase phase)
    {
        if (phase != FramePhase.PhysicsStep)
        {
            return;
        }

        host.Scenes.ActiveScene.TryGetService<PhysicsWorld>()?.Step(host.Time.FixedDeltaTime);
    }
}
