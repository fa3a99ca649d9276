using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Game.FrontEnd;

/// <summary>The splash: keeps the screen awake for the run and loads "MainMenu" in the background after 3.5 s.</summary>
public class SplashController : Component
{
    /// <summary>Seconds the title art shows before the menu starts loading.</summary>
    public const float Delay = 3.5f;

    /// <inheritdoc />
    protected override void Start()
    {
        (Host.GetService<ScreenSleep>() ?? ScreenSleep.Install(Host)).NeverSleep = true;
        Invoke(nameof(LoadSplash), Delay);
    }

    /// <summary>Starts the background load of the menu; it replaces the splash when loaded.</summary>
    public void LoadSplash() => Scenes.LoadSceneAsync("MainMenu");
}
