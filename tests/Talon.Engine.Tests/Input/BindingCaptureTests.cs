/*
 * Drives a binding capture frame by frame with simulated device input and checks which input it
 * takes, which it passes over and how it ends. The nested Rig joins a host, its input state, a
 * control scheme and one capture. A test calls Begin with a slot id and then Frame for each later
 * frame. Both change the raw input first, step the host so that the change becomes the state of
 * that frame, and then update the capture. The slot decides which kinds of input count, so the
 * tests choose slots of different kinds.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Engine.Tests.Input;

public sealed class BindingCaptureTests
{
    /// <summary>
    /// Owns the host and disposes it; a test holds the rig in a using declaration and reaches the
    /// parts through its fields.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly InputState Input;
        public readonly ControlScheme Scheme;
        public readonly BindingCapture Capture = new();

        public Rig()
        {
            Input = InputSystem.Install(Host);
            Scheme = new ControlScheme();
        }

        /// <summary>Starts listening in the frame <paramref name="press"/> goes down, as a press of Enter on a slot would.</summary>
        public void Begin(string slot, Action<InputState>? press = null)
        {
            // The press has to be set before the step, so that it is new in the very frame whose
            // number Capture.Begin receives.
            press?.Invoke(Input);
            Host.Step();
            Capture.Begin(Scheme.FindSlot(slot)!, Host.Time.FrameCount, Input);
            // This update runs in the frame the capture began, while the opening press still
            // counts as just pressed. A capture that took any new press would end here.
            Capture.Update(Input, Host.Time.FrameCount, 0.016f);
        }

        /// <summary>
        /// Plays one frame: applies the change, steps the host, then gives the capture the new
        /// frame number and the unscaled time that counts towards its time limit.
        /// </summary>
        public CaptureStatus Frame(Action<InputState>? change = null)
        {
            change?.Invoke(Input);
            Host.Step();
            return Capture.Update(Input, Host.Time.FrameCount, Host.Time.UnscaledDeltaTime);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Enter is released in a frame of its own, which must not count as an answer either. The slot
    /// is a keyboard slot, so pad Y is passed over and G, the first new key, becomes the result.
    /// </summary>
    [Fact]
    public void The_press_that_opened_the_capture_is_not_taken_and_the_next_key_is()
    {
        using var rig = new Rig();
        rig.Begin("Soar/key1", i => i.SetKey(Key.Enter, true));
        Assert.Equal(CaptureStatus.Listening, rig.Capture.Status);
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetKey(Key.Enter, false)));
        // The other device's inputs are ignored.
        rig.Input.SetGamepadConnected(true);
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetGamepadButton(GamepadButton.Y, true)));
        Assert.Equal(CaptureStatus.Captured, rig.Frame(i => i.SetKey(Key.G, true)));
        Assert.Equal(PhysicalInput.Of(Key.G), rig.Capture.Result);
        // Done: later presses change nothing.
        Assert.Equal(CaptureStatus.Captured, rig.Frame(i => i.SetKey(Key.H, true)));
        Assert.Equal(PhysicalInput.Of(Key.G), rig.Capture.Result);
    }

    /// <summary>
    /// Fire2/key2 takes keys and mouse buttons, so the right button can bind here. The left button
    /// cancels instead of binding, and a cancelled or cleared capture leaves Result at None.
    /// </summary>
    [Theory]
    [InlineData("Esc", CaptureStatus.Cancelled)]
    [InlineData("left click", CaptureStatus.Cancelled)]
    [InlineData("Backspace", CaptureStatus.Cleared)]
    [InlineData("right click", CaptureStatus.Captured)]
    public void Esc_and_a_left_click_cancel_Backspace_empties_and_other_mouse_buttons_bind(string what, CaptureStatus expected)
    {
        using var rig = new Rig();
        rig.Begin("Fire2/key2");
        var status = rig.Frame(i =>
        {
            switch (what)
            {
                case "Esc":
                    i.SetKey(Key.Escape, true);
                    break;
                case "Backspace":
                    i.SetKey(Key.Backspace, true);
                    break;
                case "left click":
                    i.SetMouseButton(MouseButton.Left, true);
                    break;
                // Reached by the "right click" case.
                default:
                    i.SetMouseButton(MouseButton.Right, true);
                    break;
            }
        });
        Assert.Equal(expected, status);
        Assert.Equal(expected == CaptureStatus.Captured ? PhysicalInput.Of(MouseButton.Right) : PhysicalInput.None, rig.Capture.Result);
    }

    [Fact]
    public void The_windows_keys_are_refused_with_a_notice_and_the_capture_goes_on()
    {
        using var rig = new Rig();
        rig.Begin("Vertical/positive1");
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetKey(Key.F11, true)));
        Assert.Equal("F11 is kept for full screen", rig.Capture.Notice);
        // An axis key slot takes no mouse button.
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetMouseButton(MouseButton.Right, true)));
        Assert.Equal(CaptureStatus.Captured, rig.Frame(i => i.SetKey(Key.I, true)));
    }

    /// <summary>
    /// Travel adds up over frames. The first move is (20, 50) and is not enough; the second is (10,
    /// 50), no longer vertically, but the total of (30, 100) is, and Y wins as the larger part.
    /// </summary>
    [Fact]
    public void Mouse_motion_binds_along_the_way_it_travelled()
    {
        using var rig = new Rig();
        // Set before the capture begins, so that travel is measured from here and not from the
        // pointer's initial position.
        rig.Input.SetMousePosition(new Vector2(400f, 300f));
        rig.Begin("Mouse Y/mouse");
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetKey(Key.W, true)));
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetMousePosition(new Vector2(420f, 350f))));
        Assert.Equal(CaptureStatus.Captured, rig.Frame(i => i.SetMousePosition(new Vector2(430f, 400f))));
        Assert.Equal(PhysicalInput.Of(MouseMotion.Y), rig.Capture.Result);
    }

    [Fact]
    public void A_stick_binds_once_pushed_well_past_where_it_rested()
    {
        using var rig = new Rig();
        rig.Input.SetGamepadConnected(true);
        // A trigger that has never been pressed reads half-way on some pads.
        rig.Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.5f);
        rig.Begin("Mouse Y/stick");
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetGamepadButton(GamepadButton.A, true)));
        // The trigger is now at 0.7 but only 0.2 from its resting 0.5, so it does not count as
        // pushed. Measured from zero it would have beaten the 0.4 that follows.
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.7f)));
        Assert.Equal(CaptureStatus.Listening, rig.Frame(i => i.SetGamepadAxis(GamepadAxis.RightX, 0.4f)));
        Assert.Equal(CaptureStatus.Captured, rig.Frame(i => i.SetGamepadAxis(GamepadAxis.RightX, -0.9f)));
        // The result names the axis without a direction, although the stick was pushed to -0.9.
        Assert.Equal(PhysicalInput.Of(GamepadAxis.RightX), rig.Capture.Result);
    }

    [Fact]
    public void With_no_answer_the_capture_gives_up_so_a_gamepad_player_is_never_stuck()
    {
        using var rig = new Rig();
        rig.Begin("Soar/pad");
        // The capture must outlast these 300 frames and end by itself within the next 70, so the
        // time limit may move only inside that window without changing this test.
        for (var i = 0; i < 60 * 5; i++)
        {
            Assert.Equal(CaptureStatus.Listening, rig.Frame());
        }

        for (var i = 0; i < 70; i++)
        {
            rig.Frame();
        }

        Assert.Equal(CaptureStatus.Cancelled, rig.Capture.Status);
    }
}
