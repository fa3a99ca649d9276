using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Game.Animation;

namespace Talon.Game.Tests.Animation;

public sealed class PreyAnimatorTests
{
    private const float Dt = 1f / 60f;

    public static TheoryData<PreyBodyPlan, string[]> Plans => new()
    {
        { PreyBodyPlan.FourLegged, ["Body", "Head", "Tail", "LegFL", "LegFR", "LegBL", "LegBR"] },
        { PreyBodyPlan.TwoLeggedBird, ["Body", "Head", "Tail", "LegL", "LegR", "WingL", "WingR"] },
        { PreyBodyPlan.FlyingBird, ["Body", "Head", "Tail", "WingL", "WingR", "LegL", "LegR"] },
        { PreyBodyPlan.Fish, ["Body", "Head", "Tail", "FinL", "FinR"] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Each_body_plan_idles_walks_runs_grazes_and_dies(PreyBodyPlan plan, string[] parts)
    {
        Assert.Empty(PreyAnimator.ControllerFor(plan).Validate());
        using var host = new GameHost();
        Animator animator = null!;
        host.Scenes.Register("t", scene =>
        {
            var prey = scene.CreateObject("prey");
            var body = scene.CreateObject("Body", prey.Transform);
            foreach (var part in parts[1..])
            {
                scene.CreateObject(part, body.Transform);
            }

            animator = PreyAnimator.Attach(prey, plan);
        });
        host.Start("t");
        host.Step(1, Dt);
        Assert.Equal(parts.Length, animator.BoundPartCount);
        Assert.Equal("Idle", animator.GetCurrentClipName());

        animator.SetFloat(PreyAnimator.Speed, PreyAnimator.WalkSpeed);
        host.Step(1, Dt);
        Assert.Equal("Walk", animator.GetCurrentClipName());
        animator.SetFloat(PreyAnimator.Speed, 6f);
        host.Step(1, Dt);
        Assert.Equal("Run", animator.GetCurrentClipName());

        animator.SetFloat(PreyAnimator.Speed, 0f);
        animator.SetBool(PreyAnimator.Graze, true);
        host.Step(30, Dt);
        Assert.Equal("Graze", animator.GetCurrentClipName());

        animator.SetTrigger(PreyAnimator.Death);
        host.Step(120, Dt);
        Assert.Equal("Death", animator.GetCurrentClipName());
        var pose = animator.GameObject.Transform.Find("Body")!.LocalRotation;
        host.Step(30, Dt);
        Assert.Equal(pose, animator.GameObject.Transform.Find("Body")!.LocalRotation); // holds the last pose
    }
}
