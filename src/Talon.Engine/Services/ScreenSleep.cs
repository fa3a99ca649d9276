using Talon.Engine.Core;

namespace Talon.Engine.Services;

/// <summary>Whether the screen may dim and sleep while the game runs. The desktop keeps the display awake while
/// <see cref="NeverSleep"/> holds.</summary>
public sealed class ScreenSleep
{
    /// <summary>Installs the service on the host and returns it.</summary>
    public static ScreenSleep Install(GameHost host)
    {
        var sleep = new ScreenSleep();
        host.SetService(sleep);
        return sleep;
    }

    /// <summary>True to keep the screen on (the game sets it while playing).</summary>
    public bool NeverSleep { get; set; }
}
