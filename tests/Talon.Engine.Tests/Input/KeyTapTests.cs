/*
 * Notes key presses apart from the key's held state and checks that the following frames show one
 * press each time. One test uses a key that is otherwise up, the other a key that SetKey holds
 * down.
 */
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Engine.Tests.Input;

/// <summary>A key pressed and released between two frames (a quick tap during a long frame).</summary>
public sealed class KeyTapTests
{
    [Fact]
    public void A_tap_seen_only_as_a_press_is_down_for_one_frame_and_presses_its_buttons()
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        host.Step();

        input.NoteKeyPressed(Key.Escape);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetButtonDown("Pause"));

        // No release is sent: the noted press ends by itself, so this step reports the key as up.
        host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        host.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void A_press_noted_for_a_key_that_is_held_gives_one_press_only()
    {
        using var host = new GameHost();
        var input = InputSystem.Install(host);
        input.SetKey(Key.Space, true);
        input.NoteKeyPressed(Key.Space);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Space));
        // Space has been down since the last step, so this note must not make a second press.
        input.NoteKeyPressed(Key.Space);
        host.Step();
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
    }
}
