using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Game.LevelFlow;

/// <summary>The "Pause" button (Esc, the gamepad's Start, or what the player bound to it) pauses the level and, pressed
/// again, resumes it. A window that loses the focus (another program in front, minimised) pauses the level too; the
/// player resumes it.</summary>
public class PauseKeys : Component
{
    private bool hadFocus = true;

    /// <summary>The level flow whose pause and resume buttons the keys press.</summary>
    public GameManager? gameManager;

    /// <inheritdoc />
    protected override void Update()
    {
        var gm = gameManager;
        var input = Host.GetService<InputState>();
        if (gm == null || input == null)
        {
            return;
        }

        var focusLost = hadFocus && !input.HasFocus;
        hadFocus = input.HasFocus;
        // Photo mode holds the clock and takes Esc (to leave it) for itself.
        if (Photo.PhotoMode.Holds(Host))
        {
            return;
        }

        var key = input.GetButtonDown("Pause");
        // Behind a full-screen advert the game is held; pausing under it would be undone when it closes.
        if (!(focusLost || key) || Host.GetService<HouseAdNetwork>()?.ShowingFormat != null)
        {
            return;
        }

        if (focusLost)
        {
            if (!gm.gamePaused)
            {
                TryPause(gm);
            }

            return;
        }

        if (gm.gamePaused)
        {
            gm.ResumeButtonFunction();
        }
        else
        {
            TryPause(gm);
        }
    }

    /// <summary>Pauses only in play: not over the results, a failure, the revive offer or the loading bar.</summary>
    private static void TryPause(GameManager gm)
    {
        if (gm.gameStarted && !gm.levelComp && !gm.levelfailed && !IsUp(gm.revivePanel) && !IsUp(gm.loadingPanel))
        {
            gm.PauseButtonFunction();
        }
    }

    private static bool IsUp(GameObject? panel) => panel != null && panel.ActiveInHierarchy;
}
