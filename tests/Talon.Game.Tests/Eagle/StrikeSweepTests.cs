/*
 * Checks whom the eagle's forward sweep damages. Build makes a scene with a Player at the origin
 * and prey 3 m ahead, optionally with an agent on the prey and a rock between them. The tests step
 * the host and read the damage from the agent and the last one damaged from the sweep; the caller
 * disposes the host.
 */
using System.Numerics;
using Talon.Engine.Ai;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Game.Eagle;
using Xunit;

namespace Talon.Game.Tests.Eagle;

public sealed class StrikeSweepTests
{
    private static (GameHost Host, Player Sweep, GameObject Target) Build(bool ai, bool obstacle)
    {
        var host = new GameHost();
        Physics.Install(host);
        Player sweep = null!;
        GameObject target = null!;
        host.Scenes.Register("s", scene =>
        {
            var eagle = scene.CreateObject("eagle");
            eagle.Layer = Layers.Player;
            sweep = eagle.AddComponent<Player>();
            sweep.m_MaxDistance = 5f;
            var body = eagle.AddComponent<Rigidbody>();
            // Without this the eagle would fall during the steps and the sweep would leave the
            // prey's height.
            body.UseGravity = false;
            eagle.AddComponent<SphereCollider>().Radius = 0.3f;

            target = scene.CreateObject("prey");
            target.Layer = Layers.Prey;
            target.Transform.Position = new Vector3(0f, 0f, 3f);
            var c = target.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = 0.5f;
            if (ai)
            {
                // Disabled, so the prey doesn't walk out of the sweep, yet it still takes damage.
                target.AddComponent<AiAgent>().Enabled = false;
            }

            if (obstacle)
            {
                var rock = scene.CreateObject("rock");
                // The box fills z 1.7 to 1.9, ahead of the prey's near side at 2.5, so the sweep
                // meets it first.
                rock.Transform.Position = new Vector3(0f, 0f, 1.8f);
                rock.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
            }
        });
        host.Start("s");
        return (host, sweep, target);
    }

    [Fact]
    public void An_animal_held_in_the_sweep_for_ten_steps_takes_200_damage_with_ten_numbers()
    {
        var (host, sweep, target) = Build(ai: true, obstacle: false);
        using var _ = host;
        host.Step(10, 0.02f);
        var agent = target.GetComponent<AiAgent>()!;
        // Ten steps at 20 damage each: a hit lands every step, with no pause between hits.
        Assert.Equal(200, agent.DamageTaken);
        Assert.Equal(10, agent.HitsTaken);
        Assert.Equal(TargetKind.Player, agent.LastAttackerKind);
        Assert.False(agent.LastCritical);
        Assert.Same(agent, sweep.LastDamaged);
        Assert.Equal(10, CombatText.Of(target.Scene).ShownCount);
    }

    [Theory]
    [InlineData(false, false)] // no AI: never damaged
    [InlineData(true, true)] // behind an obstacle
    public void Only_the_first_thing_met_with_an_agent_is_damaged(bool ai, bool obstacle)
    {
        var (host, sweep, target) = Build(ai, obstacle);
        using var _ = host;
        host.Step(5, 0.02f);
        // The sweep did meet something in both cases, so the lack of damage doesn't come from a
        // miss.
        Assert.True(sweep.m_HitDetect);
        Assert.Null(sweep.LastDamaged);
        // Prey with no agent has no damage to read and counts as zero.
        Assert.Equal(0, target.GetComponent<AiAgent>()?.DamageTaken ?? 0);
    }
}
