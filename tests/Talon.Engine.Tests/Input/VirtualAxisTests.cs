/*
 * Checks how keys, sticks, mouse motion and values set by code become named axes and buttons. Each
 * test sets raw input, steps the host and reads the result, because a change shows only after a
 * step. GetAxisRaw gives the target at once, while GetAxis moves towards it for keys.
 */
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Engine.Tests.Input;

public sealed class VirtualAxisTests
{
    [Theory]
    [InlineData("Vertical", Key.W, 1f)]
    [InlineData("Vertical", Key.DownArrow, -1f)]
    [InlineData("Horizontal", Key.A, -1f)]
    [InlineData("Mouse X", Key.D, 1f)]
    [InlineData("Mouse Y", Key.Q, 1f)]
    [InlineData("Mouse Y", Key.E, -1f)]
    public void Keys_give_the_raw_value_at_once_and_the_eased_value_over_a_third_of_a_second(string axis, Key key, float expected)
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetKey(key, true);
        host.Step(1, 0.1f);
        Assert.Equal(expected, input.GetAxisRaw(axis));
        // The eased value moves by 3 per second, so 0.1 s gives 0.3. Three more steps would make
        // 1.2, but it stops at the full value; one step after release it is back at 0.7.
        Assert.Equal(expected * 0.3f, input.GetAxis(axis), 3);
        host.Step(3, 0.1f);
        Assert.Equal(expected, input.GetAxis(axis));

        input.SetKey(key, false);
        host.Step(1, 0.1f);
        Assert.Equal(0f, input.GetAxisRaw(axis));
        Assert.Equal(expected * 0.7f, input.GetAxis(axis), 3);
    }

    /// <summary>
    /// A value of 0.1 lies inside the dead zone and gives 0. Beyond it the value passes unchanged,
    /// with no rescaling: 0.8 stays 0.8.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftY, "Vertical", 0.8f, 0.8f)]
    [InlineData(GamepadAxis.LeftX, "Horizontal", -0.5f, -0.5f)]
    [InlineData(GamepadAxis.LeftX, "Mouse X", 0.1f, 0f)]
    [InlineData(GamepadAxis.RightY, "Mouse Y", -1f, -1f)]
    public void Sticks_feed_their_axes_past_the_dead_zone(GamepadAxis stick, string axis, float value, float expected)
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(stick, value);
        host.Step();
        Assert.Equal(expected, input.GetAxis(axis));
    }

    [Fact]
    public void MouseMotion_feeds_mouse_x_and_the_strongest_source_wins()
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetMousePosition(new(100f, 100f));
        host.Step();
        input.SetMousePosition(new(130f, 100f));
        host.Step();
        // 30 units at 0.1 each give 3, so mouse motion is not limited to 1 as keys are.
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);

        // A frame without movement brings the motion back to 0. Strength is then judged by size
        // and not by sign, so -0.4 wins over 0.
        host.Step();
        input.SetVirtualAxis("Mouse X", -0.4f);
        host.Step();
        Assert.Equal(-0.4f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Named_buttons_go_down_and_up_for_one_frame_from_any_of_their_sources()
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetMouseButton(MouseButton.Right, true);
        host.Step();
        Assert.True(input.GetButtonDown("Fire2"));
        host.Step();
        Assert.True(input.GetButton("Fire2"));
        Assert.False(input.GetButtonDown("Fire2"));
        input.SetMouseButton(MouseButton.Right, false);
        host.Step();
        Assert.True(input.GetButtonUp("Fire2"));

        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.A, true);
        host.Step();
        Assert.True(input.GetButtonDown("Jump"));
        // An unknown button name reads as not held and does not throw.
        Assert.False(input.GetButton("Nope"));
    }

    [Fact]
    public void Escape_frees_a_captured_pointer()
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.CursorLock = CursorLockMode.Locked;
        host.Step();
        input.SetKey(Key.Escape, true);
        host.Step();
        Assert.Equal(CursorLockMode.None, input.CursorLock);
    }
}
