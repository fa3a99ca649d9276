/*
 * Drives the eagle's animation controller on a bare hierarchy of named parts and checks which
 * states and clips play, how the parts turn and how far root motion carries the body. Build makes
 * the rig, attaches the animator and starts the host. Tests then set parameters and step at 60
 * frames a second, some through Watch, which turns the frames into a list of clip changes. State
 * carries over between steps, so a second Watch in a test starts from wherever the first one
 * stopped.
 */
using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Game.Animation;

namespace Talon.Game.Tests.Animation;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another, which keeps the
/// allocation test below apart from others of its kind.
/// </summary>
[Collection("Allocation counts")]
public sealed class EagleAnimatorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The names and nesting matter: tests look parts up by paths such as Body/WingL, and the count
    /// of bound parts depends on them. The caller disposes the host.
    /// </summary>
    private static (GameHost Host, Animator Animator, GameObject Eagle) Build()
    {
        var host = new GameHost();
        Animator animator = null!;
        GameObject eagle = null!;
        host.Scenes.Register("t", scene =>
        {
            eagle = scene.CreateObject("HarpyEagle");
            var body = scene.CreateObject("Body", eagle.Transform);
            foreach (var part in new[] { "Head", "Tail", "LegL", "LegR", "CarryPoint" })
            {
                scene.CreateObject(part, body.Transform);
            }

            var head = body.Transform.Find("Head")!;
            foreach (var part in new[] { "CrestL", "CrestR", "Beak" })
            {
                scene.CreateObject(part, head);
            }

            scene.CreateObject("TalonsL", body.Transform.Find("LegL"));
            scene.CreateObject("TalonsR", body.Transform.Find("LegR"));
            var wingL = scene.CreateObject("WingL", body.Transform);
            var wingR = scene.CreateObject("WingR", body.Transform);
            scene.CreateObject("WingTipL", wingL.Transform);
            scene.CreateObject("WingTipR", wingR.Transform);
            animator = EagleAnimator.Attach(eagle);
        });
        host.Start("t");
        return (host, animator, eagle);
    }

    /// <summary>Steps frames, recording each new clip name the base layer reports.</summary>
    private static List<string> Watch(GameHost host, Animator animator, float seconds)
    {
        var seen = new List<string>();
        for (var i = 0; i < (int)(seconds / Dt); i++)
        {
            host.Step(1, Dt);
            // A missing clip name is recorded as an empty string, so a gap between clips would
            // show up in the list and fail the comparison.
            var clip = animator.GetCurrentClipName() ?? "";
            if (clip == EagleAnimator.GlideForwardClip)
            {
                // What the eagle's script does when the glide starts.
                animator.SetBool(EagleAnimator.IsSoaring, false);
            }

            // Only repeats in a row are dropped, so Perch, Eat, Perch stays three entries. The
            // first entry is whatever plays after the first step, often the clip from before the
            // change under test.
            if (seen.Count == 0 || seen[^1] != clip)
            {
                seen.Add(clip);
            }
        }

        return seen;
    }

    [Fact]
    public void The_asset_is_sound_and_binds_every_part_of_the_eagle()
    {
        Assert.Empty(EagleAnimator.Controller.Validate());
        var (host, animator, _) = Build();
        using var _host = host;
        host.Step(1, Dt);
        // Build creates 15 parts below the root: Body, five directly made under it, three on the
        // head, two talons, two wings and two wing tips. Leaving out one gives 14.
        Assert.Equal(14, animator.BoundPartCount); // every part but the carry point
        // Spelled out as literals, odd spellings included, so a parameter renamed in the
        // controller is caught here.
        foreach (var name in new[] { "Forward", "UpDown", "UpVelocity", "IsSoaring", "Landing", "Crouch", "Attack", "attckk", "Eat" })
        {
            Assert.NotNull(EagleAnimator.Controller.Find(name));
        }
    }

    [Fact]
    public void Take_off_plays_hover_once_then_glide_forward_then_flight_lifting_the_body_by_root_motion()
    {
        var (host, animator, eagle) = Build();
        using var _host = host;
        host.Step(1, Dt);
        animator.SetBool(EagleAnimator.IsSoaring, true);
        animator.SetFloat(EagleAnimator.Forward, 1f);
        animator.SetFloat(EagleAnimator.UpDown, 1f);
        var seen = Watch(host, animator, 1.2f);

        // The eagle's script turns root motion off as soon as the hover clip plays.
        Assert.Equal(["Perch", "TakeOff", "HoverOnce"], seen);
        // The eagle starts at height 0 and nothing else in the scene moves it, so this height
        // comes from root motion alone.
        Assert.InRange(eagle.Transform.Position.Y, 1.3f, 1.7f);
        animator.ApplyRootMotion = false;
        var lifted = eagle.Transform.Position;

        seen = Watch(host, animator, 2f);
        Assert.Equal(["HoverOnce", "GlideForward", "FlapClimb"], seen);
        // Exact equality holds because the later clips may no longer move the object once root
        // motion is off.
        Assert.Equal(lifted, eagle.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, "Glide")]
    [InlineData(1f, 0f, "Flap")]
    [InlineData(0.2f, -1f, "Dive")]
    [InlineData(-1f, 0f, "BackFlap")]
    public void Flight_blends_by_forward_and_up_down(float forward, float upDown, string clip)
    {
        var (host, animator, _) = Build();
        using var _host = host;
        // Jumps straight into the flight state, so the take-off sequence need not be played first.
        animator.Play("Fly");
        animator.SetFloat(EagleAnimator.Forward, forward);
        animator.SetFloat(EagleAnimator.UpDown, upDown);
        host.Step(2, Dt);
        Assert.Equal(clip, animator.GetCurrentClipName());
    }

    [Fact]
    public void Landing_settles_the_body_down_then_perches_and_eats_on_its_trigger()
    {
        var (host, animator, eagle) = Build();
        using var _host = host;
        animator.Play("Fly");
        eagle.Transform.Position = new Vector3(0f, 3f, 0f);
        host.Step(2, Dt);
        animator.SetBool(EagleAnimator.Landing, true);
        var seen = Watch(host, animator, 1.5f);
        Assert.Equal(["Glide", "Land", "Perch"], seen);
        // From a height of 3 the landing's root motion takes the body down by 0.7 to 1 and forward
        // by 0.3 to 0.6.
        Assert.InRange(eagle.Transform.Position.Y, 2.0f, 2.3f);
        Assert.InRange(eagle.Transform.Position.Z, 0.3f, 0.6f);

        // A trigger is used up by the transition it starts, so the eagle eats once and returns to
        // its perch without a reset.
        animator.SetTrigger(EagleAnimator.Eat);
        seen = Watch(host, animator, 1.5f);
        Assert.Equal(["Perch", "Eat", "Perch"], seen);
    }

    [Fact]
    public void Attack_throws_the_talons_forward_and_returns_to_flight()
    {
        var (host, animator, eagle) = Build();
        using var _host = host;
        animator.Play("Fly");
        host.Step(2, Dt);
        var leg = eagle.Transform.Find("Body/LegL")!;
        // At rest a leg hangs along -Y. Turning that vector by the leg's local rotation gives its
        // direction within the body, where negative Z is backwards and positive Z forwards.
        var trailing = Vector3.Transform(-Vector3.UnitY, leg.LocalRotation);
        animator.SetTrigger(EagleAnimator.Attack);
        // 18 frames are 0.3 s, which falls within the strike; the 60 frames further down give it
        // another second to finish.
        host.Step(18, Dt);
        Assert.Equal("Strike", animator.GetCurrentClipName());
        var reaching = Vector3.Transform(-Vector3.UnitY, leg.LocalRotation);
        Assert.True(trailing.Z < -0.5f, $"legs trail in flight: {trailing}");
        Assert.True(reaching.Z > 0.5f, $"talons forward in the strike: {reaching}");
        host.Step(60, Dt);
        Assert.Equal("Fly", animator.GetCurrentStateName());
    }

    [Fact]
    public void Every_one_line_trigger_plays_its_gesture_over_the_base_layer_and_hands_back()
    {
        var (host, animator, _) = Build();
        using var _host = host;
        host.Step(1, Dt);
        foreach (var trigger in EagleAnimator.GestureTriggers)
        {
            animator.SetTrigger(trigger);
            host.Step(1, Dt);
            // One frame after the trigger the gesture layer may still be blending in, when the
            // gesture is the next state; otherwise it is already the current one. The check also
            // requires each trigger to share its state's name.
            Assert.Equal(trigger, animator.GetNextStateName(1) ?? animator.GetCurrentStateName(1));
            Assert.Equal("Perch", animator.GetCurrentStateName());
            // Two seconds must be enough for a gesture to end. The layer has to be back in Empty
            // before the loop fires the next trigger, or that one would start from a different
            // state.
            host.Step(120, Dt);
            Assert.Equal("Empty", animator.GetCurrentStateName(1));
        }
    }

    [Fact]
    public void A_wing_beat_raises_both_wings_alike_and_the_dive_sweeps_them_back()
    {
        var (host, animator, eagle) = Build();
        using var _host = host;
        var wingL = eagle.Transform.Find("Body/WingL")!;
        var wingR = eagle.Transform.Find("Body/WingR")!;
        animator.Play("Fly");
        animator.SetFloat(EagleAnimator.Forward, 1f);
        var highest = float.MinValue;
        for (var i = 0; i < 36; i++) // one 0.6 s beat
        {
            host.Step(1, Dt);
            // The left wing extends along -X and the right along +X, so a mirrored beat gives both
            // tips the same Y and opposite X in each frame.
            var tipL = Vector3.Transform(-Vector3.UnitX, wingL.LocalRotation);
            var tipR = Vector3.Transform(Vector3.UnitX, wingR.LocalRotation);
            Assert.Equal(tipL.Y, tipR.Y, 3);
            Assert.Equal(-tipL.X, tipR.X, 3);
            highest = MathF.Max(highest, tipL.Y);
        }

        // The tip direction has length 1, so a Y of 0.6 means the wing rises about 37 degrees
        // above level.
        Assert.True(highest > 0.6f, $"the beat lifts the wings: {highest}");
        animator.SetFloat(EagleAnimator.Forward, 0f);
        animator.SetFloat(EagleAnimator.UpDown, -1f);
        // Half a second lets the pose settle into the dive before the sweep is measured; a Z of
        // -0.4 is about 24 degrees back.
        host.Step(30, Dt);
        Assert.True(Vector3.Transform(-Vector3.UnitX, wingL.LocalRotation).Z < -0.4f);
        Assert.True(Vector3.Transform(Vector3.UnitX, wingR.LocalRotation).Z < -0.4f);
    }

    [Fact]
    public void Crouch_holds_while_set()
    {
        var (host, animator, _) = Build();
        using var _host = host;
        // Crouch is a bool and not a trigger, so the state lasts until it is cleared. Each half
        // second of stepping covers the transition.
        animator.SetBool(EagleAnimator.Crouch, true);
        host.Step(30, Dt);
        Assert.Equal("Crouch", animator.GetCurrentStateName());
        animator.SetBool(EagleAnimator.Crouch, false);
        host.Step(30, Dt);
        Assert.Equal("Perch", animator.GetCurrentStateName());
    }

    [Fact]
    public void A_frame_of_animation_allocates_nothing_once_warm()
    {
        var (host, animator, _) = Build();
        using var _host = host;
        animator.Play("Fly");
        // Warm-up frames let one-off costs, such as buffers made on first use, fall before the
        // first reading.
        host.Step(30, Dt);
        // This counter covers the current thread only, so it sees just the work that stepping does
        // on the test's own thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            // Forward climbs from 0 to almost 2 while the vertical input swings between -1 and 1,
            // so the measured frames cross many blends; the trigger halfway adds the gesture
            // layer.
            animator.SetFloat(EagleAnimator.Forward, i / 60f);
            animator.SetFloat(EagleAnimator.UpDown, MathF.Sin(i * 0.1f));
            if (i == 60)
            {
                animator.SetTrigger(EagleAnimator.Call);
            }

            host.Step(1, Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
