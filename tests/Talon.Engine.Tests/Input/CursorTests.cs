/*
 * Records what the input system asks of its backend while the game locks and frees the pointer and
 * the window loses and regains focus. RecordingBackend reports its Focused flag at each poll and
 * lists the cursor modes it is given.
 */
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Engine.Tests.Input;

public sealed class CursorTests
{
    [Fact]
    public void The_pointer_is_captured_only_while_the_game_asks_and_freed_while_the_window_is_in_the_background()
    {
        using var host = new GameHost();
        var backend = new RecordingBackend();
        var input = InputSystem.Install(host, backend);

        host.Step();
        input.CursorLock = CursorLockMode.Locked;
        host.Step(3);
        backend.Focused = false;
        host.Step();
        backend.Focused = true;
        host.Step();
        input.CursorLock = CursorLockMode.None;
        host.Step();

        // Only changes reach the backend: the first step applies nothing and the three locked
        // steps apply one mode. Steps of 1+3+1+1+1 give seven polls.
        Assert.Equal([CursorLockMode.Locked, CursorLockMode.None, CursorLockMode.Locked, CursorLockMode.None], backend.Applied);
        Assert.Equal(7, backend.Polls);
    }

    private sealed class RecordingBackend : IInputBackend
    {
        public bool Focused { get; set; } = true;

        public int Polls { get; private set; }

        public List<CursorLockMode> Applied { get; } = new();

        public void Poll(InputState input)
        {
            Polls++;
            input.SetFocus(Focused);
        }

        public void ApplyCursor(CursorLockMode mode) => Applied.Add(mode);
    }
}
