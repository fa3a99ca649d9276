using Talon.Engine.Core;

namespace Talon.Engine.Services;

/// <summary>Installs the device-facing services in one call: haptics, the URL opener, quality levels and screen sleep.
/// Quit and the application pause are the host's own (<see cref="GameHost.Quit"/>, <see cref="GameHost.SetApplicationPaused"/>).</summary>
public static class PlatformServices
{
    /// <summary>Installs every service that is not there yet.</summary>
    public static void Install(GameHost host, IHapticsDevice? haptics = null, IUrlLauncher? urls = null)
    {
        if (host.GetService<Haptics>() == null)
        {
            Haptics.Install(host, haptics);
        }

        if (host.GetService<UrlOpener>() == null)
        {
            UrlOpener.Install(host, urls);
        }

        if (host.GetService<QualitySettings>() == null)
        {
            QualitySettings.Install(host);
        }

        if (host.GetService<ScreenSleep>() == null)
        {
            ScreenSleep.Install(host);
        }
    }
}
