using Talon.Engine.Core;
using Talon.Engine.Tweening;
using Talon.Engine.UI;

namespace Talon.Game.FrontEnd;

/// <summary>The menus' timed loading switch: the bar fills to its maximum over a fixed time, then the owner's last step runs.</summary>
internal static class LoadingSwitch
{
    /// <summary>
    /// Shows <paramref name="panel"/> when asked, restarts <paramref name="bar"/> at 0 and fills it to its maximum in
    /// whole numbers over <paramref name="seconds"/>, waits that long in scaled time, then runs <paramref name="done"/>.
    /// </summary>
    public static IEnumerator<Wait> Run(GameHost host, GameObject? panel, Slider? bar, float seconds, bool showPanel, Action done)
    {
        if (showPanel)
        {
            panel?.SetActive(true);
        }

        if (bar != null)
        {
            bar.Value = 0f;
            Tweens.Of(host).Value(bar, bar.MaxValue, seconds, snapping: true);
        }

        yield return Wait.ForSeconds(seconds);
        done();
    }

    /// <summary>
    /// Loads <paramref name="sceneName"/> in the background with the bar following the load (progress × 112,
    /// truncated); the new scene replaces the menu as soon as it is loaded.
    /// </summary>
    public static IEnumerator<Wait> LoadScene(GameHost host, GameObject? panel, Slider? bar, string sceneName)
    {
        panel?.SetActive(true);
        var load = host.Scenes.LoadSceneAsync(sceneName);
        if (load == null)
        {
            yield break;
        }

        if (bar != null && bar.Value == 100f)
        {
            load.AllowSceneActivation = true;
        }

        while (!load.IsDone)
        {
            if (bar != null)
            {
                bar.Value = (int)(load.Progress * 112f);
            }

            yield return Wait.Frame;
        }
    }
}
