/*
 * Checks how pointer motion and the vertical axis steer the eagle in flight. The tests start from
 * an airborne fixture, feed pointer positions or virtual axes into its input, step the simulation
 * and read back the heading, the upDown value or the height. Flying parks the pointer at (640,
 * 360), and the pointer tests count their motion from there, so the two places must agree.
 */
using System.Numerics;
using Talon.Engine.Input;
using Talon.Game.Eagle;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Run state")]
public sealed class MouseSteeringTests
{
    private static float Heading(EagleFixture f)
    {
        var forward = f.Eagle.Transform.Forward;
        // Zero is along +Z and +90 along +X. The result wraps at 180, so two headings may be
        // subtracted only if the turn between them doesn't cross that edge.
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    // Flies level, high over the flat ground, with no thrust so the eagle keeps its height.
    private static EagleFixture Flying()
    {
        var f = EagleFixture.Create(new Vector3(0f, 40f, 0f));
        f.Input.SetMousePosition(new Vector2(640f, 360f));
        f.FlyUp();
        // Undoes whatever height and heading the take-off gave, so the tests start level and
        // facing +Z.
        f.Eagle.Transform.SetPositionAndRotation(new Vector3(0f, 40f, 0f), Quaternion.Identity);
        f.Character.upDown = 0f;
        f.Step(2);
        return f;
    }

    [Theory]
    [InlineData(30, 1f)]
    [InlineData(60, 1f)]
    [InlineData(144, 1f)]
    [InlineData(144, 2f)]
    public void The_same_mouse_motion_turns_the_eagle_the_same_at_any_frame_rate(int fps, float sensitivity)
    {
        using var f = Flying();
        f.Input.MouseSensitivity = sensitivity;
        var start = Heading(f);
        var dt = 1f / fps;
        var x = 640f;
        // 240 pixels a second to the right for a second and a half, then the mouse rests.
        for (var i = 0; i < (int)MathF.Round(1.5f * fps); i++)
        {
            // Motion is per second, not per frame: 45 frames of 8 pixels at 30 fps and 216 of
            // about 1.67 at 144 both add up to 360.
            x += 240f * dt;
            f.Input.SetMousePosition(new Vector2(x, 360f));
            f.Host.Step(1, dt);
        }

        // The second at rest lets a turn that trails the mouse finish before it is measured.
        f.Host.StepSeconds(1f, dt);
        var turned = Heading(f) - start;
        var expected = 360f * HarpyEagleUserControllerScript.MouseTurnDegrees * 0.1f * sensitivity;
        Assert.InRange(turned, expected - 1f, expected + 1f);
        Assert.True(f.Character.isFlying);
    }

    [Theory]
    [InlineData(false, 100f, 0.5f)]
    [InlineData(true, 100f, -0.5f)]
    [InlineData(false, -400f, -1f)]
    public void Moving_the_mouse_up_climbs_unless_inverted(bool invert, float up, float upDown)
    {
        using var f = Flying();
        f.Input.InvertMouseY = invert;
        f.Input.SetVirtualAxis(InputBindings.Vertical, 1f); // with thrust the climb holds; without, it fades
        // 100 pixels give 0.5, so -400 would give -2 if the value weren't held at -1.
        f.Input.SetMousePosition(new Vector2(640f, 360f + up));
        f.Step();
        Assert.Equal(upDown, f.Character.upDown, 2);
    }

    [Fact]
    public void Holding_the_dive_levels_out_above_the_ground_and_warns_first()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 12f, 0f));
        f.FlyUp();
        f.Eagle.Transform.SetPositionAndRotation(new Vector3(0f, 12f, -60f), Quaternion.Identity);
        f.Input.SetVirtualAxis(InputBindings.Vertical, 1f);
        f.Input.SetVirtualAxis(InputBindings.MouseY, -1f);
        float? warnedAt = null;
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 250; i++)
        {
            f.Step();
            var y = f.Eagle.Transform.Position.Y;
            // Keeps the height of the first warned step; later steps leave it alone.
            warnedAt ??= f.Character.LowWarning ? y : null;
            lowest = MathF.Min(lowest, y);
        }

        // The dive is still fully held at the end, so the levelling out doesn't come from a
        // released control.
        Assert.Equal(-1f, f.Character.upDown, 2);
        Assert.NotNull(warnedAt);
        Assert.True(warnedAt > f.Character.floorClearance + 3f, $"warned at {warnedAt}");
        Assert.InRange(lowest, f.Character.floorClearance - 0.3f, f.Character.floorClearance + 1f);
    }
}
