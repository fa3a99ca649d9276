using Talon.Game.Ads;
using Talon.Game.FrontEnd;
using Talon.Game.Tutorial;

namespace Talon.Game.Progress;

/// <summary>
/// The game's run state held in statics (the chosen mode, single instances, first-play flags). A new host is a new
/// application start: <see cref="Reset"/> puts every piece back. Whoever adds a static of run state adds it here.
/// </summary>
public static class RunState
{
    /// <summary>Puts every piece of run state back to its application-start value.</summary>
    public static void Reset()
    {
        ModeSelectionScript.modeno = 0;
        AdsPluginScript.ResetRunState();
        MainMenu.firstTimePlay = false;
        TutorialManager.instance = null;
        glasses.instance = null;
        FrontEndAds.Reset();
    }
}
