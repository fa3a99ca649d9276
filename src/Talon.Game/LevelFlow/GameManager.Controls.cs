using Talon.Engine.Audio;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Tweening;
using Talon.Game.Ads;
using Talon.Game.Progress;

namespace Talon.Game.LevelFlow;

/// <summary>The in-level buttons (pause, resume, restart, next, home), the scene change behind a loading bar, the
/// full-screen fade and the cutscene skip.</summary>
public partial class GameManager
{
    /// <summary>The last level index that Next moves on from; after it the player goes back to the menu.</summary>
    private const int LastLevelBeforeMenu = 13;

    private CutscenePlayer? currentDirector;
    private float timeToSkipTo;
    private bool leaving;
    private TimeRequest? pauseHold;

    // The pause panel's hold on game time; releasing it gives back what the rest of the game asks for (slow motion).
    private TimeRequest PauseHold => pauseHold ??= Time.CreateRequest("pause", suspendsPlay: true, GameObject.Scene);

    /// <summary>Pauses the level: sound off, time stopped, the pause panel up.</summary>
    public void PauseButtonFunction()
    {
        AudioManager.instance?.ButtonClick();
        gamePaused = true;
        bgSound?.SetActive(false);
        SetListenerVolume(0f);
        PauseHold.Hold();
        pausePanel?.SetActive(true);
    }

    /// <summary>Resumes the level at the player's own volume, with an interstitial if one is ready.</summary>
    public void ResumeButtonFunction()
    {
        gamePaused = false;
        bgSound?.SetActive(true);
        SetListenerVolume(StoredVolume());
        AudioManager.instance?.ButtonClick();
        PauseHold.Release();
        AdsPluginScript.Instance?.ShowInterstitial();
        pausePanel?.SetActive(false);
    }

    /// <summary>Plays the level again: the gameplay scene loads anew behind the loading bar.</summary>
    public void RestartButtonFunction()
    {
        if (leaving)
        {
            return;
        }

        gamePaused = false;
        SetListenerVolume(StoredVolume());
        bgSound?.SetActive(true);
        AudioManager.instance?.ButtonClick();
        AdsPluginScript.Instance?.ShowInterstitial();
        PauseHold.Release();
        pausePanel?.SetActive(false);
        Leave(Scenes.ActiveSceneName);
    }

    /// <summary>Goes on to the next level of the mode, or back to the menu after the last one.</summary>
    public void NextButtonFunction()
    {
        if (leaving)
        {
            return;
        }

        gamePaused = false;
        SetListenerVolume(StoredVolume());
        AudioManager.instance?.ButtonClick();
        AdsPluginScript.Instance?.ShowInterstitial();
        PauseHold.Release();
        var key = PrefKeys.LevelFor(modeNo);
        var index = Prefs.GetInt(key);
        if (index <= LastLevelBeforeMenu)
        {
            Prefs.SetInt(key, index + 1);
            Leave("GamePlay");
        }
        else
        {
            Leave("MainMenu");
        }
    }

    /// <summary>Back to the main menu.</summary>
    public void HomeButtonFunction()
    {
        if (leaving)
        {
            return;
        }

        gamePaused = false;
        SetListenerVolume(StoredVolume());
        AudioManager.instance?.ButtonClick();
        PauseHold.Release();
        pausePanel?.SetActive(false);
        AdsPluginScript.Instance?.ShowInterstitial();
        Leave("MainMenu");
    }

    /// <summary>Shows the loading panel and loads <paramref name="levelname"/> in the background; the bar follows the
    /// load (progress × 112, so 0.9 reads 100) until the new scene replaces this one.</summary>
    public IEnumerator<Wait> WaitForLoading(string levelname)
    {
        loadingPanel?.SetActive(true);
        var load = Scenes.LoadSceneAsync(levelname);
        if (load == null)
        {
            yield break;
        }

        load.AllowSceneActivation = true;
        while (!load.IsDone && !load.IsCancelled)
        {
            if (loadingSlider != null)
            {
                loadingSlider.Value = (int)(load.Progress * 112f);
            }

            yield return Wait.Frame;
        }
    }

    /// <summary>Fades the screen to black over half a second and back over another half.</summary>
    public IEnumerator<Wait> FadeImg()
    {
        if (isFadeImg)
        {
            yield return Wait.Frame;
        }

        if (fadeImg == null)
        {
            yield break;
        }

        isFadeImg = true;
        fadeImg.Color = new Color(0f, 0f, 0f, 0f);
        fadeImg.GameObject.SetActive(true);
        var tweens = Tweens.Of(Host);
        tweens.Fade(fadeImg, 1f, 0.5f);
        yield return Wait.ForSeconds(0.5f);
        tweens.Fade(fadeImg, 0f, 0.5f);
        yield return Wait.ForSeconds(0.5f);
        fadeImg.GameObject.SetActive(false);
        isFadeImg = false;
    }

    /// <summary>Registers the cutscene that <see cref="SkipScene"/> skips (null for none).</summary>
    public void GetDirector(CutscenePlayer? director) => currentDirector = director;

    /// <summary>Registers the time, in seconds, that <see cref="SkipScene"/> jumps to.</summary>
    public void GetSkipTime(float skipTime) => timeToSkipTo = skipTime;

    /// <summary>Jumps the registered cutscene to its skip time; nothing without one. The level flow's wait for the
    /// cutscene keeps its full length.</summary>
    public void SkipScene()
    {
        if (currentDirector != null && !currentDirector.IsDestroyed)
        {
            currentDirector.PlayTime = timeToSkipTo;
        }
    }

    // A second press while the loading panel comes up would start a second load (and Next would count the level twice).
    private void Leave(string scene)
    {
        leaving = true;
        StartCoroutine(WaitForLoading(scene));
    }

    private void SetListenerVolume(float volume)
    {
        var mixer = Host.GetService<AudioMixer>();
        if (mixer != null)
        {
            mixer.ListenerVolume = volume;
        }
    }

    // The player's own volume: resuming at full volume would blast a player who turned the sound down, and a
    // player who muted the game keeps it muted. Only a volume never stored means full.
    private float StoredVolume() => ProgressRules.StoredVolume(Prefs);
}
