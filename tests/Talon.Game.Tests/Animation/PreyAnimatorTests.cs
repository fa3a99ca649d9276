/*
 * Runs one animal of each body plan through its whole set of animations and checks the clip
 * reported at each stage. The test validates the controller for the kind, builds a matching
 * hierarchy of named parts, attaches the animator and then steers it by speed, a graze flag and a
 * death trigger. The stages share one animator, so their order matters, and death comes last
 * because its pose has to hold.
 */
using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Game.Animation;
using Talon.Game.LevelFlow;

namespace Talon.Game.Tests.Animation;

public sealed class PreyAnimatorTests
{
    private const float Dt = 1f / 60f;

    // One kind of each body plan.
    public static TheoryData<AnimalType, string[]> Plans => new()
    {
        { AnimalType.rabbit, ["Body", "Head", "Tail", "LegFL", "LegFR", "LegBL", "LegBR"] },
        { AnimalType.chicken, ["Body", "Head", "Tail", "LegL", "LegR", "WingL", "WingR"] },
        { AnimalType.crow, ["Body", "Head", "Tail", "WingL", "WingR", "LegL", "LegR"] },
        { AnimalType.brownFish, ["Body", "Head", "Tail", "FinL", "FinR"] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Each_body_plan_idles_walks_runs_grazes_and_dies(AnimalType kind, string[] parts)
    {
        Assert.Empty(PreyAnimator.ControllerFor(kind).Validate());
        using var host = new GameHost();
        Animator animator = null!;
        host.Scenes.Register("t", scene =>
        {
            var prey = scene.CreateObject("prey");
            var body = scene.CreateObject("Body", prey.Transform);
            // The first name in each row must be Body, since it is created above as the parent and
            // skipped here.
            foreach (var part in parts[1..])
            {
                scene.CreateObject(part, body.Transform);
            }

            animator = PreyAnimator.Attach(prey, kind);
        });
        host.Start("t");
        host.Step(1, Dt);
        // Each listed part has to be bound, Body included, so a misspelt or missing name in a row
        // shows up as a lower count.
        Assert.Equal(parts.Length, animator.BoundPartCount);
        Assert.Equal("Idle", animator.GetCurrentClipName());

        animator.SetFloat(PreyAnimator.Speed, PreyAnimator.WalkSpeed);
        host.Step(1, Dt);
        Assert.Equal("Walk", animator.GetCurrentClipName());
        animator.SetFloat(PreyAnimator.Speed, 6f);
        host.Step(1, Dt);
        Assert.Equal("Run", animator.GetCurrentClipName());

        // Speed returns to 0 first, so grazing starts from standing; half a second then covers the
        // change of state.
        animator.SetFloat(PreyAnimator.Speed, 0f);
        animator.SetBool(PreyAnimator.Graze, true);
        host.Step(30, Dt);
        Assert.Equal("Graze", animator.GetCurrentClipName());

        // The graze flag is still set, so death also has to win over grazing and not fall back to
        // it.
        animator.SetTrigger(PreyAnimator.Death);
        host.Step(120, Dt);
        Assert.Equal("Death", animator.GetCurrentClipName());
        // Taken two seconds after the trigger, when the clip should have ended. An exact match
        // half a second later shows that the pose neither loops nor drifts.
        var pose = animator.GameObject.Transform.Find("Body")!.LocalRotation;
        host.Step(30, Dt);
        Assert.Equal(pose, animator.GameObject.Transform.Find("Body")!.LocalRotation); // holds the last pose
    }
}
