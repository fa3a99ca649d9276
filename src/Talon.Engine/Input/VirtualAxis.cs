namespace Talon.Engine.Input;

/// <summary>
/// A named axis from -1 to 1 fed by keys, a gamepad axis, mouse motion and the on-screen controls. Keys ease toward
/// their target (<see cref="Sensitivity"/>) and back to rest (<see cref="Gravity"/>); the raw value jumps.
/// The strongest source wins. On an axis the mouse steers, the player's sensitivity and invert-Y choices on
/// <see cref="InputState"/> scale the mouse's and the stick's shares.
/// </summary>
public sealed class VirtualAxis
{
    /// <summary>Creates an axis with the name the game asks for.</summary>
    public VirtualAxis(string name) => Name = name;

    /// <summary>The name the game asks for ("Vertical", "Mouse X").</summary>
    public string Name { get; }

    /// <summary>Keys that push toward +1.</summary>
    public Key[] PositiveKeys { get; set; } = [];

    /// <summary>Keys that push toward -1.</summary>
    public Key[] NegativeKeys { get; set; } = [];

    /// <summary>The gamepad axis that feeds this one, or null.</summary>
    public GamepadAxis? Gamepad { get; set; }

    /// <summary>Stick values below this magnitude read as 0.</summary>
    public float DeadZone { get; init; } = 0.19f;

    /// <summary>Mouse motion that feeds this axis.</summary>
    public MouseMotion Mouse { get; set; }

    /// <summary>Axis units per pixel of mouse motion.</summary>
    public float MouseScale { get; init; } = 0.1f;

    /// <summary>Units per second the key value moves toward a held direction.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units per second the key value falls back to 0 once the keys are released.</summary>
    public float Gravity { get; init; } = 3f;

    internal float KeyRaw;
    internal float KeySmooth;
    internal float Pad;
    internal float MouseValue;
    internal float Virtual;

    internal void Update(InputState input, float dt)
    {
        var target = 0f;
        foreach (var key in PositiveKeys)
        {
            if (input.GetKey(key))
            {
                target += 1f;
                break;
            }
        }

        foreach (var key in NegativeKeys)
        {
            if (input.GetKey(key))
            {
                target -= 1f;
                break;
            }
        }

        KeyRaw = target;
        if (target != 0f)
        {
            // Reversing snaps through zero so a turn answers at once.
            if (MathF.Sign(KeySmooth) == -MathF.Sign(target))
            {
                KeySmooth = 0f;
            }

            KeySmooth = MoveTowards(KeySmooth, target, Sensitivity * dt);
        }
        else
        {
            KeySmooth = MoveTowards(KeySmooth, 0f, Gravity * dt);
        }

        var look = Mouse != MouseMotion.None;
        var flipY = Mouse == MouseMotion.Y;
        Pad = 0f;
        if (Gamepad is { } axis && input.GamepadConnected)
        {
            var v = input.GetGamepadAxis(axis);
            Pad = MathF.Abs(v) < DeadZone ? 0f : v;
            if (look)
            {
                Pad = Math.Clamp(Pad * input.GamepadSensitivity * (flipY && input.InvertGamepadY ? -1f : 1f), -1f, 1f);
            }
        }

        MouseValue = MouseShare(input, input.MouseDelta);
    }

    internal float MouseShare(InputState input, System.Numerics.Vector2 motion) => Mouse switch
    {
        MouseMotion.X => motion.X * MouseScale * input.MouseSensitivity,
        MouseMotion.Y => motion.Y * MouseScale * input.MouseSensitivity * (input.InvertMouseY ? -1f : 1f),
        _ => 0f,
    };

    internal float ValueWithoutMouse() => Stronger(Stronger(KeySmooth, Pad), Virtual);

    internal float Value(bool raw)
    {
        var best = raw ? KeyRaw : KeySmooth;
        best = Stronger(best, Pad);
        best = Stronger(best, Virtual);
        return Stronger(best, MouseValue);
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
