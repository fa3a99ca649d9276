using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;

namespace Talon.Game.FrontEnd;

/// <summary>The mode selection screen. Its static <see cref="modeno"/> carries the chosen mode for the run.</summary>
public partial class ModeSelectionScript : Component
{
    /// <summary>The chosen game mode for this run: 0 when the application starts, written by mode selection, never stored.</summary>
    public static int modeno;

    /// <summary>The mode selection panel.</summary>
    public GameObject? modeSelection;

    /// <summary>The character selection panel.</summary>
    public GameObject? playerSelection;

    /// <summary>The level selection panel.</summary>
    public GameObject? LevelSelection;

    /// <summary>The loading panel.</summary>
    public GameObject? loadingPanel;

    /// <summary>The bar of the loading panel.</summary>
    public Slider? loadingbar;

    /// <summary>Seconds of this screen's loading switch.</summary>
    public float timetoload;

    /// <inheritdoc />
    protected override void OnEnable() => modeSelection?.SetActive(true);

    /// <summary>A mode button: remembers the mode and moves on to level selection.</summary>
    public void SelectTheMode(int m_modeno)
    {
        AudioManager.instance?.ButtonClick();
        modeno = m_modeno;
        DoLoadingAnimation(LevelSelection);
    }

    /// <summary>Back to character selection.</summary>
    public void BackButtonFun()
    {
        FrontEndAds.ShowInterstitial();
        AudioManager.instance?.ButtonClick();
        DoLoadingAnimation(playerSelection);
    }

    /// <summary>Shows the loading panel and starts the switch to <paramref name="obj"/>.</summary>
    public void DoLoadingAnimation(GameObject? obj)
    {
        loadingPanel?.SetActive(true);
        StartCoroutine(waitforloading(obj));
    }

    /// <summary>The loading switch: after <see cref="timetoload"/> s the target shows and this panel and the loading panel hide.</summary>
    public IEnumerator<Wait> waitforloading(GameObject? objToActivate) =>
        LoadingSwitch.Run(Host, loadingPanel, loadingbar, timetoload, showPanel: false, () =>
        {
            objToActivate?.SetActive(true);
            modeSelection?.SetActive(false);
            loadingPanel?.SetActive(false);
        });
}
