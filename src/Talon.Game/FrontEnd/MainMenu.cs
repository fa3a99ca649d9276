using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.UI;
using Talon.Game.Progress;

namespace Talon.Game.FrontEnd;

/// <summary>
/// Starts the menu scene and answers the main menu's buttons. It sits on an object that stays active while the
/// panels change, because its loading switches run on it.
/// </summary>
public class MainMenu : Component
{
    /// <summary>Seconds of the loading switch between menu panels.</summary>
    public const float PanelWait = 2f;

    /// <summary>Seconds of the loading switch before the tutorial loads.</summary>
    public const float TutorialWait = 3f;

    /// <summary>Set by the first Play press of the run; later presses ask for an interstitial. Never stored.</summary>
    public static bool firstTimePlay;

    /// <summary>The main menu panel.</summary>
    public GameObject? mainMenu;

    /// <summary>The character selection panel.</summary>
    public GameObject? PlayerSelection;

    /// <summary>The exit confirmation panel.</summary>
    public GameObject? exitPanel;

    /// <summary>The bar of the loading panel.</summary>
    public Slider? loadingbar;

    /// <summary>The loading panel.</summary>
    public GameObject? loadingpanel;

    /// <summary>The camera of the main menu.</summary>
    public GameObject? mainCamera;

    /// <summary>The camera on the preview eagle.</summary>
    public GameObject? characterCam;

    /// <inheritdoc />
    protected override void Start()
    {
        FrontEndAds.Log = Log;
        FrontEndAds.RequestMainMenuAds();
        var mixer = Host.GetService<AudioMixer>();
        var volume = ProgressRules.VolumeAtSceneStart(Prefs, mixer?.ListenerVolume ?? 1f);
        if (mixer != null)
        {
            mixer.ListenerVolume = volume;
        }

        mainMenu?.SetActive(true);
        var input = Host.GetService<InputState>();
        if (input != null)
        {
            input.CursorLock = CursorLockMode.None;
        }

        mainCamera?.SetActive(true);
        characterCam?.SetActive(false);
    }

    /// <summary>Play: the tutorial until it has been completed, then character selection.</summary>
    public void PlayGame()
    {
        if (Prefs.GetInt(PrefKeys.Ftm) != 0)
        {
            mainMenu?.SetActive(false);
            WaitForLoadingTo(PlayerSelection);
        }
        else
        {
            StartCoroutine(TuorislWait());
        }

        if (firstTimePlay)
        {
            FrontEndAds.ShowInterstitial();
        }
        else
        {
            firstTimePlay = true;
        }
    }

    /// <summary>Opens the ad network's privacy policy.</summary>
    public void OpenPrivacyPolicy() => FrontEndAds.ShowPrivacyPolicy();

    /// <summary>Back to the main menu panel through the loading switch.</summary>
    public void BackBtn() => WaitForLoadingTo(mainMenu);

    /// <summary>Opens any panel through the loading switch.</summary>
    public void DoLoadingAnimation(GameObject gameObjectToActivate) => WaitForLoadingTo(gameObjectToActivate);

    /// <summary>Shows the exit confirmation. The menu asks nothing of game time, so the panel runs at the scale the
    /// rest of the game gives (1 unless an advert holds it).</summary>
    public void Exitbtn() => exitPanel?.SetActive(true);

    /// <summary>Ends the application.</summary>
    public void Quit() => Host.Quit();

    /// <summary>Opens a link with the system's handler.</summary>
    public void OpenUrl(string url) => (Host.GetService<UrlOpener>() ?? UrlOpener.Install(Host)).Open(url);

    /// <summary>The loading switch to a panel: 2 s, then the panel shows and the loading panel hides.</summary>
    public IEnumerator<Wait> WaitForLoading(GameObject? objectToActivate) =>
        LoadingSwitch.Run(Host, loadingpanel, loadingbar, PanelWait, showPanel: true, () =>
        {
            objectToActivate?.SetActive(true);
            loadingpanel?.SetActive(false);
        });

    /// <summary>The loading switch to the tutorial: 3 s, then "tutorial" loads; the loading panel stays up until then.</summary>
    public IEnumerator<Wait> TuorislWait() =>
        LoadingSwitch.Run(Host, loadingpanel, loadingbar, TutorialWait, showPanel: true, () => Scenes.LoadScene("tutorial"));

    private void WaitForLoadingTo(GameObject? target) => StartCoroutine(WaitForLoading(target));
}
