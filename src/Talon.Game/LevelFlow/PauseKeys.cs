using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Game.LevelFlow;

/// <summary>Esc and the gamepad's Start pause the level and, pressed again, resume it.</summary>
public class PauseKeys : Component
{
    /// <summary>The level flow whose pause and resume buttons the keys press.</summary>
    public GameManager? gameManager;

    /// <inheritdoc />
    protected override void Update()
    {
        var gm = gameManager;
        var input = Host.GetService<InputState>();
        if (gm == null || input == null || !(input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start)))
        {
            return;
        }

        // Behind a full-screen advert the game is held; pausing under it would be undone when it closes.
        if (Host.GetService<HouseAdNetwork>()?.ShowingFormat != null)
        {
            return;
        }

        if (gm.gamePaused)
        {
            gm.ResumeButtonFunction();
        }
        else if (gm.gameStarted && !gm.levelComp && !gm.levelfailed && !IsUp(gm.revivePanel) && !IsUp(gm.loadingPanel))
        {
            gm.PauseButtonFunction();
        }
    }

    private static bool IsUp(GameObject? panel) => panel != null && panel.ActiveInHierarchy;
}
