using Talon.Engine.Ads;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;
using Talon.Game.Tutorial;

namespace Talon.Game.Settings;

/// <summary>
/// Captures the pointer while the eagle flies, so the mouse steers without leaving the window, and frees it for
/// everything else: the pause panel, the results, failure and revive panels, loading, cutscenes and full-screen
/// adverts. Esc frees it in flight too (the player is never trapped); a click into the world, not on a button,
/// captures it again. Only where the window allows capture (never headless or in tests).
/// </summary>
public class FlightCursor : Component
{
    /// <summary>The level flow of a gameplay scene, or null.</summary>
    public GameManager? gameManager;

    /// <summary>The tutorial of the tutorial scene, or null.</summary>
    public TutorialManager? tutorial;

    private bool wasFlying;

    /// <summary>True while the eagle is in the player's hands with nothing over the world.</summary>
    public bool InFlight()
    {
        if (Host.GetService<HouseAdNetwork>()?.ShowingFormat != null || CutscenePlaying())
        {
            return false;
        }

        var gm = gameManager;
        if (gm != null)
        {
            return gm.gameStarted && !gm.gamePaused && !gm.levelComp && !gm.levelfailed &&
                   !IsUp(gm.revivePanel) && !IsUp(gm.loadingPanel) && !IsUp(gm.levelCompPanel) && !IsUp(gm.levelFailPanel) &&
                   !IsUp(gm.pausePanel);
        }

        var t = tutorial;
        return t != null && IsUp(t.playercanvas) && !IsUp(t.compPanel) && !IsUp(t.loadingpanel) &&
               t.GetComponent<TutorialPause>() is not { Paused: true };
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Host.GetService<InputState>();
        if (input == null)
        {
            return;
        }

        var flying = input.CanCapturePointer && InFlight();
        if (!flying)
        {
            input.CursorLock = CursorLockMode.None;
        }
        else if (!wasFlying)
        {
            input.CursorLock = CursorLockMode.Locked;
        }
        else if (input.CursorLock == CursorLockMode.None && input.GetMouseButtonDown(MouseButton.Left) &&
                 Host.GetService<UiSystem>()?.IsPointerOverUi != true)
        {
            input.CursorLock = CursorLockMode.Locked;
        }

        wasFlying = flying;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        var input = Host.GetService<InputState>();
        if (input != null)
        {
            input.CursorLock = CursorLockMode.None;
        }

        wasFlying = false;
    }

    // A cutscene's own shot (or the tutorial's opening view) holds the screen whenever the live camera is not one
    // that rides with the eagle.
    private bool CutscenePlaying() => VirtualCameraRegistry.Of(Host).Live() is not { UsesViewSettings: true };

    private static bool IsUp(GameObject? panel) => panel != null && panel.ActiveInHierarchy;
}
