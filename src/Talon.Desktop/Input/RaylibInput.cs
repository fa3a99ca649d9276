/*
 * Copies what Raylib reports into the engine's InputState each time Poll is called, and switches
 * the pointer between captured and free in ApplyCursor. Install creates the object and hands it to
 * the InputSystem. Static tables translate between the two sets of codes: Poll walks KeyMap and
 * PadMap to read what is held down, and looks queued key presses up in FromRay, which is KeyMap
 * inverted. Poll also empties Raylib's queues of keys and characters, so another reader in the
 * same frame would find them drained.
 */
using System.Numerics;
using Raylib_cs;
using Talon.Engine.Core;
using Talon.Engine.Input;
using PadAxis = Raylib_cs.GamepadAxis;
using PadButton = Raylib_cs.GamepadButton;

namespace Talon.Desktop.Input;

/// <summary>Feeds Raylib's keyboard, mouse, first gamepad, typed characters and window focus into the engine's input
/// state, turning window coordinates (y down) into the engine's (y up), and captures or frees the pointer.</summary>
internal sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Must stay above FromRay: static fields are initialised in textual order and BuildFromRay
    /// loops over this table, which would still be null the other way round.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Ray)[] KeyMap = BuildKeyMap();

    // Raylib's key codes to ours, for the queue of keys pressed since the last frame.
    private static readonly Key[] FromRay = BuildFromRay();

    /// <summary>
    /// Raylib names the face buttons by position, so the lower one is A and the right one is B.
    /// LeftTrigger1 and RightTrigger1 are the shoulder buttons; the analogue triggers are read as
    /// axes in Poll.
    /// </summary>
    private static readonly (Talon.Engine.Input.GamepadButton Button, PadButton Ray)[] PadMap =
    [
        (Talon.Engine.Input.GamepadButton.A, PadButton.RightFaceDown),
        (Talon.Engine.Input.GamepadButton.B, PadButton.RightFaceRight),
        (Talon.Engine.Input.GamepadButton.X, PadButton.RightFaceLeft),
        (Talon.Engine.Input.GamepadButton.Y, PadButton.RightFaceUp),
        (Talon.Engine.Input.GamepadButton.DPadUp, PadButton.LeftFaceUp),
        (Talon.Engine.Input.GamepadButton.DPadDown, PadButton.LeftFaceDown),
        (Talon.Engine.Input.GamepadButton.DPadLeft, PadButton.LeftFaceLeft),
        (Talon.Engine.Input.GamepadButton.DPadRight, PadButton.LeftFaceRight),
        (Talon.Engine.Input.GamepadButton.LeftShoulder, PadButton.LeftTrigger1),
        (Talon.Engine.Input.GamepadButton.RightShoulder, PadButton.RightTrigger1),
        (Talon.Engine.Input.GamepadButton.Start, PadButton.MiddleRight),
        (Talon.Engine.Input.GamepadButton.Back, PadButton.MiddleLeft),
        (Talon.Engine.Input.GamepadButton.LeftStick, PadButton.LeftThumb),
        (Talon.Engine.Input.GamepadButton.RightStick, PadButton.RightThumb),
    ];

    /// <summary>Installs the engine's input with this backend.</summary>
    public static InputState Install(GameHost host) => InputSystem.Install(host, new RaylibInput());

    public void Poll(InputState input)
    {
        var height = Raylib.GetScreenHeight();
        input.SetScreenSize(new Vector2(Raylib.GetScreenWidth(), height));
        foreach (var (key, ray) in KeyMap)
        {
            input.SetKey(key, Raylib.IsKeyDown(ray));
        }

        // A tap pressed and released between two frames shows only in the queue of presses.
        for (var code = (int)Raylib.GetKeyPressed(); code != 0; code = (int)Raylib.GetKeyPressed())
        {
            // The range check keeps a code from indexing outside the table; a code whose entry is
            // Key.None is dropped.
            if (code > 0 && code < FromRay.Length && FromRay[code] != Key.None)
            {
                input.NoteKeyPressed(FromRay[code]);
            }
        }

        input.SetMouseButton(Talon.Engine.Input.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(Talon.Engine.Input.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(Talon.Engine.Input.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        var mouse = Raylib.GetMousePosition();
        // Flipped against the window height read above: in a window 720 high, a pointer at y 700,
        // near the bottom, becomes 20.
        input.SetMousePosition(new Vector2(mouse.X, height - mouse.Y));
        input.AddMouseScroll(Raylib.GetMouseWheelMove());

        var pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepadConnected(pad);
        // Without a pad only the connection flag is passed on; the buttons and axes are not
        // written.
        if (pad)
        {
            foreach (var (button, ray) in PadMap)
            {
                input.SetGamepadButton(button, Raylib.IsGamepadButtonDown(0, ray));
            }

            input.SetGamepadAxis(Talon.Engine.Input.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, PadAxis.LeftX));
            // Raylib's stick y grows downwards, so it is negated: a stick pushed fully up reads -1
            // and is passed on as 1.
            input.SetGamepadAxis(Talon.Engine.Input.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, PadAxis.LeftY));
            input.SetGamepadAxis(Talon.Engine.Input.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, PadAxis.RightX));
            input.SetGamepadAxis(Talon.Engine.Input.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, PadAxis.RightY));
            // Raylib reports triggers from -1 (released) to 1.
            input.SetGamepadAxis(Talon.Engine.Input.GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, PadAxis.LeftTrigger) + 1f) * 0.5f);
            // Both triggers are rescaled to 0 to 1: -1 gives 0, a half-pulled 0 gives 0.5, and 1
            // stays 1.
            input.SetGamepadAxis(Talon.Engine.Input.GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, PadAxis.RightTrigger) + 1f) * 0.5f);
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // A char holds 16 bits, so code points above U+FFFF are skipped; the cast would
            // otherwise cut 0x1F600 down to 0xF600, a different character.
            if (c < 0x10000)
            {
                input.AddTypedCharacter((char)c);
            }
        }

        input.SetFocus(Raylib.IsWindowFocused());
        // A hidden window counts as minimised too.
        input.SetMinimized(Raylib.IsWindowMinimized() || Raylib.IsWindowHidden());
    }

    public void ApplyCursor(CursorLockMode mode)
    {
        // Only Locked captures the pointer; any other mode frees and shows it.
        if (mode == CursorLockMode.Locked)
        {
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
        }
    }

    private static Key[] BuildFromRay()
    {
        // Indexed directly by Raylib's key code; those codes end at 348, so 400 entries have room
        // for them.
        var table = new Key[400];
        foreach (var (key, ray) in KeyMap)
        {
            if ((int)ray > 0 && (int)ray < table.Length)
            {
                table[(int)ray] = key;
            }
        }

        return table;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Relies on the letters being consecutive in both enums: Key.C is 2 past Key.A, which
        // gives KeyboardKey.A + 2, Raylib's C. The digits and function keys below are paired by
        // the same offset.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            map.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        // These keys follow no shared order, so they are paired by hand. A key left out of the map
        // is neither polled nor recognised in the queue of presses, since FromRay is built from
        // it.
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left),
            (Key.RightArrow, KeyboardKey.Right), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return map.ToArray();
    }
}
