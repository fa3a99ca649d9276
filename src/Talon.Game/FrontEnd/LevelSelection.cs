using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;

namespace Talon.Game.FrontEnd;

/// <summary>The level selection screen of the chosen mode: open levels load "GamePlay", locked ones show the lock panel.</summary>
public class LevelSelection : Component
{
    /// <summary>This panel.</summary>
    public GameObject? CurrentPanel;

    /// <summary>Shown when a locked level is chosen.</summary>
    public GameObject? lockLevelPanel;

    /// <summary>The mode selection panel.</summary>
    public GameObject? modeSelection;

    /// <summary>One button per level in level order; child 1 of each is its lock marker.</summary>
    public GameObject[] levelButtons = [];

    /// <summary>The bar of the loading panel.</summary>
    public Slider? loadingbar;

    /// <summary>The loading panel.</summary>
    public GameObject? loadingpanel;

    private int unlockLevelNum;

    /// <summary>The count of open levels read when the panel opened.</summary>
    public int UnlockLevelNum => unlockLevelNum;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var key = PrefKeys.UnlockedLevelFor(ModeSelectionScript.modeno);
        Log.Info(Prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
        unlockLevelNum = ProgressRules.RepairOpenLevels(Prefs, ModeSelectionScript.modeno);
        Log.Info("unlock level num" + unlockLevelNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        unlockLevels(unlockLevelNum);
    }

    /// <summary>A level button: stores the choice, then loads the level if it is open or shows the lock panel.</summary>
    public void LoadLevel(int levelName)
    {
        Prefs.SetInt(PrefKeys.LevelFor(ModeSelectionScript.modeno), levelName);
        if (levelName < unlockLevelNum)
        {
            StartCoroutine(Wait());
        }
        else
        {
            lockLevelPanel?.SetActive(true);
        }
    }

    /// <summary>Back to mode selection at once.</summary>
    public void ExitButton()
    {
        FrontEndAds.ShowInterstitial();
        CurrentPanel?.SetActive(false);
        modeSelection?.SetActive(true);
        AudioManager.instance?.ButtonClick();
    }

    /// <summary>Opens the first <paramref name="num"/> level buttons (no further than there are buttons).</summary>
    public void unlockLevels(int num)
    {
        HideLevels();
        for (var i = 0; i < num && i < levelButtons.Length; i++)
        {
            SetOpen(levelButtons[i], true);
        }
    }

    /// <summary>Locks every level button.</summary>
    public void HideLevels()
    {
        foreach (var button in levelButtons)
        {
            SetOpen(button, false);
        }
    }

    /// <summary>Loads "GamePlay" in the background with the bar following the load.</summary>
    public IEnumerator<Wait> Wait() => LoadingSwitch.LoadScene(Host, loadingpanel, loadingbar, "GamePlay");

    private static void SetOpen(GameObject button, bool open)
    {
        var control = button.GetComponent<Button>();
        if (control != null)
        {
            control.Interactable = open;
        }

        if (button.Transform.ChildCount > 1)
        {
            button.Transform.GetChild(1).GameObject.SetActive(!open);
        }
    }
}
