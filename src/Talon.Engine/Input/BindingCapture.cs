using System.Numerics;

namespace Talon.Engine.Input;

/// <summary>
/// Listens for the next input for one slot, from the frame after <see cref="Begin"/>: a key (or the right or middle
/// mouse button) for a keyboard slot, mouse motion for a mouse slot, a gamepad button or a stick pushed well past
/// where it rested for a gamepad slot. Esc, a left click, or <see cref="TimeoutSeconds"/> without an answer cancel;
/// Backspace empties the slot. F11 and F12 stay the window's (full screen, screenshot) and are refused with a
/// <see cref="Notice"/>; an input of the other device is ignored.
/// </summary>
public sealed class BindingCapture
{
    /// <summary>Pixels the mouse must travel to bind mouse motion.</summary>
    public const float MouseTravel = 80f;

    /// <summary>How far a stick must be pushed (0 to 1) to be bound.</summary>
    public const float StickTravel = 0.6f;

    private readonly float[] _restingAxes = new float[(int)GamepadAxis.Count];
    private long _beganFrame;
    private Vector2 _mouseTravel;
    private float _waited;

    /// <summary>Seconds of no answer after which the capture gives up (the way out for a gamepad alone).</summary>
    public float TimeoutSeconds { get; set; } = 6f;

    /// <summary>The slot being bound, or the last one.</summary>
    public ControlSlot? Slot { get; private set; }

    /// <summary>Where the capture stands.</summary>
    public CaptureStatus Status { get; private set; }

    /// <summary>What was captured (with <see cref="CaptureStatus.Captured"/>).</summary>
    public PhysicalInput Result { get; private set; }

    /// <summary>Why the last input was refused ("F11 is kept for full screen"), or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>True while listening.</summary>
    public bool IsListening => Status == CaptureStatus.Listening;

    /// <summary>Starts listening for <paramref name="slot"/>; what is pressed in <paramref name="frame"/> itself (the
    /// press that asked for the capture) does not count.</summary>
    public void Begin(ControlSlot slot, long frame, InputState input)
    {
        Slot = slot;
        Status = CaptureStatus.Listening;
        Result = PhysicalInput.None;
        Notice = null;
        _beganFrame = frame;
        _mouseTravel = Vector2.Zero;
        _waited = 0f;
        for (var i = 0; i < _restingAxes.Length; i++)
        {
            _restingAxes[i] = input.GetGamepadAxis((GamepadAxis)i);
        }
    }

    /// <summary>Stops listening without a result.</summary>
    public void Cancel()
    {
        if (Status == CaptureStatus.Listening)
        {
            Status = CaptureStatus.Cancelled;
        }
    }

    /// <summary>Looks at this frame's input; returns the status (it leaves <see cref="CaptureStatus.Listening"/> once).</summary>
    public CaptureStatus Update(InputState input, long frame, float unscaledDeltaTime)
    {
        if (Status != CaptureStatus.Listening || Slot is not { } slot || frame <= _beganFrame)
        {
            return Status;
        }

        _waited += unscaledDeltaTime;
        if (input.GetKeyDown(Key.Escape) || input.GetMouseButtonDown(MouseButton.Left) || _waited >= TimeoutSeconds)
        {
            Status = CaptureStatus.Cancelled;
            return Status;
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            Status = CaptureStatus.Cleared;
            return Status;
        }

        var found = slot.Role switch
        {
            SlotRole.Press => DownKey(input) is { IsNone: false } key ? key : DownMouse(input),
            SlotRole.Positive or SlotRole.Negative => DownKey(input),
            SlotRole.MouseMotion => Motion(input),
            SlotRole.PadButton => DownPad(input),
            SlotRole.PadAxis => PushedAxis(input),
            _ => PhysicalInput.None,
        };

        if (found.IsNone)
        {
            return Status;
        }

        if (found.Kind == InputKind.Key && found.Key is Key.F11 or Key.F12)
        {
            Notice = found.Key == Key.F11 ? "F11 is kept for full screen" : "F12 is kept for screenshots";
            return Status;
        }

        Result = found;
        Status = CaptureStatus.Captured;
        return Status;
    }

    private static PhysicalInput DownKey(InputState input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (input.GetKeyDown(k))
            {
                return PhysicalInput.Of(k);
            }
        }

        return PhysicalInput.None;
    }

    private static PhysicalInput DownMouse(InputState input) =>
        input.GetMouseButtonDown(MouseButton.Right) ? PhysicalInput.Of(MouseButton.Right) :
        input.GetMouseButtonDown(MouseButton.Middle) ? PhysicalInput.Of(MouseButton.Middle) :
        PhysicalInput.None;

    private static PhysicalInput DownPad(InputState input)
    {
        if (!input.GamepadConnected)
        {
            return PhysicalInput.None;
        }

        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
        {
            if (input.GetGamepadButtonDown(b))
            {
                return PhysicalInput.Of(b);
            }
        }

        return PhysicalInput.None;
    }

    private PhysicalInput Motion(InputState input)
    {
        _mouseTravel += input.MouseDelta;
        if (MathF.Max(MathF.Abs(_mouseTravel.X), MathF.Abs(_mouseTravel.Y)) < MouseTravel)
        {
            return PhysicalInput.None;
        }

        return PhysicalInput.Of(MathF.Abs(_mouseTravel.X) >= MathF.Abs(_mouseTravel.Y) ? MouseMotion.X : MouseMotion.Y);
    }

    private PhysicalInput PushedAxis(InputState input)
    {
        if (!input.GamepadConnected)
        {
            return PhysicalInput.None;
        }

        for (var a = (GamepadAxis)0; a < GamepadAxis.Count; a++)
        {
            var v = input.GetGamepadAxis(a);
            // A trigger can rest half-way before it is first pressed: only travel from where it rested counts.
            if (MathF.Abs(v) > StickTravel && MathF.Abs(v - _restingAxes[(int)a]) > StickTravel * 0.66f)
            {
                return PhysicalInput.Of(a);
            }
        }

        return PhysicalInput.None;
    }
}
