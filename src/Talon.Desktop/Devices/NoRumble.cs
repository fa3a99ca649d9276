using Talon.Engine.Services;

namespace Talon.Desktop.Devices;

/// <summary>The desktop's haptics device: the raylib build we ship has no gamepad vibration call, so it is never available.</summary>
internal sealed class NoRumble : IHapticsDevice
{
    public bool IsAvailable => false;

    public void Pulse(float intensity, float sharpness, float seconds)
    {
    }
}
