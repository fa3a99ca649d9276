using Talon.Engine.Services;

namespace Talon.Desktop.Devices;

/// <summary>The haptics device where the game cannot drive a pad's motors (raylib's desktop build has no vibration
/// call; only Linux's force feedback is used): never available, so the settings say so.</summary>
internal sealed class NoRumble : IHapticsDevice
{
    public bool IsAvailable => false;

    public void Pulse(float intensity, float sharpness, float seconds)
    {
    }
}
