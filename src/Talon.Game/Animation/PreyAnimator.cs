using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;

namespace Talon.Game.Animation;

/// <summary>
/// The prey's animation controllers, one shared asset per kind: the kinds of a body plan share its gaits, and each
/// falls in death as its own body does. Whoever moves the prey (the AI) writes <see cref="Speed"/> every frame;
/// <see cref="Graze"/> lowers the head to feed while it stands; <see cref="Death"/> plays the death clip from any
/// state and holds its last pose. Clips: "Idle", "Walk", "Run", "Graze", "Death"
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

    // The clips a body plan's kinds share, made once.
    private static readonly Lazy<(AnimationClip Idle, AnimationClip Walk, AnimationClip Run, AnimationClip Graze)>[] PlanClips =
    [
        new(() => PreyClips.For(PreyBodyPlan.FourLegged)),
        new(() => PreyClips.For(PreyBodyPlan.TwoLeggedBird)),
        new(() => PreyClips.For(PreyBodyPlan.FlyingBird)),
        new(() => PreyClips.For(PreyBodyPlan.Fish)),
    ];

    // One controller per kind (each dies as its own body falls), made the first time the kind is asked for.
    private static readonly Lazy<AnimatorController>?[] Shared = ForEveryKind();

    /// <summary>The shared controller of a prey kind.</summary>
    public static AnimatorController ControllerFor(AnimalType kind) =>
        (uint)kind < (uint)Shared.Length && Shared[(int)kind] is { } shared
            ? shared.Value
            : throw new ArgumentOutOfRangeException(nameof(kind), kind, "There is no prey kind with this number.");

    /// <summary>Adds (or reuses) an animator on a prey model with its kind's controller; prey are moved by their AI, so root motion stays off.</summary>
    public static Animator Attach(GameObject prey, AnimalType kind)
    {
        var animator = prey.GetComponent<Animator>() ?? prey.AddComponent<Animator>();
        animator.Controller = ControllerFor(kind);
        animator.ApplyRootMotion = false;
        // The model is built: its parts are found now, not when the prey first shows.
        animator.BindParts();
        return animator;
    }

    /// <summary>Builds a fresh controller for a prey kind: its body plan's gaits and its own death.</summary>
    public static AnimatorController Create(AnimalType kind)
    {
        var plan = PreyKinds.Of(kind).Clips;
        var (idle, walk, run, graze) = PlanClips[(int)plan].Value;
        var death = PreyClips.Death(kind);
        var c = new AnimatorController($"Prey {kind}").AddFloat(Speed).AddBool(Graze).AddTrigger(Death);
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

    private static Lazy<AnimatorController>?[] ForEveryKind()
    {
        var max = 0;
        foreach (var row in PreyKinds.All)
        {
            max = Math.Max(max, (int)row.Kind);
        }

        var shared = new Lazy<AnimatorController>?[max + 1];
        foreach (var row in PreyKinds.All)
        {
            var kind = row.Kind;
            shared[(int)kind] = new(() => Create(kind));
        }

        return shared;
    }
}
