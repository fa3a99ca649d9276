/*
 * Checks the eagle's hunger and health, and how predators and grazers react to it. The tests build
 * a fixture 40 m up, set hunger, damage or position directly, step the simulation and read the
 * bar, the panels, the agents and the level's failed flag. The hunger test is one running story of
 * drain, revive offer, refill and second starvation, so its steps depend on their order.
 */
using System.Numerics;
using Talon.Engine.Ai;
using Talon.Engine.Core;
using Talon.Game.LevelFlow;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Run state")]
public sealed class VitalsTests
{
    [Fact]
    public void Hunger_drains_to_zero_in_333_seconds_offers_one_revive_and_a_second_starvation_fails_the_level()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 40f, 0f));
        var bar = f.Hud.HungerBar;
        f.Host.Step(1330, 0.25f); // 332.5 s
        Assert.False(f.RevivePanel.ActiveSelf);
        Assert.True(bar.Value > 0f && bar.Value < 1f);
        // Two more seconds bring the total to 334.5, just past the point where the bar runs out.
        f.Host.Step(8, 0.25f);
        Assert.Equal(0f, bar.Value);
        Assert.True(f.RevivePanel.ActiveSelf);
        Assert.True(f.Health.healtFail);
        // Closed by hand as a player would leave it; the bar stays empty for five more seconds,
        // and neither a new offer nor a failure may follow.
        f.RevivePanel.SetActive(false);
        f.Host.Step(20, 0.25f);
        Assert.False(f.RevivePanel.ActiveSelf); // offered once
        Assert.False(f.Gm.levelfailed);

        bar.Value = 100f; // the revive's refill
        // Speeds up the drain so that the refilled bar empties within the 15 seconds below.
        f.Health.hungerSpeed = 10f;
        f.Host.Step(60, 0.25f);
        Assert.True(f.Gm.levelfailed);
        Assert.False(f.RevivePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(21f, false)]
    [InlineData(20f, true)]
    public void The_low_hunger_warning_shows_at_twenty_or_less(float hunger, bool shown)
    {
        using var f = EagleFixture.Create(new Vector3(0f, 40f, 0f));
        f.Step();
        // Stops the drain, or the next step would pull 21 down and blur the exact limit.
        f.Health.hungerSpeed = 0f;
        f.Hud.HungerBar.Value = hunger;
        f.Step();
        Assert.Equal(shown, f.Hud.LowHungerWarning.ActiveSelf);
    }

    [Fact]
    public void In_the_timed_mode_hunger_never_drops_and_the_arrow_shows_from_the_start()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 40f, 0f), mode: 1);
        f.Step();
        Assert.True(f.Health.arrow!.ActiveSelf);
        f.Step(100);
        Assert.Equal(100f, f.Hud.HungerBar.Value);
    }

    [Fact]
    public void Damage_lowers_health_without_bound_and_every_hit_at_zero_raises_death_but_fails_the_level_once()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 40f, 0f));
        f.Step();
        var damaged = 0;
        var deaths = 0;
        f.Health.DamageEvent.AddListener(() => damaged++);
        f.Health.DeathEvent.AddListener(() => deaths++);
        f.Health.DamagePlayer(60);
        f.Health.DamagePlayer(60);
        f.Health.DamagePlayer(10);
        // Health goes from 100 to 40, -20 and -30. It isn't held at zero, and the second and third
        // hits each raise death, which makes three damage events and two deaths.
        Assert.Equal(-30, f.Health.CurrentHealth);
        Assert.Equal((3, 2), (damaged, deaths));
        Assert.True(f.Gm.levelfailed);
    }

    [Fact]
    public void A_wolf_strikes_an_eagle_that_lands_next_to_it_through_the_player_damage_hook()
    {
        GameObject wolf = null!;
        using var f = EagleFixture.Create(new Vector3(0f, 40f, 0f),
            (scene, fx) => wolf = EagleFixture.Prey(scene, AnimalType.wolf, new Vector3(3.37f, 0f, 3.29f)));
        f.FlyUp();
        var hook = f.Eagle.GetComponent<PlayerDamage>()!;
        Assert.Equal(0, hook.Hits);
        // The landed state is set by hand, without flying a landing, and the eagle is put 1 m from
        // the wolf on both X and Z.
        f.Character.isFlying = false;
        f.Character.isGrounded = true;
        f.Character.upDown = 0f;
        f.Eagle.Transform.Position = new Vector3(2.37f, 0.5f, 2.29f);
        f.StepSeconds(4f);
        Assert.True(hook.Hits >= 2);
        // Health must have dropped by exactly the hits the hook counted times the wolf's damage,
        // so no hit is lost or applied twice.
        Assert.Equal(100 - hook.Hits * wolf.GetComponent<AiAgent>()!.AttackDamage, f.Health.CurrentHealth);
    }

    [Theory]
    [InlineData(AnimalType.goat)]
    [InlineData(AnimalType.agouti)]
    public void A_grazer_flees_an_eagle_that_comes_close_and_low(AnimalType kind)
    {
        GameObject prey = null!;
        using var f = EagleFixture.Create(new Vector3(0f, 40f, 0f),
            (scene, fx) => prey = EagleFixture.Prey(scene, kind, new Vector3(0.37f, 0f, 5.29f)));
        f.FlyUp();
        // Three metres from the grazer and 2 m up.
        f.Eagle.Transform.Position = new Vector3(0.37f, 2f, 2.29f);
        f.Character.forwardSpeed = f.Character.meanForwardSpeed = 0f;
        f.Step(3);
        var agent = prey.GetComponent<AiAgent>()!;
        Assert.Equal(AgentState.Flee, agent.State);
        // Taken once the flight has begun, so the gain below is what one second of running adds.
        var before = Vector3.Distance(prey.Transform.Position, f.Eagle.Transform.Position);
        f.StepSeconds(1f);
        Assert.True(Vector3.Distance(prey.Transform.Position, f.Eagle.Transform.Position) > before + 1f);
        // The distance must grow along the ground; the prey may not leave height zero.
        Assert.Equal(0f, prey.Transform.Position.Y);
    }
}
