using Talon.Engine.Ai;
using Talon.Engine.Core;
using Talon.Engine.Physics;

namespace Talon.Game.Eagle;

/// <summary>
/// The eagle's strike sweep: every physics step a box the size of the eagle's scale is swept forwards, and an
/// AI-driven animal met first takes 20 damage with a floating number. No cooldown.
/// </summary>
public class Player : Component
{
    /// <summary>Damage of one sweep hit.</summary>
    public const int StrikeDamage = 20;

    /// <summary>Length of the sweep.</summary>
    public float m_MaxDistance;

    /// <summary>Whether the last sweep hit anything.</summary>
    public bool m_HitDetect;

    /// <summary>What the last sweep hit.</summary>
    public RaycastHit m_Hit;

    /// <summary>The agent damaged by the most recent hit.</summary>
    public AiAgent? LastDamaged;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        var world = PhysicsWorld.Of(GameObject);
        m_HitDetect = world.BoxCast(Transform.Position, Transform.LocalScale * 0.5f, Transform.Forward, out m_Hit, Transform.Rotation,
            m_MaxDistance, ~(1 << Layers.IgnoreRaycast));
        if (!m_HitDetect)
        {
            return;
        }

        var agent = m_Hit.GameObject?.GetComponent<AiAgent>();
        if (agent == null)
        {
            return;
        }

        LastDamaged = agent;
        var at = agent.HitPoint ?? agent.Transform;
        CombatText.Of(GameObject.Scene).Show(StrikeDamage, at.Position, false, false, false);
        agent.Damage(StrikeDamage, TargetKind.Player, Transform.Root, 400f, false);
    }
}
