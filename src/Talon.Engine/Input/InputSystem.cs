using Talon.Engine.Core;

namespace Talon.Engine.Input;

/// <summary>
/// The first thing of every frame: polls the device backend (if any) into the host's <see cref="InputState"/>,
/// turns window focus into application pause and resume, and captures or frees the pointer as the game asks.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly InputState _state;
    private IInputBackend? _backend;
    private CursorLockMode _applied;
    private readonly List<Action<InputState>> _overlays = [];

    private InputSystem(InputState state, IInputBackend? backend)
    {
        _state = state;
        _backend = backend;
    }

    /// <summary>Puts an <see cref="InputState"/> in place as a host service and polls <paramref name="backend"/> into it
    /// at the start of each frame. Without a backend, tests write the state themselves. Installing again only plugs in
    /// the backend (the desktop adds its devices to a host the game set up headless). Returns the state.</summary>
    public static InputState Install(GameHost host, IInputBackend? backend = null)
    {
        var existing = host.GetService<InputSystem>();
        if (existing != null)
        {
            existing._backend = backend ?? existing._backend;
            return existing._state;
        }

        var state = host.GetService<InputState>() ?? new InputState();
        host.SetService(state);
        var system = new InputSystem(state, backend);
        host.SetService(system);
        host.AddSystem(FramePhase.Input, system);
        host.AddSystem(FramePhase.PhysicsStep, system);
        return state;
    }

    /// <summary>
    /// Adds a source of device input written over the backend's after every poll, before the frame takes the state
    /// (a scripted player pressing keys and clicking as if at the keyboard and mouse).
    /// </summary>
    public void AddOverlay(Action<InputState> overlay) => _overlays.Add(overlay);

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        if (phase == FramePhase.PhysicsStep)
        {
            _state.EndPhysicsStep();
            return;
        }

        _backend?.Poll(_state);
        for (var i = 0; i < _overlays.Count; i++)
        {
            _overlays[i](_state);
        }

        _state.BeginFrame(host.Time.UnscaledTime, host.Time.UnscaledDeltaTime);
        // On the desktop the background is a window minimised or hidden; a focus change (alt-tab, a click on another
        // window) is not, so coming back to the game window never greets the player with an app-open advert.
        var paused = _state.IsMinimized;
        if (paused != host.IsApplicationPaused)
        {
            // PERF: only on a change; the host's call allocates its hook closure even when nothing changes.
            host.Log.Info(paused ? "Window minimised: application paused." : "Window restored: application resumed.");
            host.SetApplicationPaused(paused);
        }

        var wanted = _state.HasFocus && !host.IsApplicationPaused ? _state.CursorLock : CursorLockMode.None;
        if (wanted != _applied)
        {
            _applied = wanted;
            _backend?.ApplyCursor(wanted);
            _state.SkipNextMouseDelta();
        }

        // Motion while the game stands still (pause, photo mode, the first-attack freeze) or the pointer is free
        // would all land on the first step after it as one sudden turn.
        if (host.Time.TimeScale <= 0f || _applied != CursorLockMode.Locked && _state.CanCapturePointer)
        {
            _state.DropStepMouse();
        }
    }
}
