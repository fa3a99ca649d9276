using Raylib_cs;
using Talon.Desktop.Audio;
using Talon.Desktop.Input;
using Talon.Desktop.Ui;
using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Desktop.Devices;

/// <summary>Everything the window adds to a host, in one call: Raylib input, the UI drawer, the sound device and the
/// platform services (haptics with the pad's rumble where it can, the URL opener, quality levels, screen sleep). Dispose on close.</summary>
internal sealed class DesktopDevices : IDisposable
{
    private readonly UiDrawer _ui;
    private readonly RaylibAudioOutput _audio;
    private readonly ScreenAwake _awake;
    private readonly IDisposable? _rumble;

    private DesktopDevices(UiDrawer ui, RaylibAudioOutput audio, ScreenAwake awake, IDisposable? rumble)
    {
        _rumble = rumble;
        _ui = ui;
        _audio = audio;
        _awake = awake;
    }

    /// <summary>The interface's fonts.</summary>
    public Ui.UiFonts Fonts => _ui.Fonts;

    /// <summary>Installs input first (it must be the first input-phase system), then the rest. Needs an open window.</summary>
    public static DesktopDevices Install(GameHost host)
    {
        RaylibInput.Install(host);
        // The game set up haptics headless with no device; the window's rumble takes its place (the player's choice
        // of rumble on or off carries over).
        var before = host.GetService<Haptics>();
        IHapticsDevice rumble = EvdevRumble.Supported
            ? new EvdevRumble(() => Raylib.IsGamepadAvailable(0), () => Raylib.GetGamepadName_(0), host.Log.Info, () => Raylib.GetTime())
            : new NoRumble();
        Haptics.Install(host, rumble).Enabled = before?.Enabled ?? true;
        PlatformServices.Install(host);
        var ui = UiDrawer.Install(host);
        var audio = RaylibAudioOutput.Install(host);
        var awake = ScreenAwake.Install(host);
        return new DesktopDevices(ui, audio, awake, rumble as IDisposable);
    }

    /// <summary>The interface's regular font.</summary>
    public Raylib_cs.Font UiFont => _ui.RegularFont;

    public void Dispose()
    {
        _rumble?.Dispose();
        _awake.Dispose();
        _audio.Dispose();
        _ui.Dispose();
    }
}
