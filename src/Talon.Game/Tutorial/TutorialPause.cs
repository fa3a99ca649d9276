using Talon.Engine.Ads;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;

namespace Talon.Game.Tutorial;

/// <summary>
/// Pauses the tutorial as a level pauses: the "Pause" button (Esc, the gamepad's Start) or the window losing the
/// focus stops game time and the sound and raises the pause panel, whose Resume goes back to the lesson and whose
/// Skip tutorial leaves it. Only while the player flies: not over the opening cutscene, the completion panel, the
/// loading bar, photo mode or a full-screen advert.
/// </summary>
public class TutorialPause : Component
{
    /// <summary>The tutorial this pauses.</summary>
    public TutorialManager? tutorial;

    /// <summary>The pause panel.</summary>
    public GameObject? pausePanel;

    /// <summary>The panel's first button, focused when it opens so Enter or pad A acts at once.</summary>
    public Button? resumeButton;

    private TimeRequest? hold;
    private bool hadFocus = true;

    /// <summary>True while the pause panel is up.</summary>
    public bool Paused { get; private set; }

    private TimeRequest Hold => hold ??= Time.CreateRequest("pause", suspendsPlay: true, GameObject.Scene);

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Host.GetService<InputState>();
        if (input == null)
        {
            return;
        }

        var focusLost = hadFocus && !input.HasFocus;
        hadFocus = input.HasFocus;
        if (Photo.PhotoMode.Holds(Host) || Host.GetService<HouseAdNetwork>()?.ShowingFormat != null)
        {
            return;
        }

        if (focusLost && !Paused)
        {
            Pause();
        }
        else if (input.GetButtonDown("Pause"))
        {
            if (Paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
    }

    /// <summary>True while the player flies a lesson (the only time a pause means anything).</summary>
    public bool InPlay()
    {
        var t = tutorial;
        return t != null && IsUp(t.playercanvas) && !IsUp(t.compPanel) && !IsUp(t.loadingpanel) &&
               t.player != null && t.player.ActiveInHierarchy;
    }

    /// <summary>Stops game time and the sound and raises the pause panel.</summary>
    public void Pause()
    {
        if (Paused || !InPlay())
        {
            return;
        }

        AudioManager.instance?.ButtonClick();
        Paused = true;
        SetVolume(0f);
        Hold.Hold();
        pausePanel?.SetActive(true);
        if (resumeButton != null)
        {
            Host.GetService<UiSystem>()?.SetFocus(resumeButton);
        }
    }

    /// <summary>Back to the lesson at the player's own volume.</summary>
    public void Resume()
    {
        if (!Paused)
        {
            return;
        }

        Paused = false;
        SetVolume(ProgressRules.StoredVolume(Prefs));
        AudioManager.instance?.ButtonClick();
        Hold.Release();
        pausePanel?.SetActive(false);
    }

    /// <summary>The pause panel's Skip tutorial: time and sound back, then the tutorial's own skip.</summary>
    public void Skip()
    {
        Resume();
        tutorial?.CompleteTutorial();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (Paused)
        {
            Paused = false;
            hold?.Release();
            pausePanel?.SetActive(false);
        }
    }

    private void SetVolume(float volume)
    {
        var mixer = Host.GetService<AudioMixer>();
        if (mixer != null)
        {
            mixer.ListenerVolume = volume;
        }
    }

    private static bool IsUp(GameObject? panel) => panel != null && panel.ActiveInHierarchy;
}
