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
    public void KeysGiveTheRawValueAtOnce_AndTheEasedValueOverAThirdOfASecond(string axis, Key key, float expected)
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetKey(key, true);
        host.Step(1, 0.1f);
        Assert.Equal(expected, input.GetAxisRaw(axis));
        Assert.Equal(expected * 0.3f, input.GetAxis(axis), 3);
        host.Step(3, 0.1f);
        Assert.Equal(expected, input.GetAxis(axis));

        input.SetKey(key, false);
        host.Step(1, 0.1f);
        Assert.Equal(0f, input.GetAxisRaw(axis));
        Assert.Equal(expected * 0.7f, input.GetAxis(axis), 3);
    }

    [Theory]
    [InlineData(GamepadAxis.LeftY, "Vertical", 0.8f, 0.8f)]
    [InlineData(GamepadAxis.LeftX, "Horizontal", -0.5f, -0.5f)]
    [InlineData(GamepadAxis.LeftX, "Mouse X", 0.1f, 0f)]
    [InlineData(GamepadAxis.RightY, "Mouse Y", -1f, -1f)]
    public void SticksFeedTheirAxes_PastTheDeadZone(GamepadAxis stick, string axis, float value, float expected)
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(stick, value);
        host.Step();
        Assert.Equal(expected, input.GetAxis(axis));
    }

    [Fact]
    public void MouseMotionFeedsMouseX_AndTheStrongestSourceWins()
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetMousePosition(new(100f, 100f));
        host.Step();
        input.SetMousePosition(new(130f, 100f));
        host.Step();
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);

        host.Step();
        input.SetVirtualAxis("Mouse X", -0.4f);
        host.Step();
        Assert.Equal(-0.4f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void NamedButtonsGoDownAndUpForOneFrame_FromAnyOfTheirSources()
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
        Assert.False(input.GetButton("Nope"));
    }

    [Fact]
    public void EscapeFreesACapturedPointer()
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
