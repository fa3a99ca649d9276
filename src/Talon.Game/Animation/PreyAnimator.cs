using Talon.Engine.Animation;
using Talon.Engine.Core;

namespace Talon.Game.Animation;

/// <summary>
/// The prey's animation controllers, one shared asset per body plan. Whoever moves the prey (the AI) writes
/// <see cref="Speed"/> every frame; <see cref="Graze"/> lowers the head to feed while it stands; <see cref="Death"/>
/// plays the death clip from any state and holds its last pose. Clips: "Idle", "Walk", "Run", "Graze", "Death"
/// (for flying birds "Run" is flight; for fish every gait is swimming).
/// </summary>
public static class PreyAnimator
{
    /// <summary>Float: ground speed in metres per second (idle at 0, walking about 1.2, running from about 4).</summary>
    public const string Speed = "Speed";

    /// <summary>Bool: feeding while standing still.</summary>
    public const string Graze = "Graze";

    /// <summary>Trigger: the prey dies.</summary>
    public const string Death = "Death";

    /// <summary>Speed at which the walk plays alone.</summary>
    public const float WalkSpeed = 1.2f;

    /// <summary>Speed at which the run plays alone.</summary>
    public const float RunSpeed = 4f;

    private static readonly Lazy<AnimatorController>[] Shared =
    [
        new(() => Create(PreyBodyPlan.FourLegged)),
        new(() => Create(PreyBodyPlan.TwoLeggedBird)),
        new(() => Create(PreyBodyPlan.FlyingBird)),
        new(() => Create(PreyBodyPlan.Fish)),
    ];

    /// <summary>The shared controller of a body plan.</summary>
    public static AnimatorController ControllerFor(PreyBodyPlan plan) => Shared[(int)plan].Value;

    /// <summary>Adds (or reuses) an animator on a prey model with its plan's controller; prey are moved by their AI, so root motion stays off.</summary>
    public static Animator Attach(GameObject prey, PreyBodyPlan plan)
    {
        var animator = prey.GetComponent<Animator>() ?? prey.AddComponent<Animator>();
        animator.Controller = ControllerFor(plan);
        animator.ApplyRootMotion = false;
        // The model is built: its parts are found now, not when the prey first shows.
        animator.BindParts();
        return animator;
    }

    /// <summary>Builds a fresh controller for a body plan.</summary>
    public static AnimatorController Create(PreyBodyPlan plan)
    {
        var (idle, walk, run, graze, death) = PreyClips.For(plan);
        var c = new AnimatorController($"Prey{plan}").AddFloat(Speed).AddBool(Graze).AddTrigger(Death);
        var layer = c.AddLayer("Base");
        var move = layer.AddState("Locomotion", new BlendTree("Locomotion", Speed).Add(idle, 0f).Add(walk, WalkSpeed).Add(run, RunSpeed));
        var feed = layer.AddState("Graze", graze);
        var dead = layer.AddState("Death", death);
        move.To(feed).When(AnimatorCondition.If(Graze)).When(AnimatorCondition.Less(Speed, 0.1f)).FadeOver(0.3f);
        feed.To(move).When(AnimatorCondition.IfNot(Graze)).FadeOver(0.25f);
        feed.To(move).When(AnimatorCondition.Greater(Speed, 0.2f)).FadeOver(0.2f);
        layer.FromAnyState(dead).When(AnimatorCondition.If(Death)).FadeOver(0.1f);
        return c;
    }
}
