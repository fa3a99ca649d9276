using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Core;
using static Talon.Game.Animation.Poses;

namespace Talon.Game.Animation;

/// <summary>
/// The giant tortoise's animation controller: "Speed" (float, metres per second) blends a slow diagonal leg walk in
/// from the idle, "Defend" (bool) pulls head and legs into the shell, "Eat" (bool) lowers the head to crop the grass.
/// </summary>
public static class TortoiseAnimator
{
    /// <summary>Speed at which the walk plays alone.</summary>
    public const float WalkSpeed = 0.25f;

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    /// <summary>The shared controller.</summary>
    public static AnimatorController Controller => Shared.Value;

    /// <summary>Adds (or reuses) an animator on a tortoise model with the shared controller; the character moves it, so root motion stays off.</summary>
    public static Animator Attach(GameObject tortoise)
    {
        var animator = tortoise.GetComponent<Animator>() ?? tortoise.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.ApplyRootMotion = false;
        return animator;
    }

    /// <summary>Builds a fresh controller.</summary>
    public static AnimatorController Create()
    {
        var c = new AnimatorController("GiantTortoise").AddFloat("Speed").AddBool("Defend").AddBool("Eat");
        var layer = c.AddLayer("Base");
        var move = layer.AddState("Locomotion", new BlendTree("Locomotion", "Speed").Add(Idle(), 0f).Add(Walk(), WalkSpeed));
        var defend = layer.AddState("Defend", Defend());
        var eat = layer.AddState("Eat", Eat());
        move.To(defend).When(AnimatorCondition.If("Defend")).FadeOver(0.4f);
        defend.To(move).When(AnimatorCondition.IfNot("Defend")).FadeOver(0.8f);
        move.To(eat).When(AnimatorCondition.If("Eat")).FadeOver(0.5f);
        eat.To(move).When(AnimatorCondition.IfNot("Eat")).FadeOver(0.5f);
        return c;
    }

    private static AnimationClip Idle()
    {
        var c = new AnimationClip("Idle", 5f, loop: true);
        Path(c, "Head", (0f, E(0f, 0f, 0f)), (1.5f, E(-6f, 25f, 0f)), (2.5f, E(-6f, 25f, 0f)), (4f, E(0f, -15f, 0f)));
        Swing(c, "Body", E(0f, 0f, 0f), E(0.5f, 0f, 0f), bob: new Vector3(0f, 0.004f, 0f));
        return c;
    }

    /// <summary>A slow diagonal walk: front-left with back-right, the shell rocking from side to side.</summary>
    private static AnimationClip Walk()
    {
        var c = new AnimationClip("Walk", 1.8f, loop: true);
        Swing(c, "LegFL", E(0f, 0f, 0f), E(20f, 0f, 0f), bob: new Vector3(0f, 0.02f, 0f));
        Swing(c, "LegBR", E(0f, 0f, 0f), E(20f, 0f, 0f), bob: new Vector3(0f, 0.02f, 0f));
        Swing(c, "LegFR", E(0f, 0f, 0f), E(20f, 0f, 0f), phase: 0.5f, bob: new Vector3(0f, 0.02f, 0f));
        Swing(c, "LegBL", E(0f, 0f, 0f), E(20f, 0f, 0f), phase: 0.5f, bob: new Vector3(0f, 0.02f, 0f));
        Swing(c, "Body", E(0f, 0f, 0f), E(0f, 0f, 3f), phase: 0.25f, bob: new Vector3(0f, 0.012f, 0f));
        Swing(c, "Head", E(-4f, 0f, 0f), E(3f, 4f, 0f), phase: 0.5f, cycles: 2, bob: new Vector3(0f, 0f, 0.02f));
        return c;
    }

    private static AnimationClip Defend()
    {
        var c = new AnimationClip("Defend", 1f, loop: true);
        Hold(c, "Head", E(10f, 0f, 0f), new Vector3(0f, -0.06f, -0.32f));
        Hold(c, "LegFL", E(-10f, 0f, 0f), new Vector3(0.08f, 0.14f, -0.04f));
        Hold(c, "LegFR", E(-10f, 0f, 0f), new Vector3(-0.08f, 0.14f, -0.04f));
        Hold(c, "LegBL", E(10f, 0f, 0f), new Vector3(0.08f, 0.14f, 0.04f));
        Hold(c, "LegBR", E(10f, 0f, 0f), new Vector3(-0.08f, 0.14f, 0.04f));
        Hold(c, "Body", E(0f, 0f, 0f), new Vector3(0f, -0.14f, 0f));
        return c;
    }

    private static AnimationClip Eat()
    {
        var c = new AnimationClip("Eat", 2.2f, loop: true);
        Path(c, "Head", (0f, E(30f, 0f, 0f)), (0.5f, E(42f, 5f, 0f)), (0.8f, E(30f, 0f, 0f)), (1.4f, E(42f, -5f, 0f)), (1.8f, E(30f, 0f, 0f)));
        Hold(c, "Body", E(4f, 0f, 0f));
        return c;
    }
}
