using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;

namespace Talon.Engine.Services;

/// <summary>Sets a host up with the headless platform in one call: input state, UI, the audio mixer and the device
/// services. Safe to call more than once; the desktop later plugs its devices into the same pieces.</summary>
public static class EngineServices
{
    /// <summary>Installs input (first in the frame), then the UI, the mixer and the platform services.</summary>
    public static void Install(GameHost host)
    {
        InputSystem.Install(host);
        UiSystem.Install(host);
        AudioSystem.Install(host);
        PlatformServices.Install(host);
    }
}
