using Talon.Desktop.Audio;
using Talon.Desktop.Input;
using Talon.Desktop.Ui;
using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Desktop.Devices;

/// <summary>Everything the window adds to a host, in one call: Raylib input, the UI drawer, the sound device and the
/// platform services (haptics without rumble, the URL opener, quality levels, screen sleep). Dispose on close.</summary>
internal sealed class DesktopDevices : IDisposable
{
    private readonly UiDrawer _ui;
    private readonly RaylibAudioOutput _audio;
    private readonly ScreenAwake _awake;

    private DesktopDevices(UiDrawer ui, RaylibAudioOutput audio, ScreenAwake awake)
    {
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
        PlatformServices.Install(host, new NoRumble());
        var ui = UiDrawer.Install(host);
        var audio = RaylibAudioOutput.Install(host);
        var awake = ScreenAwake.Install(host);
        return new DesktopDevices(ui, audio, awake);
    }

    public void Dispose()
    {
        _awake.Dispose();
        _audio.Dispose();
        _ui.Dispose();
    }
}
