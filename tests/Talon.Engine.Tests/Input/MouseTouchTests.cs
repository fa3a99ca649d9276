/*
 * Checks that the left mouse button is presented to the game as a touch with finger id 0. The
 * table test plays a small script of button and pointer states, one host step per entry, and
 * compares the touch phases and the tap count. The other test follows one drag through motion,
 * loss of focus and minimising.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Engine.Tests.Input;

public sealed class MouseTouchTests
{
    // Each step: mouse held?, x, y. The phases seen per frame (or "-" for no touch), and the tap count of the last touch.
    [Theory]
    [InlineData("click", "1,10,10 0,10,10", "Began Ended", 1)]
    [InlineData("drag", "1,10,10 1,10,40 1,10,90 0,10,90", "Began Moved Moved Ended", 1)]
    [InlineData("hold", "1,5,5 1,5,5 1,5,5 0,5,5 0,5,5", "Began Stationary Stationary Ended -", 1)]
    [InlineData("double click", "1,50,50 0,50,50 0,50,50 1,52,50 0,52,50", "Began Ended - Began Ended", 2)]
    [InlineData("slow second click", "1,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 0,50,50 1,50,50", "Began Ended - - - - - - - - - - - - - - - - - - - - Began", 1)]
    public void The_left_button_is_touch_zero(string name, string steps, string phases, int lastTapCount)
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        var seen = new List<string>();
        var taps = 0;
        foreach (var step in steps.Split(' '))
        {
            var p = step.Split(',');
            // Button and position are both set before the step, so the frame sees them together.
            input.SetMouseButton(MouseButton.Left, p[0] == "1");
            input.SetMousePosition(new Vector2(float.Parse(p[1]), float.Parse(p[2])));
            host.Step();
            if (input.TouchCount == 0)
            {
                seen.Add("-");
                // Skips the tap count as well, so taps keeps the value of the last touch when a
                // script ends without one.
                continue;
            }

            var touch = input.GetTouch(0);
            Assert.Equal(0, touch.FingerId);
            Assert.Equal(input.MousePosition, touch.Position);
            seen.Add(touch.Phase.ToString());
            taps = touch.TapCount;
        }

        // The case name is used only in this message, to tell which script failed.
        Assert.True(phases == string.Join(" ", seen), $"{name}: {string.Join(" ", seen)}");
        Assert.Equal(lastTapCount, taps);
    }

    [Fact]
    public void A_drag_reports_its_motion_losing_focus_cancels_the_touch_and_only_a_minimised_window_is_in_the_background()
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetMouseButton(MouseButton.Left, true);
        input.SetMousePosition(new Vector2(100f, 100f));
        host.Step();
        input.SetMousePosition(new Vector2(100f, 160f));
        host.Step();
        Assert.Equal(new Vector2(0f, 60f), input.GetTouch(0).DeltaPosition);

        // The button is never released here. The touch still ends: it is Canceled for one frame
        // and gone in the next, while the application keeps running because the window is not
        // minimised.
        input.SetFocus(false);
        host.Step();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
        Assert.False(host.IsApplicationPaused);
        host.Step();
        Assert.Equal(0, input.TouchCount);

        input.SetMinimized(true);
        host.Step();
        Assert.True(host.IsApplicationPaused);
        input.SetMinimized(false);
        input.SetFocus(true);
        host.Step();
        Assert.False(host.IsApplicationPaused);
    }
}
