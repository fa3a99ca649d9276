/*
 * Checks how mouse taps, keys and nearby prey drive the eagle's controls: double taps, slow
 * motion, the first-attack freeze, fast mode, steering and first-play hints. Each test builds a
 * scene through EagleFixture, changes the input state or moves an object, and then steps frames so
 * that the controls can react. Most targeting tests park the eagle at a chosen height over a
 * motionless rabbit, which makes the distance exact. The fixture writes static run state, so the
 * class shares the "Run state" collection, whose test classes xUnit does not run in parallel with
 * one another.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Game.LevelFlow;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Run state")]
public sealed class ControlsTests
{
    /// <summary>
    /// FlyUp must finish first, because the flight model has not taken over before then. It also
    /// steps at least one frame, so a second Park spends that frame at the old position before
    /// moving.
    /// </summary>
    private static void Park(EagleFixture f, Vector3 at)
    {
        f.FlyUp();
        var c = f.Character;
        f.Eagle.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        c.upDown = 0f;
        c.forwardSpeed = 0f;
        c.meanForwardSpeed = 0f;
        c.Body!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// The step lets one frame see the new button state. A press followed by a release therefore
    /// takes two frames, 0.04 s.
    /// </summary>
    private static void Press(EagleFixture f, bool down)
    {
        f.Input.SetMouseButton(MouseButton.Left, down);
        f.Step();
    }

    [Theory]
    [InlineData(0.38f, 1)]
    [InlineData(0.5f, 0)]
    public void A_second_tap_must_touch_down_within_the_double_tap_time(float gap, int doubleTaps)
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, 0f));
        Park(f, new Vector3(0f, 20f, 0f));
        Press(f, true);
        Press(f, false);
        // The gap runs from the frame that sees the release to the frame that sees the next press.
        // That press steps one frame itself, so the wait is one frame shorter: for 0.38 it is 0.36
        // s plus 0.02 s.
        f.StepSeconds(gap - EagleFixture.Dt);
        Press(f, true);
        Press(f, false);
        Assert.Equal(doubleTaps, f.Log.Count("Dubble tap"));
    }

    [Theory]
    [InlineData(3.5f, 1f)]
    [InlineData(3.45f, 0.5f)]
    public void A_target_at_exactly_the_range_is_out(float height, float scale)
    {
        // The rabbit stands straight below the parking spot, so the height is the whole distance:
        // 3.45 slows time and 3.5 does not.
        using var f = EagleFixture.Create(new Vector3(0f, 20f, -40f),
            (scene, fx) => EagleFixture.Prey(scene, AnimalType.rabbit, new Vector3(0.37f, 0f, 0.29f), ai: false));
        Park(f, new Vector3(0.37f, height, 0.29f));
        f.Step(4);
        // The target is set in both cases. Being listed and being within reach are separate
        // conditions, and only reach starts the slow motion and shows the marker.
        Assert.NotNull(f.Controls.target);
        Assert.Equal(scale, f.Host.Time.TimeScale);
        Assert.Equal(scale < 1f, f.Controls.targetImg!.ActiveSelf);
    }

    [Fact]
    public void A_listed_target_beyond_reach_keeps_the_slow_motion_and_only_an_empty_list_gives_time_back()
    {
        GameObject prey = null!;
        using var f = EagleFixture.Create(new Vector3(0f, 20f, -40f),
            (scene, fx) => prey = EagleFixture.Prey(scene, AnimalType.rabbit, new Vector3(0.37f, 0f, 0.29f), ai: false));
        Park(f, new Vector3(0.37f, 3.45f, 0.29f));
        f.Step(4);
        Assert.Equal(0.5f, f.Host.Time.TimeScale);

        // Neither height is inside the reach of 3.5, yet slow motion that has already begun must
        // survive them as long as the rabbit stays the target.
        foreach (var height in new[] { 3.5f, 3.52f })
        {
            Park(f, new Vector3(0.37f, height, 0.29f));
            f.Step(4);
            Assert.Same(prey, f.Controls.target);
            Assert.Equal(0.5f, f.Host.Time.TimeScale);
            Assert.True(f.Controls.targetImg!.ActiveSelf);
        }

        prey.Transform.Position = new Vector3(200f, 0f, 200f);
        f.Step(6);
        Assert.Null(f.Controls.target);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.False(f.Controls.targetImg!.ActiveSelf);
    }

    [Fact]
    public void The_first_attack_chance_freezes_the_game_until_a_double_tap_launches_the_attack()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, -40f),
            (scene, fx) => EagleFixture.Prey(scene, AnimalType.rabbit, new Vector3(0.37f, 0f, 2.29f), ai: false),
            prefs: p => p.SetInt("firstAttack", 0));
        // The rabbit is 2 below and 2 ahead, about 2.83 away and so within reach.
        Park(f, new Vector3(0.37f, 2f, 0.29f));
        f.Step(3);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.Controls.doubleTAb!.ActiveSelf);
        f.Step(30); // frozen: the game waits as long as it takes
        // Taps must still be read at time scale 0, or the player could not leave the freeze.
        Press(f, true);
        Press(f, false);
        Press(f, true);
        Press(f, false);
        // The stored 1 is what the fixture presets by default, which keeps this freeze out of the
        // other tests.
        Assert.Equal(1, f.Prefs.GetInt("firstAttack"));
        Assert.False(f.Controls.doubleTAb.ActiveSelf);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.True(f.Character.attack);
    }

    [Fact]
    public void The_first_attack_freeze_still_strikes_a_marked_target_that_the_frame_carried_a_hair_beyond_reach()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, -40f),
            (scene, fx) => EagleFixture.Prey(scene, AnimalType.rabbit, new Vector3(0.37f, 0f, 0.29f), ai: false),
            prefs: p => p.SetInt("firstAttack", 0));
        Park(f, new Vector3(0.37f, 3.45f, 0.29f));
        f.Step(3);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        // Moves from 3.45, within reach, to 3.52, just beyond it. If the strike checked the reach
        // again here, the double tap would do nothing and the game would stay frozen.
        Park(f, new Vector3(0.37f, 3.52f, 0.29f));
        f.Step(10);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Press(f, true);
        Press(f, false);
        Press(f, true);
        Press(f, false);
        Assert.True(f.Character.attack);
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void The_P_key_toggles_fast_mode_and_back()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, 0f));
        f.FlyUp();
        var c = f.Character;
        // The release gets a frame of its own, so the next call is a new press and not a held key.
        void P()
        {
            f.Input.SetKey(Key.P, true);
            f.Step();
            f.Input.SetKey(Key.P, false);
            f.Step();
        }

        P();
        Assert.True(f.Controls.Speed);
        Assert.Equal((6f, 5f), (c.maxForwardSpeed, c.meanForwardSpeed));
        P();
        Assert.False(f.Controls.Speed);
        Assert.Equal((3f, 1.5f), (c.maxForwardSpeed, c.meanForwardSpeed));
        // Back in normal mode the speed is cut to the maximum of 3 and has barely begun to decay
        // towards 1.5.
        Assert.True(c.forwardSpeed <= 3f && c.forwardSpeed > 2.9f);
    }

    [Fact]
    public void Thrust_and_turning_come_from_the_virtual_axes_in_the_physics_step()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, 0f));
        f.FlyUp();
        f.Input.SetKey(Key.W, true);
        f.Input.SetKey(Key.D, true);
        f.Step(10);
        Assert.True(f.Character.forwardAcceleration > 0f);
        Assert.True(f.Character.yawVelocity > 0f && f.Character.yawVelocity <= 7f);
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.D, false);
        f.Step(30);
        // After 30 frames, 0.6 s, the yaw must be exactly 0, not merely small.
        Assert.Equal(0f, f.Character.yawVelocity);
    }

    [Fact]
    public void First_play_hints_follow_the_steering_steps_and_are_remembered()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 30f, 0f), prefs: p => p.SetInt("firsttime", 0));
        f.FlyUp();
        Assert.True(f.Controls.upTut!.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("up"));
        // The hints form a chain: holding W completes the down hint and shows the left one, then A
        // and D follow. Each key is held through a 1.2 s step and released before the next, so one
        // steering key is down at a time.
        f.Input.SetKey(Key.W, true);
        f.Step(2);
        Assert.True(f.Controls.DOwnTut!.ActiveSelf);
        f.StepSeconds(1.2f);
        Assert.True(f.Controls.DOwnTutt);
        Assert.True(f.Controls.LeftTut!.ActiveSelf);
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.A, true);
        f.StepSeconds(1.2f);
        Assert.True(f.Controls.LeftTutt);
        f.Input.SetKey(Key.A, false);
        f.Input.SetKey(Key.D, true);
        f.StepSeconds(1.2f);
        Assert.True(f.Controls.Rightt);
        Assert.True(f.Controls.SpeedTut!.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("speed"));
    }
}
