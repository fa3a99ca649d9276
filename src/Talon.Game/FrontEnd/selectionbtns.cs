using Talon.Engine.Core;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;

namespace Talon.Game.FrontEnd;

/// <summary>The two tabs of the character screen: entry 0 the character grid, entry 1 the glasses shop.</summary>
public class selectionbtns : Component
{
    /// <summary>The tab panels.</summary>
    public GameObject[] customizePanels = [];

    /// <summary>The glasses shop.</summary>
    public glasses? glassescaller;

    /// <summary>The character screen.</summary>
    public PlayerSelection? playerSel;

    /// <summary>The screen's title, which names what the open tab chooses.</summary>
    public Talon.Engine.UI.Label? title;

    /// <summary>The title of each tab, in the order of <see cref="customizePanels"/>.</summary>
    public string[] titles = [];

    /// <summary>Called with the tab shown, whichever way it was opened (the tab buttons' look, the preview's framing).</summary>
    public Action<int>? onShow;

    /// <summary>The tab showing.</summary>
    public int Shown { get; private set; }

    /// <inheritdoc />
    protected override void OnEnable() => Show(0);

    /// <inheritdoc />
    protected override void Start()
    {
        if (glassescaller != null)
        {
            glassescaller.Glassesvanish(SavedIndex.Read(Prefs, Log, PrefKeys.SelectedGlasses, glassescaller.glases.Length));
        }

        Show(0);
    }

    /// <summary>A tab button.</summary>
    public void Selectionbtn(int no)
    {
        AudioManager.instance?.ButtonClick();
        Show(no);
        if (no == 1)
        {
            playerSel?._BuyBtn?.SetActive(false);
            playerSel?.priceBar?.SetActive(false);
        }
        else
        {
            glassescaller?.buyBTn?.SetActive(false);
            glassescaller?.buyPanel?.SetActive(false);
        }
    }

    private void Show(int no)
    {
        foreach (var panel in customizePanels)
        {
            panel.SetActive(false);
        }

        if (no >= 0 && no < customizePanels.Length)
        {
            customizePanels[no].SetActive(true);
        }

        Shown = no;
        if (title != null && no >= 0 && no < titles.Length)
        {
            title.Text = titles[no];
        }

        onShow?.Invoke(no);
    }
}
