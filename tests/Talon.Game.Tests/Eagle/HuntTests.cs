/*
 * Plays the hunt from strike to outcome: catching, carrying, landing, eating, delivery at a nest,
 * flying through rings, and the memory cost of a strike. Tests place motionless prey or triggers
 * while the scene is built, park the eagle, and then move one object onto the other, so that
 * contact happens at a chosen moment. Health tells what the talons hold, Character tells whether
 * an attack or a meal is running, and Objective keeps the counts, so most outcomes are read from
 * more than one of them.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Run state")]
public sealed class HuntTests
{
    /// <summary>Flies up, then parks the eagle at <paramref name="at"/> facing +Z, hovering still.</summary>
    private static void Park(EagleFixture f, Vector3 at)
    {
        // Take-off has to end before the eagle is placed, or it would carry on moving it.
        f.FlyUp();
        var c = f.Character;
        f.Eagle.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        c.upDown = 0f;
        c.forwardSpeed = 0f;
        c.meanForwardSpeed = 0f;
        c.Body!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// A tap takes two frames, 0.04 s, so two in a row fall well inside the double-tap time.
    /// </summary>
    private static void Tap(EagleFixture f)
    {
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Step();
    }

    /// <summary>
    /// Follows one hunt in order, with each stage starting from the state the last one left. The
    /// objective asks for the same species as the prey, so the meal counts as a kill.
    /// </summary>
    [Theory]
    [InlineData(AnimalType.goat)]
    [InlineData(AnimalType.agouti)]
    public void A_scripted_hunt_catches_carries_lands_eats_and_counts_the_kill(AnimalType kind)
    {
        GameObject prey = null!;
        using var f = EagleFixture.Create(new Vector3(0f, 2f, -30f),
            (scene, fx) => prey = EagleFixture.Prey(scene, kind, new Vector3(0f, 0f, 2.5f), ai: false),
            o => (o.type, o.animalToKill, o.totalKill) = (ObjectiveType.kill, kind, 5));
        // The prey is 2.2 below and 2.5 ahead, about 3.33 away and so inside the reach of 3.5.
        Park(f, new Vector3(0f, 2.2f, 0f));
        // Hunger starts at 40 and is kept from falling, so the 90 checked later shows that the
        // meal adds exactly 50.
        f.Hud.HungerBar.Value = 40f;
        f.Health.notDecreasing = true;
        f.Step(3);
        Assert.Same(prey, f.Controls.target);
        Assert.Equal(0.5f, f.Host.Time.TimeScale); // slow motion near prey
        Assert.True(f.Controls.targetImg!.ActiveSelf);

        // Park left both speeds at 0. They are set together so that the eagle does not decay to a
        // slower cruise on its way to the prey.
        f.Character.forwardSpeed = f.Character.meanForwardSpeed = 3f;
        Tap(f);
        Tap(f);
        Assert.Contains("Dubble tap", f.Log.Lines);
        Assert.Contains("calse", f.Log.Lines);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.True(f.Character.attack);
        f.StepUntil(() => f.Health.picked, 100);
        Assert.Same(prey, f.Health.PickedObj);
        // A catch hides the animal itself and shows a carried model in its place. The species
        // value is the index, so the order of dummyanimals must match AnimalType.
        Assert.False(prey.ActiveSelf);
        Assert.True(f.Health.dummyanimals[(int)kind].ActiveSelf);
        Assert.True(f.Hud.PreyCaught.ActiveSelf);
        Assert.Equal(1, f.Health.VibrateCount);
        f.StepSeconds(0.5f);
        var animator = f.Eagle.GetComponent<Talon.Engine.Animation.Animator>()!;
        Assert.Equal("Carrying", animator.GetCurrentStateName(2));

        // Keep low: carried for more than 3 s within reach of the ground, the eagle lands.
        f.Character.meanForwardSpeed = 1.5f;
        var landedAfter = 0f;
        // Each frame pushes the eagle back down to 2.5 if it has climbed higher, since landing
        // needs the ground within reach. The carrying time is noted before the condition is
        // returned, so it includes the frame on which eating starts.
        f.StepUntil(() =>
        {
            var p = f.Eagle.Transform.Position;
            if (p.Y > 2.5f)
            {
                f.Eagle.Transform.Position = p with { Y = 2.5f };
            }

            landedAfter = f.Health.pickedTime;
            return f.Character.eat;
        }, 400);
        Assert.True(landedAfter > 3f, $"landed after {landedAfter} s of carrying");
        f.StepSeconds(0.5f);
        // Landed, the feet are the eagle's again; the meal lies dead on its side before it.
        Assert.Equal("Empty", animator.GetCurrentStateName(2));
        var lying = prey.Transform.Find("Body")!;
        // The Y part of the body's own up axis is 1 when the animal stands and near 0 when it lies
        // on its side.
        Assert.InRange(Vector3.Transform(Vector3.UnitY, lying.Rotation).Y, -0.2f, 0.2f);
        Assert.True(Vector3.Dot(prey.Transform.Position - f.Eagle.Transform.Position, f.Eagle.Transform.Forward) > 0f);
        Assert.True(f.Character.isGrounded);
        Assert.Equal(0, f.Objective.Killed);
        // Eating began 0.5 s ago. At 3.3 s the kill is not yet counted and the track pad is still
        // hidden; at 3.5 s both have changed, so the meal ends between the two.
        f.StepSeconds(2.8f);
        Assert.Equal(0, f.Objective.Killed);
        Assert.False(f.Character.trackPadPanel!.ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.Equal(1, f.Objective.Killed);
        Assert.True(f.Character.trackPadPanel!.ActiveSelf);
        Assert.Equal(90f, f.Hud.HungerBar.Value);
        Assert.False(f.Health.picked);
        Assert.NotNull(f.Host.Find("Meat"));
        Assert.True(prey.IsDestroyed);
        Assert.True(f.Character.eat);
        // The eat flag outlasts the kill. About a second later it clears and the eagle takes off
        // again.
        f.StepSeconds(1.05f);
        Assert.False(f.Character.eat);
        Assert.True(f.Character.soaring);
    }

    /// <summary>
    /// The attack lasts between 1.5 and 1.7 s. The goat waits far away until that time has passed,
    /// so only the late contact can catch it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.7f, false)]
    public void Contact_inside_the_attack_window_catches(float after, bool caught)
    {
        GameObject goat = null!;
        using var f = EagleFixture.Create(new Vector3(0f, 2f, -30f),
            (scene, fx) => goat = EagleFixture.Prey(scene, AnimalType.goat, new Vector3(30f, 0f, 30f), ai: false));
        Park(f, new Vector3(0f, 20f, 0f));
        // Attack needs a transform to aim at, and any object that is not prey will do, so the
        // strike itself catches nothing.
        var dummy = f.Host.Find("GameManager")!.Transform;
        f.Character.Attack(new Vector3(0f, 0f, 0.01f), dummy);
        f.StepSeconds(after);
        // Both sides are negated, so this says that the attack is still running exactly when a
        // catch is expected.
        Assert.Equal(!caught, !f.Character.attack);
        goat.Transform.Position = f.Eagle.Transform.Position;
        f.Step(3);
        Assert.Equal(caught, f.Health.picked);
    }

    [Fact]
    public void A_catch_needs_a_running_attack_and_empty_talons()
    {
        GameObject a = null!, b = null!;
        using var f = EagleFixture.Create(new Vector3(0f, 2f, -30f), (scene, fx) =>
        {
            a = EagleFixture.Prey(scene, AnimalType.rabbit, new Vector3(30f, 0f, 30f), ai: false);
            b = EagleFixture.Prey(scene, AnimalType.chicken, new Vector3(-30f, 0f, 30f), ai: false);
        });
        Park(f, new Vector3(0f, 20f, 0f));
        a.Transform.Position = f.Eagle.Transform.Position;
        f.Step(3);
        Assert.False(f.Health.picked); // no attack
        // Taking the rabbit away and stepping ends the first contact, so the next move begins a
        // new one, this time with an attack running.
        a.Transform.Position = new Vector3(30f, 0f, 30f);
        f.Step(2);
        f.Character.attack = true;
        a.Transform.Position = f.Eagle.Transform.Position;
        f.Step(3);
        Assert.Same(a, f.Health.PickedObj);
        b.Transform.Position = f.Eagle.Transform.Position;
        f.Step(3);
        Assert.Same(a, f.Health.PickedObj); // already carrying
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void Delivery_at_the_nest_drops_the_prey_and_counts_a_drop_but_not_without_prey()
    {
        GameObject goat = null!, nest = null!;
        using var f = EagleFixture.Create(new Vector3(0f, 2f, -30f), (scene, fx) =>
        {
            goat = EagleFixture.Prey(scene, AnimalType.goat, new Vector3(30f, 0f, 30f), ai: false);
            // The objective already exists here, because the fixture runs this callback at the end
            // of its build.
            nest = scene.CreateObject("Nest", fx.Objective.Transform);
            nest.Tag = "drop";
            nest.Transform.Position = new Vector3(-40f, 20f, 0f);
            nest.AddComponent<Drop>();
            var t = nest.AddComponent<Talon.Engine.Physics.SphereCollider>();
            t.IsTrigger = true;
            t.Radius = 1f;
        }, o =>
        {
            o.type = ObjectiveType.feed;
            o.totalDrop = 2;
        });
        Park(f, new Vector3(0f, 20f, 0f));
        // Brings the nest to the parked eagle for an arrival with empty talons, which must not
        // count. It is then moved away so that the second arrival is a new contact.
        nest.Transform.Position = f.Eagle.Transform.Position;
        f.Step(3);
        Assert.Equal(0, f.Objective.dropped);
        Assert.False(f.Health.dropped);
        nest.Transform.Position = new Vector3(-40f, 20f, 0f);
        f.Character.attack = true;
        goat.Transform.Position = f.Eagle.Transform.Position;
        f.Step(3);
        // A catch needs a running attack, so ending it keeps the released goat, still close to the
        // eagle, from being caught again.
        f.Character.attack = false;
        Assert.True(f.Health.picked);
        nest.Transform.Position = f.Eagle.Transform.Position;
        f.Step(3);
        Assert.Equal(1, f.Objective.dropped);
        Assert.True(f.Health.dropped);
        Assert.False(f.Health.picked);
        Assert.Null(f.Health.PickedObj);
        Assert.True(goat.ActiveSelf);
        Assert.Equal(Talon.Engine.Physics.Layers.IgnoreRaycast, goat.Layer);
        // With the prey released, no carried model may stay visible in the talons.
        Assert.All(f.Health.dummyanimals, d => Assert.False(d.ActiveSelf));
        Assert.Same(f.Objective.Transform, goat.Transform.Parent);

        // It gained one body and one half-unit box, switched on, and drops.
        var bodies = new List<Talon.Engine.Physics.Rigidbody>();
        goat.GetComponents(bodies);
        var body = Assert.Single(bodies);
        Assert.True(body.IsActiveAndEnabled);
        var boxes = new List<Talon.Engine.Physics.BoxCollider>();
        goat.GetComponents(boxes);
        var box = Assert.Single(boxes);
        Assert.True(box.IsActiveAndEnabled);
        Assert.Equal(new Vector3(0.5f), box.Size);
        var dropFrom = goat.Transform.Position.Y;
        // The steps cover 0.4 s. Free fall at Earth gravity would be about 0.8, so 0.1 is a loose
        // bound that still proves the body moves.
        f.Step(20);
        Assert.True(goat.Transform.Position.Y < dropFrom - 0.1f);
    }

    [Fact]
    public void Flying_through_a_ring_counts_it_and_the_ring_looks_at_the_eagle()
    {
        GameObject ring = null!;
        using var f = EagleFixture.Create(new Vector3(0f, 2f, -30f), (scene, fx) =>
        {
            ring = scene.CreateObject("Ring", fx.Objective.Transform);
            ring.Tag = "checkpoint";
            ring.Transform.Position = new Vector3(40f, 20f, 0f);
            ring.AddComponent<Checkpoint>();
            var t = ring.AddComponent<Talon.Engine.Physics.SphereCollider>();
            t.IsTrigger = true;
            t.Radius = 1.5f;
        }, o =>
        {
            o.type = ObjectiveType.checkpoint;
            o.totalCheckPoint = 2;
        });
        Park(f, new Vector3(0f, 20f, 0f));
        Assert.Same(f.Eagle, ring.GetComponent<Checkpoint>()!.player);
        // The offset of 0.5 is well inside the ring's radius of 1.5, so the two overlap at once.
        ring.Transform.Position = f.Eagle.Transform.Position + new Vector3(0f, 0f, 0.5f);
        f.Step(3);
        Assert.Equal(1, f.Objective.CheckPointCollected);
        Assert.False(ring.ActiveSelf);
        var burst = f.Host.Find("checkpoint burst")!;
        Assert.True(burst.ActiveSelf);

        // The burst goes after 0.8 s, and the next ring shows the same one again where the eagle is then.
        f.StepSeconds(0.85f);
        Assert.False(burst.ActiveSelf);
        // A new X makes the second burst distinguishable from the first, which appeared near X 0.
        f.Eagle.Transform.Position = new Vector3(5f, 20f, 0f);
        ring.Transform.Position = f.Eagle.Transform.Position + new Vector3(0f, 0f, 0.5f);
        // Collecting the ring switched it off, so it has to be active again before it can count a
        // second time.
        ring.SetActive(true);
        f.Step(3);
        Assert.Equal(2, f.Objective.CheckPointCollected);
        Assert.True(burst.ActiveSelf);
        Assert.Equal(5f, burst.Transform.Position.X, 0.5f);
    }

    [Fact]
    public void A_strike_after_the_first_allocates_nothing()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 2f, -30f));
        var aim = f.Host.Find("GameManager")!.Transform;
        Park(f, new Vector3(0f, 20f, 0f));
        // Starts from the same pose and runs past the end of the attack, so both strikes do the
        // same work and leave no attack running.
        void Strike()
        {
            f.Eagle.Transform.SetPositionAndRotation(new Vector3(0f, 20f, 0f), Quaternion.Identity);
            f.Character.Attack(new Vector3(0f, 0f, 0.01f), aim);
            f.StepSeconds(1.7f);
            Assert.False(f.Character.attack);
        }

        // The first strike may allocate for things made once, such as compiled methods and reused
        // objects, so it stays outside the measurement.
        Strike();
        // The memory sink stores log lines, which would count as allocations of the strike.
        f.Host.Log.RemoveSink(f.Log);
        // Counts this thread only, so allocations on other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Strike();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
