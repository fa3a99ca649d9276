using Talon.Engine.Core;

namespace Talon.Engine.Services;

/// <summary>
/// Transient haptic pulses (a catch, a hit). Played on the device when there is one that can; elsewhere nothing
/// happens, and the log says so once.
/// </summary>
public sealed class Haptics
{
    private readonly DebugLog _log;
    private readonly IHapticsDevice? _device;
    private bool _reported;

    /// <summary>Creates the service over <paramref name="device"/> (null when the platform has none).</summary>
    public Haptics(DebugLog log, IHapticsDevice? device)
    {
        _log = log;
        _device = device;
    }

    /// <summary>Installs the service on the host and returns it.</summary>
    public static Haptics Install(GameHost host, IHapticsDevice? device = null)
    {
        var haptics = new Haptics(host.Log, device);
        host.SetService(haptics);
        return haptics;
    }

    /// <summary>Whether haptics are wanted at all (a setting).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when a pulse can be felt now (a pad with motors is connected and the platform can drive them).</summary>
    public bool DeviceAvailable => _device is { IsAvailable: true };

    /// <summary>Number of pulses asked for (played or not).</summary>
    public int PulseCount { get; private set; }

    /// <summary>A transient pulse: <paramref name="intensity"/> is its strength, <paramref name="sharpness"/> how crisp
    /// (high) or dull (low) it feels, both from 0 to 1; it lasts a tenth of a second or less.</summary>
    public void Transient(float intensity, float sharpness)
    {
        if (!Enabled)
        {
            return;
        }

        PulseCount++;
        intensity = Math.Clamp(intensity, 0f, 1f);
        sharpness = Math.Clamp(sharpness, 0f, 1f);
        if (_device is { IsAvailable: true })
        {
            // Sharper pulses are shorter, so they feel like a tap rather than a buzz.
            _device.Pulse(intensity, sharpness, 0.1f - 0.06f * sharpness);
            return;
        }

        if (!_reported)
        {
            _reported = true;
            _log.Info("Haptics: no rumble device on this platform; pulses are skipped.");
        }
    }
}
