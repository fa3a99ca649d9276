namespace Talon.Engine.Input;

/// <summary>A device layer that writes what the devices report into the input state at the start of each frame.</summary>
public interface IInputBackend
{
    /// <summary>Writes the devices' current state into <paramref name="input"/> (keys, mouse, gamepad, typed characters, focus).</summary>
    void Poll(InputState input);

    /// <summary>Applies the cursor mode the game asked for (capture or free the pointer).</summary>
    void ApplyCursor(CursorLockMode mode);
}
