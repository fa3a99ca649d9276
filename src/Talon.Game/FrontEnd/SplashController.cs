using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Game.FrontEnd;

/// <summary>
/// The splash: keeps the screen awake for the run and loads "MainMenu" in the background 3.5 s after it starts.
/// The wait is real time, not game time: a full-screen advert that holds the game (the first app-open advert comes
/// up here) must not hold the menu back; the advert stays over the menu until it is closed.
/// </summary>
public class SplashController : Component
{
    /// <summary>Seconds the title art shows before the menu starts loading.</summary>
    public const float Delay = 3.5f;

    private float _shown;
    private bool _loading;

    /// <inheritdoc />
    protected override void Start() => (Host.GetService<ScreenSleep>() ?? ScreenSleep.Install(Host)).NeverSleep = true;

    /// <inheritdoc />
    protected override void Update()
    {
        if (_loading)
        {
            return;
        }

        _shown += Time.UnscaledDeltaTime;
        if (_shown >= Delay - 1e-4f)
        {
            LoadSplash();
        }
    }

    /// <summary>Starts the background load of the menu (once); it replaces the splash when loaded.</summary>
    public void LoadSplash()
    {
        if (_loading)
        {
            return;
        }

        _loading = true;
        Scenes.LoadSceneAsync("MainMenu");
    }
}
