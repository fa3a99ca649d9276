using Talon.Engine.Audio;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.UI;

namespace Talon.Game.Settings;

/// <summary>
/// Puts the player's <see cref="GameSettings"/> to work: the sound buses, the follow cameras' view, the feel of the
/// mouse and sticks and the interface scale follow every change at once; the game falls silent in the background
/// when the player asks for it; and changes reach <c>settings.json</c> half a second after the last one (a slider
/// dragged is one save, not sixty), and at the latest when the game stops.
/// </summary>
public sealed class SettingsSystem : IFrameSystem
{
    /// <summary>Seconds of quiet after a change before it is saved.</summary>
    public const float SaveDelay = 0.5f;

    private readonly GameHost _host;
    private readonly SettingsFile? _file;
    private readonly CameraViewSettings _view;
    private double _changedAt;
    private bool _mutedHere;

    private SettingsSystem(GameHost host, GameSettings settings, SettingsFile? file)
    {
        _host = host;
        _file = file;
        Settings = settings;
        _view = host.GetService<CameraViewSettings>() ?? new CameraViewSettings();
        host.SetService(_view);
    }

    /// <summary>The settings put to work.</summary>
    public GameSettings Settings { get; }

    /// <summary>
    /// Installs the settings read from <paramref name="file"/> (or <paramref name="settings"/> kept in memory only)
    /// as host services and applies them. Call after the engine's services are in place.
    /// </summary>
    public static SettingsSystem Install(GameHost host, SettingsFile? file, GameSettings? settings = null)
    {
        var chosen = file?.Settings ?? settings ?? new GameSettings();
        var system = new SettingsSystem(host, chosen, file);
        host.SetService(chosen);
        host.SetService(system);
        if (file != null)
        {
            host.SetService(file);
        }

        host.AddSystem(FramePhase.EndOfFrame, system);
        chosen.Changed += system.OnChanged;
        host.QuitRequestedEvent += system.Flush;
        system.Apply();
        return system;
    }

    /// <summary>Saves any change now (on quit, when the settings screen closes).</summary>
    public void Flush() => _file?.Save();

    /// <summary>Applies every setting to the engine's services.</summary>
    public void Apply()
    {
        var s = Settings;
        var mixer = _host.GetService<AudioMixer>();
        if (mixer != null)
        {
            mixer.SetBusVolume(AudioBus.Music, s.MusicVolume);
            mixer.SetBusVolume(AudioBus.Effects, s.EffectsVolume);
            mixer.SetBusVolume(AudioBus.Ambience, s.AmbienceVolume);
        }

        var input = _host.GetService<InputState>();
        if (input != null)
        {
            input.MouseSensitivity = s.MouseSensitivity;
            input.GamepadSensitivity = s.GamepadSensitivity;
            input.InvertMouseY = s.InvertMouseY;
            input.InvertGamepadY = s.InvertGamepadY;
        }

        var haptics = _host.GetService<Haptics>();
        if (haptics != null)
        {
            haptics.Enabled = s.Rumble;
        }

        _view.FieldOfViewOffset = s.FieldOfViewOffset;
        _view.DistanceScale = s.CameraDistance;
        _view.ShakeScale = s.CameraShake;
        var ui = _host.GetService<UiSystem>();
        if (ui != null)
        {
            ui.UiScale = s.UiScale;
        }

        ApplyBackgroundMute();
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        ApplyBackgroundMute();
        if (_file != null && _file.HasPendingChanges && host.Time.UnscaledTime - _changedAt >= SaveDelay)
        {
            _file.Save();
        }
    }

    private void OnChanged(GameSettings settings)
    {
        _changedAt = _host.Time.UnscaledTime;
        Apply();
    }

    // Only a mute this system set is lifted again, so it never unmutes what something else silenced.
    private void ApplyBackgroundMute()
    {
        var mixer = _host.GetService<AudioMixer>();
        if (mixer == null)
        {
            return;
        }

        // Muted while minimised and while another window has the focus.
        var unfocused = _host.GetService<InputState>() is { HasFocus: false };
        var wanted = Settings.MuteInBackground && (_host.IsApplicationPaused || unfocused);
        if (wanted != _mutedHere)
        {
            _mutedHere = wanted;
            mixer.Muted = wanted;
            _host.Log.Info(wanted ? "In the background: sound muted." : "Sound back on.");
        }
    }
}
