using Talon.Engine.Animation;
using Talon.Engine.Core;

namespace Talon.Game.Animation;

/// <summary>
/// The eagle's animation controller asset: the parameters the eagle's script writes and the states they lead to.
/// </summary>
/// <remarks>
/// <para>Base layer. The bird starts perched ("Perch"). "IsSoaring" true takes off: "TakeOff" (a climbing flap whose
/// root motion lifts the body 1.6 m), then "HoverOnce", then "GlideForward", then "Fly", a blend tree on "Forward"
/// (x) and "UpDown" (y): gliding at no thrust, beating wings with thrust (faster when climbing or running), wings
/// tucked in a dive, an upright back-flap when "Forward" is negative. "Landing" true from flight plays "Land" (its
/// root motion settles the body 0.9 m down onto the ground), then "Perch"; "Crouch" crouches while perched; "Eat"
/// tears at the prey while perched. "Attack" in flight plays "Strike" (talons forward) and returns to "Fly".
/// "IsSoaring" true while already flying goes through "HoverOnce" and "GlideForward" again, so a take-off always
/// ends. The bool "attckk" is declared for the script to clear; no transition reads it.</para>
/// <para>Actions layer, over the base: the one-line triggers ("JumpLeftFoot", "Hit", "SitDown", "StandUp", "Down",
/// "Rebirth", "Grooming", "Attack2", "Call") each play a short gesture on the parts it moves, then fade back.</para>
/// <para>Carry layer, on top: "Carrying" true holds the legs down round the prey in the talons.</para>
/// <para>Root motion should be on when the eagle starts (<see cref="Attach"/> does it) so the first take-off lifts it;
/// the eagle's script turns it off once "HoverOnce" plays and on again when it lands.</para>
/// </remarks>
public static class EagleAnimator
{
    /// <summary>Float: run speed × forward input.</summary>
    public const string Forward = "Forward";

    /// <summary>Float: vertical steering, −1 dive to +1 climb.</summary>
    public const string UpDown = "UpDown";

    /// <summary>Float: the body's vertical velocity while thrusting, else 0.</summary>
    public const string UpVelocity = "UpVelocity";

    /// <summary>Bool: a take-off is under way.</summary>
    public const string IsSoaring = "IsSoaring";

    /// <summary>Bool: landed (to eat).</summary>
    public const string Landing = "Landing";

    /// <summary>Bool: crouching while perched.</summary>
    public const string Crouch = "Crouch";

    /// <summary>Trigger: the strike of an attack.</summary>
    public const string Attack = "Attack";

    /// <summary>Bool: cleared by the eagle's script at the end of an attack.</summary>
    public const string Attckk = "attckk";

    /// <summary>Trigger: a hop on the left foot.</summary>
    public const string JumpLeftFoot = "JumpLeftFoot";

    /// <summary>Trigger: a flinch.</summary>
    public const string Hit = "Hit";

    /// <summary>Trigger: settle down low.</summary>
    public const string SitDown = "SitDown";

    /// <summary>Trigger: rise from sitting.</summary>
    public const string StandUp = "StandUp";

    /// <summary>Trigger: a bow of the head.</summary>
    public const string Down = "Down";

    /// <summary>Trigger: wings thrown open.</summary>
    public const string Rebirth = "Rebirth";

    /// <summary>Trigger: preening under the left wing.</summary>
    public const string Grooming = "Grooming";

    /// <summary>Trigger: a snap of the beak.</summary>
    public const string Attack2 = "Attack2";

    /// <summary>Trigger: the call, head up and beak open.</summary>
    public const string Call = "Call";

    /// <summary>Bool: flying with prey in the talons (the carry layer holds the legs down round it).</summary>
    public const string Carrying = "Carrying";

    /// <summary>Trigger: tear at the prey once.</summary>
    public const string Eat = "Eat";

    /// <summary>The clip whose playing starts the flight model.</summary>
    public const string HoverOnceClip = "HoverOnce";

    /// <summary>The clip whose start ends the take-off.</summary>
    public const string GlideForwardClip = "GlideForward";

    /// <summary>Every one-line gesture trigger, in the order of the script's actions.</summary>
    public static readonly string[] GestureTriggers = [JumpLeftFoot, Hit, SitDown, StandUp, Down, Rebirth, Grooming, Attack2, Call];

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    /// <summary>One shared copy of the asset (animators keep their own state).</summary>
    public static AnimatorController Controller => Shared.Value;

    /// <summary>Adds (or reuses) the eagle's animator on <paramref name="eagle"/>, with this controller and root motion on.</summary>
    public static Animator Attach(GameObject eagle)
    {
        var animator = eagle.GetComponent<Animator>() ?? eagle.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.ApplyRootMotion = true;
        return animator;
    }

    /// <summary>Builds a fresh copy of the asset.</summary>
    public static AnimatorController Create()
    {
        var c = new AnimatorController("HarpyEagle")
            .AddFloat(Forward).AddFloat(UpDown).AddFloat(UpVelocity)
            .AddBool(IsSoaring).AddBool(Landing).AddBool(Crouch).AddTrigger(Attack).AddBool(Attckk)
            .AddTrigger(Eat).AddBool(Carrying);
        foreach (var trigger in GestureTriggers)
        {
            c.AddTrigger(trigger);
        }

        var glide = EagleClips.Glide();
        var flap = EagleClips.Flap("Flap", 0.6f, 55f);
        var climb = EagleClips.Flap("FlapClimb", 0.45f, 65f);
        var dive = EagleClips.Dive();
        var fly = new BlendTree("Fly", Forward, UpDown)
            .Add(glide, 0f, 0f).Add(glide, 0f, 1f)
            .Add(flap, 1f, 0f).Add(climb, 1f, 1f).Add(EagleClips.Flap("FlapFast", 0.4f, 60f), 2f, 0f)
            .Add(dive, 0f, -1f).Add(dive, 1f, -1f)
            .Add(EagleClips.BackFlap(), -1f, 0f);

        var layer = c.AddLayer("Base");
        var perch = layer.AddState("Perch", EagleClips.Perch());
        var crouch = layer.AddState("Crouch", EagleClips.Crouch());
        var eat = layer.AddState("Eat", EagleClips.Eat());
        var takeOff = layer.AddState("TakeOff", EagleClips.TakeOff());
        var hover = layer.AddState("HoverOnce", EagleClips.HoverOnce());
        var glideForward = layer.AddState("GlideForward", EagleClips.GlideForward());
        var flight = layer.AddState("Fly", fly);
        var land = layer.AddState("Land", EagleClips.Land());
        var strike = layer.AddState("Strike", EagleClips.Strike());

        foreach (var grounded in new[] { perch, crouch, eat, land })
        {
            grounded.To(takeOff).When(AnimatorCondition.If(IsSoaring)).FadeOver(0.1f);
        }

        perch.To(crouch).When(AnimatorCondition.If(Crouch)).FadeOver(0.25f);
        crouch.To(perch).When(AnimatorCondition.IfNot(Crouch)).FadeOver(0.25f);
        perch.To(eat).When(AnimatorCondition.If(Eat)).FadeOver(0.1f);
        crouch.To(eat).When(AnimatorCondition.If(Eat)).FadeOver(0.1f);
        eat.To(perch).AtExitTime(1f).FadeOver(0.15f);
        land.To(perch).AtExitTime(1f).FadeOver(0.2f);

        takeOff.To(hover).AtExitTime(0.95f).FadeOver(0.1f);
        hover.To(glideForward).AtExitTime(0.95f).FadeOver(0.1f);
        glideForward.To(land).When(AnimatorCondition.If(Landing)).FadeOver(0.2f);
        glideForward.To(strike).When(AnimatorCondition.If(Attack)).FadeOver(0.05f);
        glideForward.To(flight).AtExitTime(1f).FadeOver(0.2f);

        flight.To(land).When(AnimatorCondition.If(Landing)).FadeOver(0.2f);
        flight.To(strike).When(AnimatorCondition.If(Attack)).FadeOver(0.05f);
        flight.To(hover).When(AnimatorCondition.If(IsSoaring)).FadeOver(0.15f);
        strike.To(land).When(AnimatorCondition.If(Landing)).FadeOver(0.2f);
        strike.To(flight).AtExitTime(1f).FadeOver(0.2f);

        var actions = c.AddLayer("Actions");
        var idle = actions.AddState("Empty", null);
        foreach (var trigger in GestureTriggers)
        {
            var gesture = actions.AddState(trigger, EagleClips.Gesture(trigger));
            actions.FromAnyState(gesture).When(AnimatorCondition.If(trigger)).FadeOver(0.1f);
            gesture.To(idle).AtExitTime(1f).FadeOver(0.2f);
        }

        // Over the flight poses: the legs held down and forward, talons closed on the carried prey's back.
        var carry = c.AddLayer("Carry");
        var free = carry.AddState("Empty", null);
        var holding = carry.AddState("Carrying", EagleClips.Carry());
        free.To(holding).When(AnimatorCondition.If(Carrying)).FadeOver(0.2f);
        holding.To(free).When(AnimatorCondition.IfNot(Carrying)).FadeOver(0.15f);

        return c;
    }
}
