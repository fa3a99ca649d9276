using Talon.Engine.Core;

namespace Talon.Game.Settings;

/// <summary>
/// Sits on the touch steering panel and shows its stick only when the player's settings ask for it, at once when the
/// setting changes. The panel itself is still shown and hidden by the flight as it always was (off while eating).
/// </summary>
public sealed class TouchStickToggle : Component
{
    /// <summary>The stick's object, a child of the panel.</summary>
    public GameObject? stick;

    /// <inheritdoc />
    protected override void OnEnable() => Refresh();

    /// <inheritdoc />
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (stick == null)
        {
            return;
        }

        var wanted = Host.GetService<SettingsSystem>()?.Settings.TouchStick ?? true;
        if (stick.ActiveSelf != wanted)
        {
            stick.SetActive(wanted);
        }
    }
}
