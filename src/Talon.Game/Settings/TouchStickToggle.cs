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

    private GameSettings? _settings;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // Followed for the panel's whole life, not per showing: the panel is hidden and shown around every meal,
        // and joining an event's list makes a new list each time.
        _settings = Host.GetService<SettingsSystem>()?.Settings;
        if (_settings != null)
        {
            _settings.Changed += Refresh;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => Refresh(_settings);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_settings != null)
        {
            _settings.Changed -= Refresh;
        }
    }

    private void Refresh(GameSettings? settings)
    {
        var wanted = settings?.TouchStick ?? true;
        if (stick != null && stick.ActiveSelf != wanted)
        {
            stick.SetActive(wanted);
        }
    }
}
