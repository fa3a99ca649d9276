using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Game.Settings;

/// <summary>
/// The settings' rumble row: the On / Off choice while a pad that can rumble is connected, "Not available" otherwise
/// (no pad, a pad without motors, or a platform the game cannot drive them on). Follows a pad plugged in or out.
/// </summary>
public sealed class RumbleRow : Component
{
    /// <summary>The On / Off stepper.</summary>
    public GameObject? stepper;

    /// <summary>The "Not available" line in its place.</summary>
    public GameObject? unavailable;

    /// <inheritdoc />
    protected override void OnEnable() => Show();

    /// <inheritdoc />
    protected override void Update() => Show();

    private void Show()
    {
        var available = Host.GetService<Haptics>()?.DeviceAvailable == true;
        if (stepper != null && stepper.ActiveSelf != available)
        {
            stepper.SetActive(available);
        }

        if (unavailable != null && unavailable.ActiveSelf == available)
        {
            unavailable.SetActive(!available);
        }
    }
}
