/*
 * Checks the eagle's flight: take-off, recovery from under the ground, the rules for velocity,
 * speed and turning, and the feedback that depends on speed. The formula tests first fly up, then
 * overwrite the character's fields and call Move directly, so that no input or physics step comes
 * between the chosen values and the result. The other scene tests step whole frames and watch what
 * the eagle does.
 */
using System.Numerics;
using Talon.Game.Eagle;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Run state")]
public sealed class FlightTests
{
    [Fact]
    public void The_eagle_takes_off_through_the_hover_and_glide_clips_and_then_flies_under_the_flight_model()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 2f, 0f));
        f.Step();
        Assert.True(f.Character.soaring);
        Assert.False(f.Character.isFlying);
        var clips = new List<string>();
        // The cap of 400 frames, 8 s, ends the loop if take-off never finishes, and the assertions
        // below then fail.
        for (var i = 0; i < 400 && (f.Character.soaring || !f.Character.isFlying); i++)
        {
            f.Step();
            var clip = f.Eagle.GetComponent<Talon.Engine.Animation.Animator>()!.GetCurrentClipName();
            // Records a clip only when it differs from the last one, so the list holds the order
            // of clips and not one entry per frame.
            if (clip != null && (clips.Count == 0 || clips[^1] != clip))
            {
                clips.Add(clip);
            }
        }

        Assert.Contains("HoverOnce", clips);
        Assert.Contains("GlideForward", clips);
        Assert.True(clips.IndexOf("HoverOnce") < clips.IndexOf("GlideForward"));
        Assert.True(f.Character.isFlying);
        // In flight, Move sets the vertical velocity itself, and gravity would add a pull that its
        // formulas do not include.
        Assert.False(f.Character.Body!.UseGravity);
        var z = f.Eagle.Transform.Position.Z;
        f.StepSeconds(1f);
        Assert.True(f.Eagle.Transform.Position.Z > z + 0.5f, "flies forwards");
    }

    [Fact]
    public void An_eagle_pushed_under_the_one_sided_ground_is_set_back_on_top_of_it()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 2f, 0f));
        f.StepSeconds(2f);
        // Puts the eagle 4 below the surface. One-sided ground does not push it up from beneath,
        // so the game has to lift it, and within a single frame.
        f.Eagle.Transform.Position = new Vector3(3f, -4f, 5f);
        f.Step();
        Assert.InRange(f.Eagle.Transform.Position.Y, EagleFixture.Ground(3f, 5f), EagleFixture.Ground(3f, 5f) + 1f);
        f.StepSeconds(1f);
        Assert.True(f.Eagle.Transform.Position.Y >= EagleFixture.Ground(3f, 5f) - 0.05f);
    }

    [Theory]
    [InlineData(1f, 1.5f, 0f, 0f, 1.5f)] // at cruising speed: straight ahead
    [InlineData(1f, 2.5f, 0f, 1f, 2.5f)] // 1 above cruising climbs by the excess
    [InlineData(1f, 1.5f, 0.4f, 2f, 1.5f)] // plus 5 per unit of upDown
    [InlineData(-1f, 2f, 0.5f, 1f, -2f)] // backing away: 2 per unit of upDown, backwards along the axis
    [InlineData(0f, 2f, 0f, 0f, 2f)] // no input: straight at the current speed
    public void Velocity_follows_the_three_formulas(float accel, float speed, float upDown, float up, float forward)
    {
        // Cruising speed is 1.5 here. The third case climbs by (1.5 - 1.5) + 5 * 0.4 = 2. The last
        // two cases fly at 2, which is 0.5 above cruising, yet gain no climb from it: the excess
        // counts only with forward input.
        using var f = EagleFixture.Create(new Vector3(0f, 30f, 0f));
        f.FlyUp();
        var c = f.Character;
        // With no rotation the eagle faces +Z, so Z is the forward speed and Y the climb.
        f.Eagle.Transform.Rotation = Quaternion.Identity;
        c.forwardAcceleration = accel;
        c.forwardSpeed = speed;
        c.upDown = upDown;
        c.yawVelocity = 0f;
        c.Move();
        var v = c.Body!.Velocity;
        Assert.Equal(up, v.Y, 3);
        Assert.Equal(forward, v.Z, 3);
    }

    [Fact]
    public void Released_stick_fades_the_vertical_input_and_speed_decays_towards_cruising_within_the_clamps()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 30f, 0f));
        f.FlyUp();
        var c = f.Character;
        c.upDown = 1f;
        c.forwardAcceleration = 0f;
        c.forwardSpeed = 3f;
        var dt = f.Host.Time.DeltaTime;
        c.Move();
        // With a frame of 0.02 s the input falls from 1 to 0.94 in one call.
        Assert.Equal(1f - 3f * dt, c.upDown, 4);
        Assert.True(c.forwardSpeed < 3f && c.forwardSpeed > c.meanForwardSpeed);

        c.forwardSpeed = 1f;
        c.Move();
        Assert.Equal(1f, c.forwardSpeed, 5); // below cruising: unchanged without input

        // The extreme inputs push the speed far past either limit in one call, so the result can
        // only be the clamp itself.
        c.forwardAcceleration = -100f;
        c.Move();
        Assert.Equal(0f, c.forwardSpeed); // never below 0
        c.forwardAcceleration = 1000f;
        c.Move();
        Assert.Equal(c.maxForwardSpeed, c.forwardSpeed); // never above the maximum
    }

    [Fact]
    public void Turning_is_fifty_degrees_per_second_per_unit()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 30f, 0f));
        f.FlyUp();
        f.Eagle.Transform.Rotation = Quaternion.Identity;
        var c = f.Character;
        c.yawVelocity = 1f;
        c.forwardAcceleration = 0f;
        var before = f.Eagle.Transform.EulerAngles.Y;
        c.Move();
        var turned = f.Eagle.Transform.EulerAngles.Y - before;
        // One unit of yaw for 0.02 s turns the eagle by 1 degree. Starting from no rotation keeps
        // the angle away from the wrap at 360.
        Assert.Equal(50f * f.Host.Time.DeltaTime, turned, 2);
    }

    [Theory]
    [InlineData(0.95f, 0)]
    [InlineData(3.7f, 30)]
    [InlineData(12.4f, 120)]
    public void Speed_readout_truncates_then_multiplies_by_ten(float magnitude, int shown) =>
        Assert.Equal(shown, HarpyEagleCharacterScript.SpeedReadout(magnitude));

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(2.5f, 1.3f)]
    [InlineData(3.5f, 1.3f)]
    [InlineData(4f, 1.6f)]
    public void Camera_noise_follows_speed(float speed, float gain)
    {
        using var f = EagleFixture.Create(new Vector3(0f, 30f, 0f));
        f.FlyUp();
        // The normal maximum of 3 would clamp the two faster cases, so it is raised. The mean is
        // set to the same speed below, which stops any decay from moving a case off its boundary
        // during the step. At 2.5 the stronger noise has begun, while 3.5 still belongs to the
        // middle band.
        f.Character.maxForwardSpeed = 6f;
        f.Character.forwardSpeed = speed;
        f.Character.forwardAcceleration = 0f;
        f.Character.meanForwardSpeed = speed;
        f.Step();
        Assert.Equal(gain, f.Character.vcam!.Noise.AmplitudeGain, 3);
        Assert.Equal(speed > 3.5f, f.Character.windsound!.ActiveSelf);
        Assert.Equal(speed <= 3.5f, f.Character.windsoundnormal!.ActiveSelf);
    }

    [Fact]
    public void Soar_while_flying_does_nothing()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 30f, 0f));
        f.FlyUp();
        // A value that the ignored call must leave as it is.
        f.Character.upDown = 0.2f;
        f.Character.Soar();
        Assert.False(f.Character.soaring);
        Assert.Equal(0.2f, f.Character.upDown);
    }
}
