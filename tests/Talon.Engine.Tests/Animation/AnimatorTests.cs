/*
 * Runs an Animator through real host steps and checks the state names, triggers, part rotations
 * and root motion that come out; blend tree weights and controller validation are checked
 * directly, without a host. A scenario on a host makes its controller with MakeController or by
 * hand, gives it to Build, which starts a scene with a model and its child parts, then sets
 * parameters and steps in units of Dt. Expected states follow from step counts, so clip lengths,
 * fade times and Dt belong together: changing one moves the step on which a transition falls. The
 * test that called Build disposes the host through a using local.
 */
using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// One second is 20 steps, so the 0.5 s jump takes 10 of them and a 0.1 s fade takes 2.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>Idle (looping) -> Jump on a trigger; Idle -> Walk while "Walking"; Jump -> Idle at its end; Walk lifts the body by root motion.</summary>
    private static AnimatorController MakeController()
    {
        var idle = new AnimationClip("IdleClip", 1f, loop: true);
        idle.Track("Head").Key(0f, 0, 0, 0).Key(0.5f, 20, 0, 0);
        var jump = new AnimationClip("JumpClip", 0.5f, loop: false);
        jump.Track("Leg").Key(0f, 0, 0, 0).Key(0.5f, 90, 0, 0);
        var walk = new AnimationClip("WalkClip", 1f, loop: true);
        walk.Track("Leg").Key(0f, 30, 0, 0).Key(0.5f, -30, 0, 0);
        // The root travels 2 units along the model's own Z in one loop, so half a loop is worth 1
        // unit.
        walk.RootKey(1f, new Vector3(0f, 0f, 2f));

        var controller = new AnimatorController("test").AddTrigger("Jump").AddBool("Walking").AddFloat("Speed");
        var layer = controller.AddLayer("Base");
        var idleState = layer.AddState("Idle", idle);
        var jumpState = layer.AddState("Jump", jump);
        var walkState = layer.AddState("Walk", walk);
        idleState.To(jumpState).When(AnimatorCondition.If("Jump")).FadeOver(0f);
        idleState.To(walkState).When(AnimatorCondition.If("Walking")).FadeOver(0.1f);
        walkState.To(idleState).When(AnimatorCondition.IfNot("Walking")).FadeOver(0.1f);
        jumpState.To(idleState).AtExitTime(1f).FadeOver(0f);
        // A wiring mistake stops the test here, before it can look like a playback failure in the
        // assertions further on.
        Assert.Empty(controller.Validate());
        return controller;
    }

    /// <summary>
    /// The scene callback fills the captured locals, so they hold null until the scene has been
    /// built by Start. Parts become children of the model, in place before the Animator is added.
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (GameHost Host, Animator Animator, GameObject Model) Build(AnimatorController controller, params string[] parts)
    {
        var host = new GameHost();
        Animator animator = null!;
        GameObject model = null!;
        host.Scenes.Register("t", scene =>
        {
            model = scene.CreateObject("Model");
            foreach (var part in parts)
            {
                scene.CreateObject(part, model.Transform);
            }

            animator = model.AddComponent<Animator>();
            animator.Controller = controller;
        });
        host.Start("t");
        return (host, animator, model);
    }

    [Fact]
    public void Trigger_bool_and_exit_time_drive_the_states()
    {
        var (host, animator, _) = Build(MakeController(), "Head", "Leg");
        using var _host = host;
        host.Step(2, Dt);
        Assert.Equal("Idle", animator.GetCurrentStateName());

        animator.SetTrigger("Jump");
        // One step is enough because this transition has a fade of 0, and taking it uses up the
        // trigger.
        host.Step(1, Dt);
        Assert.Equal("Jump", animator.GetCurrentStateName());
        Assert.False(animator.IsTriggerSet("Jump"));

        // The jump lasts 0.5 s, then the exit time hands back to Idle.
        host.Step(9, Dt);
        Assert.Equal("Jump", animator.GetCurrentStateName());
        host.Step(1, Dt);
        Assert.Equal("Idle", animator.GetCurrentStateName());

        animator.SetBool("Walking", true);
        // The first step starts the 0.1 s fade, during which the clip being left is still the one
        // reported. Two more steps finish the fade, and the walk clip takes its place.
        host.Step(1, Dt);
        Assert.True(animator.IsInTransition());
        Assert.Equal("IdleClip", animator.GetCurrentClipName());
        host.Step(2, Dt);
        Assert.Equal("WalkClip", animator.GetCurrentClipName());
        animator.SetBool("Walking", false);
        // Three steps again: one to start the fade back and two to complete it.
        host.Step(3, Dt);
        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void Trigger_set_during_a_cross_fade_waits_until_it_can_be_used()
    {
        var (host, animator, _) = Build(MakeController(), "Leg");
        using var _host = host;
        animator.SetBool("Walking", true);
        host.Step(1, Dt);
        animator.SetBool("Walking", false);
        // Walk has no transition to Jump, so the trigger has to outlive the fade and the return to
        // Idle before anything can use it.
        animator.SetTrigger("Jump");
        host.Step(3, Dt);
        // Either answer is right here: the trigger is still waiting or it has just been used. What
        // must not happen is that it vanishes without a jump.
        Assert.True(animator.IsTriggerSet("Jump") || animator.GetCurrentStateName() == "Jump");
        host.Step(6, Dt);
        // Nine steps have passed since the trigger was set. That is 0.45 s, less than the 0.5 s
        // jump, so a jump begun anywhere in that time can't have ended yet.
        Assert.Equal("Jump", animator.GetCurrentStateName());
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void Root_motion_moves_the_object_only_when_on(bool on, float expectedForward)
    {
        var (host, animator, model) = Build(MakeController(), "Leg");
        using var _host = host;
        model.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f); // facing +X
        animator.ApplyRootMotion = on;
        // Play enters Walk directly, but without this flag the IfNot transition would lead back to
        // Idle and cut the root motion short.
        animator.SetBool("Walking", true);
        animator.Play("Walk");
        host.Step(20, Dt); // one full second of the walk loop
        // The clip moves 2 units along local Z; with the model turned 90 degrees that becomes
        // world X, and Z stays at 0.
        Assert.Equal(expectedForward, model.Transform.Position.X, 2);
        Assert.Equal(0f, model.Transform.Position.Z, 2);
        // The delta is reported with ApplyRootMotion off as well, so other code can still read it.
        Assert.NotEqual(Vector3.Zero, animator.RootMotionDelta);
    }

    [Fact]
    public void Root_motion_goes_to_a_receiver_when_there_is_one()
    {
        var (host, animator, model) = Build(MakeController(), "Leg");
        using var _host = host;
        var receiver = model.AddComponent<Receiver>();
        animator.ApplyRootMotion = true;
        animator.SetBool("Walking", true);
        animator.Play("Walk");
        host.Step(10, Dt);
        // A receiver on the same object takes over the motion: it is handed the delta, and the
        // transform is left where it was.
        Assert.Equal(Vector3.Zero, model.Transform.Position);
        // Ten steps are half a loop, so half of the 2 units should have arrived.
        Assert.Equal(1f, receiver.Total.Z, 2);
    }

    [Fact]
    public void Pose_turns_named_parts_from_their_bind_pose_and_skips_missing_ones()
    {
        var controller = MakeController();
        // Without its exit transition Jump stays current after its end, so the last key can be
        // observed instead of Idle's pose.
        controller.Layers[0].FindState("Jump")!.Transitions.Clear();
        var (host, animator, model) = Build(controller, "Leg"); // no "Head" on this model
        using var _host = host;
        var leg = model.Transform.Find("Leg")!;
        leg.LocalRotation = EulerMath.FromEuler(0f, 45f, 0f);
        // The leg was turned after the scene had started, so the binding is redone to make the 45
        // degree yaw the new bind pose. The jump clip's rotation is then measured from there.
        animator.Rebind();
        // Idle's clip has a Head track, but this model has no such part. It is left out of the
        // count and causes no failure.
        Assert.Equal(1, animator.BoundPartCount);
        animator.SetTrigger("Jump");
        host.Step(11, Dt); // through the whole jump, holding its last key of 90 degrees
        // Order matters: the key's 90 degrees are applied within the bind pose's frame, so
        // swapping the factors gives a different rotation.
        var expected = EulerMath.FromEuler(0f, 45f, 0f) * EulerMath.FromEuler(90f, 0f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, leg.LocalRotation)) > 0.999f);
    }

    /// <summary>
    /// Smoothstep is 3t² − 2t³; at t = 0.25 that is 0.1875 − 0.03125 = 0.15625. The linear track
    /// gives t itself.
    /// </summary>
    [Theory]
    [InlineData(false, 0.15625f)] // eased: smoothstep of a quarter
    [InlineData(true, 0.25f)]
    public void A_track_eases_between_keys_unless_it_is_linear(bool linear, float expected)
    {
        var clip = new AnimationClip("Move", 1f, loop: false);
        var track = clip.Track("Part").Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, 0f, 90f), new Vector3(0f, 1f, 0f));
        track.Linear = linear;
        var controller = new AnimatorController("t");
        controller.AddLayer("Base").AddState("Move", clip);
        var (host, _, model) = Build(controller, "Part");
        using var _host = host;

        host.Step(5, Dt); // a quarter of the clip
        var part = model.Transform.Find("Part")!;
        // The float argument is a tolerance, not a number of decimals.
        Assert.Equal(expected, part.LocalPosition.Y, 0.01f);
        // Rotation and position share the same easing, so the expected turn is 90 degrees times
        // the same fraction: about 14 degrees eased, 22.5 linear.
        var turned = Quaternion.Dot(part.LocalRotation, EulerMath.FromEuler(0f, 0f, 90f * expected));
        Assert.True(MathF.Abs(turned) > 0.9999f, $"turned {EulerMath.ToEuler(part.LocalRotation)}");
    }

    [Fact]
    public void Disabling_the_object_resets_states_and_parameters()
    {
        var (host, animator, model) = Build(MakeController(), "Leg");
        using var _host = host;
        animator.SetBool("Walking", true);
        // One step starts the fade and two finish it, so Walk is fully current before the reset.
        // Otherwise finding Idle afterwards would prove little.
        host.Step(5, Dt);
        model.SetActive(false);
        model.SetActive(true);
        // No step lies between the reactivation and this check, so the reset can't depend on a
        // later update.
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.False(animator.GetBool("Walking"));
    }

    /// <summary>
    /// The last row lies well past the second child's point at (1, 0). Its weight must stay at 1
    /// and not grow with the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(1f, 0f, 1)]
    [InlineData(0f, -1f, 2)]
    [InlineData(5f, 0f, 1)]
    public void BlendTree_2D_gives_a_child_full_weight_at_and_beyond_its_point(float x, float y, int dominant)
    {
        var tree = new BlendTree("Fly", "X", "Y")
            .Add(new AnimationClip("a", 1f, true), 0f, 0f)
            .Add(new AnimationClip("b", 1f, true), 1f, 0f)
            .Add(new AnimationClip("c", 1f, true), 0f, -1f);
        Span<float> w = stackalloc float[3];
        tree.Weights(x, y, w);
        Assert.Equal(1f, w[0] + w[1] + w[2], 4);
        Assert.Equal(1f, w[dominant], 3);
    }

    [Fact]
    public void BlendTree_1D_mixes_neighbours_linearly()
    {
        var tree = new BlendTree("Move", "Speed").Add(new AnimationClip("idle", 1f, true), 0f)
            .Add(new AnimationClip("walk", 1f, true), 1f).Add(new AnimationClip("run", 1f, true), 3f);
        Span<float> w = stackalloc float[3];
        // Speed 2 lies halfway between walk at 1 and run at 3: (2 − 1) / (3 − 1) = 0.5 for each,
        // and idle gets nothing. The tree has one parameter, so the second value is passed as 0.
        tree.Weights(2f, 0f, w);
        Assert.Equal(0f, w[0], 4);
        Assert.Equal(0.5f, w[1], 4);
        Assert.Equal(0.5f, w[2], 4);
    }

    [Fact]
    public void Validate_names_broken_conditions()
    {
        var controller = new AnimatorController("bad").AddFloat("F");
        var layer = controller.AddLayer("Base");
        var a = layer.AddState("A", null);
        var b = layer.AddState("B", null);
        // Three transitions with a different flaw each: a parameter that doesn't exist, a float
        // tested as if it were a bool, and one with neither a condition nor an exit time.
        a.To(b).When(AnimatorCondition.If("Missing"));
        b.To(a).When(AnimatorCondition.If("F"));
        a.To(b);
        var problems = controller.Validate();
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("'Missing'"));
    }

    [Fact]
    public void A_looping_states_exit_time_is_checked_once_per_loop()
    {
        var spin = new AnimationClip("Spin", 1f, loop: true);
        var stop = new AnimationClip("Stop", 1f, loop: true);
        var controller = new AnimatorController("loop").AddBool("Done");
        var layer = controller.AddLayer("Base");
        var spinning = layer.AddState("Spinning", spin);
        // Both the condition and the exit time must hold. The exit point at 0.5 comes round once
        // per loop, so a condition that turns true at 0.7 has to wait until 1.5.
        spinning.To(layer.AddState("Stopped", stop)).When(AnimatorCondition.If("Done")).AtExitTime(0.5f).FadeOver(0f);
        var (host, animator, _) = Build(controller);
        using var _host = host;
        host.Step(14, Dt); // 0.7 of the first loop: past this loop's exit point
        animator.SetBool("Done", true);
        host.Step(15, Dt); // 1.45
        Assert.Equal("Spinning", animator.GetCurrentStateName());
        host.Step(2, Dt); // 1.55: the exit point of the second loop has passed
        Assert.Equal("Stopped", animator.GetCurrentStateName());
    }

    [Fact]
    public void An_upper_layer_overrides_only_the_parts_its_clip_moves()
    {
        var walk = new AnimationClip("Walk", 1f, loop: true);
        walk.Track("Leg").Key(0f, 40, 0, 0);
        // The base layer moves the head too, holding it at 0 degrees, so the nod has something to
        // override.
        walk.Track("Head").Key(0f, 0, 0, 0);
        var nod = new AnimationClip("Nod", 1f, loop: true);
        nod.Track("Head").Key(0f, 30, 0, 0);
        var controller = new AnimatorController("layers").AddTrigger("Nod");
        controller.AddLayer("Base").AddState("Walk", walk);
        var upper = controller.AddLayer("Gestures");
        var rest = upper.AddState("Empty", null);
        var nodding = upper.AddState("Nod", nod);
        upper.FromAnyState(nodding).When(AnimatorCondition.If("Nod")).FadeOver(0f);
        var (host, animator, model) = Build(controller, "Head", "Leg");
        using var _host = host;
        animator.SetTrigger("Nod");
        host.Step(2, Dt);
        Assert.Equal("Nod", animator.GetCurrentStateName(1));
        AssertTurned(EulerMath.FromEuler(30f, 0f, 0f), model.Transform.Find("Head")!.LocalRotation);
        AssertTurned(EulerMath.FromEuler(40f, 0f, 0f), model.Transform.Find("Leg")!.LocalRotation);

        animator.SetLayerWeight(1, 0.5f);
        host.Step(1, Dt);
        // At half weight the head lies midway between the base layer's 0 degrees and the nod's 30.
        AssertTurned(EulerMath.FromEuler(15f, 0f, 0f), model.Transform.Find("Head")!.LocalRotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.9999 allows about 1.6 degrees of difference.
    /// </summary>
    private static void AssertTurned(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");

    /// <summary>
    /// Adds up the deltas it is given, so a test can compare the whole distance and not a single
    /// step's share.
    /// </summary>
    private sealed class Receiver : Component, IRootMotionReceiver
    {
        public Vector3 Total;

        public void OnRootMotion(Vector3 worldDelta, float deltaTime) => Total += worldDelta;
    }
}
