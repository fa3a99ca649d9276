using Talon.Engine.Core;

namespace Talon.Engine.Physics;

/// <summary>Puts physics on a host: the active scene's world is then stepped inside every fixed step.</summary>
public static class Physics
{
    /// <summary>
    /// Registers the physics step with <paramref name="host"/> (once; later calls do nothing). Colliders and bodies
    /// call this themselves when they first become active, so a scene with physics objects needs no set-up.
    /// </summary>
    public static void Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetService<PhysicsStepSystem>() != null)
        {
            return;
        }

        var system = new PhysicsStepSystem();
        host.SetService(system);
        host.AddSystem(FramePhase.PhysicsStep, system);
    }

    /// <summary>True once <see cref="Install"/> has run on the host.</summary>
    public static bool IsInstalled(GameHost host) => host.GetService<PhysicsStepSystem>() != null;

    /// <summary>The physics world an object's colliders and bodies live in (the active scene's for kept objects).</summary>
    public static PhysicsWorld WorldOf(GameObject gameObject) => PhysicsWorld.Of(gameObject);
}
