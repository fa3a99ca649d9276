using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Game.Art;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;

namespace Talon.Game.Eagle;

/// <summary>
/// The attack and the eating sequence. Each is a small step object kept by the eagle and used again by the next
/// attack or meal, so neither costs anything when it starts; a second attack started while the first still runs gets
/// an object of its own. Their steps and waits are those of the sequences as written out in order.
/// </summary>
public partial class HarpyEagleCharacterScript
{
    // PERF: one of each kept for the next attack or meal; a second started while the first still runs makes its own.
    private Pool<AttackSteps> _attacks = null!;
    private Pool<EatingSteps> _meals = null!;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _attacks = new Pool<AttackSteps>(() => new AttackSteps(this), ahead: 1, keep: 1);
        _meals = new Pool<EatingSteps>(() => new EatingSteps(this), ahead: 1, keep: 1);
        SpeedTexts.PrepareUpTo(FastestPrepared);

        // PERF: the attack ends through a delayed call by name, whose delegate would be made on the first call: made now.
        Host.Scheduler.PrepareInvoke(this, nameof(AttackEnd));
    }

    /// <summary>The timed attack: 0.2 s run-in, the impulse and levelling, 0.4 s, then the end 1 s later.</summary>
    public IEnumerator<Wait> Ataack(Vector3 dir)
    {
        var steps = _attacks.Take();
        steps.Begin(dir);
        return steps;
    }

    /// <summary>The eating sequence after landing: 4.4 s from landing to take-off; the kill counts at 3.4 s.</summary>
    public IEnumerator<Wait> Eating()
    {
        var steps = _meals.Take();
        steps.Begin();
        return steps;
    }

    // The attack's steps.
    private void AttackRunIn()
    {
        attack = true;
        attackCam?.SetActive(true);
        follCam?.SetActive(false);
    }

    private void AttackImpulse(Vector3 dir)
    {
        if (harpyEagleRigid != null)
        {
            _velocityBeforeImpulse = harpyEagleRigid.Velocity;
            harpyEagleRigid.AddImpulse(dir * 30f);
            _impulseLive = true;
            _impulseStepped = false;
        }

        Transform.LocalEulerAngles = new Vector3(0f, Transform.LocalEulerAngles.Y, 0f);
        _aiming = false;
    }

    // How far in front of the eagle's centre the back of its meal lies: just under the front toes.
    private const float MealBackReach = 0.14f;

    // The meal's steps: settle the prey in the beak, eat, eat again, count the kill, take off.
    private void EatingSettle(PlayerHealth p, GameObject prey)
    {
        prey.Transform.SetParent(p.EatTransform, worldPositionStays: true);
        prey.SetActive(true);
        foreach (var dummy in p.dummyanimals)
        {
            dummy?.SetActive(false);
        }

        eat = true;
        speedParticles?.SetActive(false);
        follCam?.SetActive(false);
        EatCam?.SetActive(true);
        p.arrow?.SetActive(false);
        prey.Layer = Layers.IgnoreRaycast;
        PlaceAt(prey, p.EatTransform);
        if (prey.GetComponent<Enemy>() is { } enemy && p.EatTransform != null)
        {
            // Dead on its side across the eagle's front, its back under the front toes.
            var back = Transform.Position + Transform.Forward * MealBackReach;
            CarriedPrey.LayDown(prey, enemy.animal, back with { Y = p.EatTransform.Position.Y });
        }
    }

    private void EatingFirstBite(PlayerHealth p, GameObject prey)
    {
        PlaceAt(prey, p.EatTransform);
        trackPadPanel?.SetActive(false);
        Eat();
    }

    private void EatingSecondBite(PlayerHealth p)
    {
        HealParticles?.SetActive(true);
        Eat();
        p.arrow?.SetActive(false);
    }

    private void EatingKill(PlayerHealth p, GameObject prey)
    {
        trackPadPanel?.SetActive(true);
        p.arrow?.SetActive(false);
        var enemy = prey.GetComponent<Enemy>();
        p.bars?.HungerValue(enemy != null && PreyKinds.TryGet(enemy.animal, out var kind) ? kind.Meal : 50);
        p.picked = false;
        enemy?.Death();
        Destroy(prey);
        follCam?.SetActive(true);
        EatCam?.SetActive(false);
    }

    private void EatingTakeOff()
    {
        Soaring();
        eat = false;
    }

    private sealed class AttackSteps(HarpyEagleCharacterScript owner) : StepSequence
    {
        private HarpyEagleCharacterScript Owner { get; } = owner;

        private Vector3 _dir;

        public void Begin(Vector3 dir)
        {
            _dir = dir;
            Restart();
        }

        protected override bool Step(int step, out Wait wait)
        {
            switch (step)
            {
                case 0:
                    Owner.AttackRunIn();
                    wait = Wait.ForSeconds(0.2f);
                    return true;
                case 1:
                    Owner.AttackImpulse(_dir);
                    wait = Wait.ForSeconds(0.4f);
                    return true;
                default:
                    Owner.Invoke(nameof(AttackEnd), 1f);
                    wait = default;
                    return false;
            }
        }

        protected override void Release() => Owner._attacks.Return(this);
    }

    private sealed class EatingSteps(HarpyEagleCharacterScript owner) : StepSequence
    {
        private HarpyEagleCharacterScript Owner { get; } = owner;

        private PlayerHealth? _health;
        private GameObject? _prey;

        public void Begin() => Restart();

        protected override bool Step(int step, out Wait wait)
        {
            switch (step)
            {
                case 0:
                    _health = PlayerHealth.instance!;
                    _prey = _health.PickedObj!;
                    Owner.EatingSettle(_health, _prey);
                    wait = Wait.ForSeconds(0.4f);
                    return true;
                case 1:
                    Owner.EatingFirstBite(_health!, _prey!);
                    wait = Wait.ForSeconds(1f);
                    return true;
                case 2:
                    Owner.EatingSecondBite(_health!);
                    wait = Wait.ForSeconds(2f);
                    return true;
                case 3:
                    Owner.EatingKill(_health!, _prey!);
                    wait = Wait.ForSeconds(1f);
                    return true;
                default:
                    Owner.EatingTakeOff();
                    wait = default;
                    return false;
            }
        }

        protected override void Release()
        {
            _health = null;
            _prey = null;
            Owner._meals.Return(this);
        }
    }
}
