/*
 * Checks that on-screen control hints name the bindings a player really has. Text templates such
 * as "{Soar}" go through ControlPrompts.Format, which looks the action up in a ControlScheme and
 * names its binding for the device in use. The tests that need labels, input or a device change
 * build an eagle scene and install the scheme in its host; the others format with a bare
 * ControlScheme.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;
using Talon.Game.FrontEnd;
using Talon.Game.Scenes;
using Talon.Game.Tests.Eagle;

namespace Talon.Game.Tests.FrontEnd;

[Collection("Run state")]
public sealed class PromptTests
{
    /// <summary>
    /// The label must sit on a direct child called "Text"; a panel without one fails here with a
    /// null reference.
    /// </summary>
    private static string HintText(GameObject panel) => panel.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void On_screen_hints_name_the_current_binding_and_follow_a_rebinding_and_the_device_in_use()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, 0f));
        var scheme = ControlScheme.Install(f.Host, null);
        var speed = f.Controls.SpeedTut!;
        var strike = f.Controls.targetImg!.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        // The strike prompt sits in the prey marker, which shows itself only over a target; here it is shown by hand.
        void ShowMarker()
        {
            f.Controls.targetImg.Transform.Parent!.GameObject.SetActive(true);
            f.Controls.targetImg.SetActive(true);
        }

        speed.SetActive(true);
        ShowMarker();
        f.Host.Step();
        Assert.Equal(("Press P to fly fast", "STRIKE!  F / double-click"), (HintText(speed), strike.Text));

        scheme.Assign(scheme.FindSlot("Speed/key1")!, PhysicalInput.Of(Key.K));
        scheme.Assign(scheme.FindSlot("DoubleTap/key1")!, PhysicalInput.Of(MouseButton.Middle));
        // The labels are read only after a frame has passed, since that is when they take up the
        // new bindings.
        f.Host.Step();
        // The marker hides with no prey in reach; it is right again the moment it shows.
        ShowMarker();
        Assert.Equal(("Press K to fly fast", "STRIKE!  Middle Mouse / double-click"), (HintText(speed), strike.Text));

        // The new key does the job the hint names.
        f.Input.SetKey(Key.K, true);
        // K is down for a single frame, yet Speed stays set after the release. Using the action
        // also hides its hint, so the hint is shown again by hand for the checks that follow.
        f.Host.Step();
        f.Input.SetKey(Key.K, false);
        Assert.True(f.Controls.Speed);
        Assert.False(speed.ActiveSelf);
        speed.SetActive(true);

        // A gamepad press turns the hints to the pad's names; a key press turns them back.
        f.Input.SetGamepadConnected(true);
        // B only marks the pad as the device in use. The hints name the pad bindings of their own
        // actions, X and A, not the button that was pressed.
        f.Input.SetGamepadButton(GamepadButton.B, true);
        f.Host.Step(2);
        ShowMarker();
        Assert.Equal(("Press Pad X to fly fast", "STRIKE!  Pad A / double-click"), (HintText(speed), strike.Text));
        // The pad button is let go before the key goes down, so J is the only new input. J is not
        // the bound key, and the hint still has to name K.
        f.Input.SetGamepadButton(GamepadButton.B, false);
        f.Input.SetKey(Key.J, true);
        f.Host.Step(2);
        Assert.Equal("Press K to fly fast", HintText(speed));

        // A hint that was hidden during the change is right when it shows again.
        f.Controls.upTut!.SetActive(false);
        // The rebinding and the frame after it both happen while the hint is inactive. No frame is
        // stepped between showing it and reading it, so the text must be right on activation.
        scheme.Assign(scheme.FindSlot("Vertical/positive1")!, PhysicalInput.Of(Key.I));
        f.Host.Step();
        f.Controls.upTut.SetActive(true);
        Assert.Equal("Press I to fly forward", HintText(f.Controls.upTut));
    }

    [Fact]
    public void The_strike_prompt_is_written_when_built_so_its_first_showing_costs_nothing()
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, 0f));
        var marker = f.Controls.targetImg!;
        var strike = marker.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        f.Host.Step();
        Assert.False(marker.ActiveInHierarchy);

        // The lookups are done before this reading and the comparison after the second one, so
        // only the two SetActive calls are measured. The counter belongs to this thread, which
        // keeps work on other threads out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        marker.Transform.Parent!.GameObject.SetActive(true);
        marker.SetActive(true);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(("STRIKE!  F / double-click", 0L), (strike.Text, bytes));
    }

    [Fact]
    public void The_tutorials_lessons_name_the_default_controls()
    {
        // The statements are templates, so they are formatted before comparing. The array keeps
        // the lesson order, so moving a lesson breaks this test as surely as rewording it.
        var lessons = TutorialScene.Lesson().Objectives.Select(o => ControlPrompts.Format(new ControlScheme(), o.Statement)).ToArray();
        Assert.Equal(
        [
            "Glide straight on through the rings: the arrow shows the way. W speeds up and climbs, S slows down",
            "Turn with the mouse or A/D to follow the rings round the bend",
            "Climb with Q up through the rising rings (E dives)",
            "Hunt: fly low towards a rabbit, press F to dive on it, then carry it low to land and eat",
            "Deliver: catch a rabbit with F and carry it to the nest",
        ], lessons);
    }

    /// <summary>
    /// The columns are the template, the slot to clear first, whether a pad is in use, and the
    /// expected text. With "Soar/key1" cleared and the keyboard in use, "{Soar}" falls back on "Pad
    /// Y"; with "Soar/pad" cleared and a pad in use it falls back on "Space". An unknown action
    /// keeps its braces.
    /// </summary>
    [Theory]
    [InlineData("{Mouse X}", "Mouse X/mouse", false, "A/D")]
    [InlineData("{Mouse X}", "Mouse X/positive1", false, "the mouse or A")]
    [InlineData("{Mouse X-}", "Mouse X/negative1", false, "the mouse")]
    [InlineData("{Vertical}", "", false, "W/S")]
    [InlineData("{Vertical+}", "Vertical/positive1", false, "Up")]
    [InlineData("{Mouse Y-}", "", true, "Right Stick down")]
    [InlineData("{Mouse X}", "", true, "Left Stick")]
    [InlineData("{Fire2}", "", false, "Right Mouse or Left Alt")]
    [InlineData("{Soar}", "Soar/key1", false, "Pad Y")]
    [InlineData("{Soar}", "Soar/pad", true, "Space")]
    [InlineData("{Barrel roll}", "", false, "{Barrel roll}")]
    public void A_prompt_names_the_first_binding_of_the_device_in_use_and_falls_back_on_the_other(string template, string emptied, bool pad, string expected)
    {
        using var f = EagleFixture.Create(new Vector3(0f, 20f, 0f));
        var scheme = ControlScheme.Install(f.Host, null);
        if (emptied.Length > 0)
        {
            scheme.Clear(scheme.FindSlot(emptied)!);
        }

        if (pad)
        {
            // The press and one frame make the pad the device in use; connecting it comes first so
            // that the press counts.
            f.Input.SetGamepadConnected(true);
            f.Input.SetGamepadButton(GamepadButton.Y, true);
            f.Host.Step();
        }

        Assert.Equal(expected, ControlPrompts.Format(scheme, template));
    }

    [Fact]
    public void An_action_with_nothing_bound_reads_unbound()
    {
        var scheme = new ControlScheme();
        // Every slot has to go, pad included, because one left over would be named through the
        // fall-back.
        foreach (var slot in scheme.Find("Soar")!.Slots)
        {
            scheme.Clear(slot);
        }

        Assert.Equal("Press unbound", ControlPrompts.Format(scheme, "Press {Soar}"));
    }
}
