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
    private Action<GameSettings>? _onChanged;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _settings = Host.GetService<SettingsSystem>()?.Settings;
        if (_settings != null)
        {
            // Made once: the panel is shown again after every meal.
            _onChanged ??= Refresh;
            _settings.Changed += _onChanged;
        }

        Refresh(_settings);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_settings != null)
        {
            _settings.Changed -= _onChanged;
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
