namespace Talon.Engine.Services;

/// <summary>A device that can play a haptic pulse (a gamepad's rumble motors).</summary>
public interface IHapticsDevice
{
    /// <summary>True when a pulse can be felt now (a pad with motors is connected).</summary>
    bool IsAvailable { get; }

    /// <summary>Plays a short pulse; both values from 0 to 1.</summary>
    void Pulse(float intensity, float sharpness, float seconds);
}
