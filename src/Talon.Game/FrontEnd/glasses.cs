using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;

namespace Talon.Game.FrontEnd;

/// <summary>The glasses shop: try pairs on the preview eagle, buy locked ones, choose the pair to wear.</summary>
public class glasses : Component
{
    /// <summary>The shop created last.</summary>
    public static glasses? instance;

    /// <summary>Every pair, by index.</summary>
    public GlassesSpec[] glases = [];

    private int glassesNo;

    /// <summary>The Buy button.</summary>
    public GameObject? buyBTn;

    /// <summary>The Next button.</summary>
    public GameObject? nextBtn;

    /// <summary>The glasses models on the preview eagle, in the order of <see cref="glases"/>.</summary>
    public GameObject[] glassesObj = [];

    /// <summary>The purchase confirmation.</summary>
    public GameObject? buyPanel;

    /// <summary>Shown when the coins do not cover the price.</summary>
    public GameObject? enoughCoinPanel;

    /// <summary>Coin balance.</summary>
    public Label? coin;

    /// <summary>Coin balance (rich text).</summary>
    public Label? coinn;

    /// <summary>The price tag; child 0 carries its label.</summary>
    public GameObject? priceText;

    /// <summary>The locked pair last tried on.</summary>
    public int TriedOn => glassesNo;

    /// <inheritdoc />
    protected override void OnCreate() => instance = this;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var worn = Worn();
        Outline(worn);
        Glassesvanish(worn);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Prefs.SetInt(PrefKeys.Glasses(0), 1);
        var worn = Worn();
        Glassesvanish(worn);
        Outline(worn);
    }

    /// <summary>An item button: tries a locked pair on, or wears an owned one.</summary>
    public void Selectionbtn(int no)
    {
        AudioManager.instance?.ButtonClick();
        if (glases[no].islock)
        {
            buyBTn?.SetActive(true);
            nextBtn?.SetActive(false);
            Outline(no);
            glassesNo = no;
            Glassesvanish(no);
            priceText?.SetActive(true);
            var label = PriceLabel();
            if (label != null)
            {
                label.Text = glases[no].price.ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            Prefs.SetInt(PrefKeys.SelectedGlasses, no);
            Glassesvanish(no);
            Outline(no);
            priceText?.SetActive(false);
            nextBtn?.SetActive(true);
            buyBTn?.SetActive(false);
        }
    }

    /// <summary>The Buy button: opens the confirmation.</summary>
    public void BuyPanel() => buyPanel?.SetActive(true);

    /// <summary>Confirms the purchase of the pair tried on; the pair worn stays on.</summary>
    public void BuyBtn()
    {
        var pair = glases[glassesNo];
        if (!ProgressRules.Buy(Prefs, pair.price, PrefKeys.Glasses(glassesNo)))
        {
            buyPanel?.SetActive(false);
            enoughCoinPanel?.SetActive(true);
            return;
        }

        pair.islock = false;
        var worn = Worn();
        Glassesvanish(worn);
        Outline(worn);
        var text = Prefs.GetInt(PrefKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
        if (coin != null)
        {
            coin.Text = text;
        }

        if (coinn != null)
        {
            coinn.Text = text;
        }

        buyPanel?.SetActive(false);
        buyBTn?.SetActive(false);
        nextBtn?.SetActive(true);
    }

    /// <summary>Marks item <paramref name="dd"/>, then refreshes the lock flags.</summary>
    public void Outline(int dd)
    {
        foreach (var pair in glases)
        {
            Marker(pair.btn)?.SetActive(false);
        }

        if (dd >= 0 && dd < glases.Length)
        {
            Marker(glases[dd].btn)?.SetActive(true);
        }

        UnlockGlasses();
    }

    /// <summary>Shows pair <paramref name="no"/> on the preview eagle and hides the rest.</summary>
    public void Glassesvanish(int no)
    {
        for (var i = 0; i < glases.Length && i < glassesObj.Length; i++)
        {
            glassesObj[i].SetActive(false);
        }

        if (no >= 0 && no < glassesObj.Length)
        {
            glassesObj[no].SetActive(true);
        }
    }

    /// <summary>Clears the lock flag of every owned pair.</summary>
    public void UnlockGlasses()
    {
        for (var i = 0; i < glases.Length; i++)
        {
            if (Prefs.GetInt(PrefKeys.Glasses(i)) == 1)
            {
                glases[i].islock = false;
            }
        }
    }

    private int Worn() => SavedIndex.Read(Prefs, Log, PrefKeys.SelectedGlasses, glases.Length);

    private Label? PriceLabel() =>
        priceText != null && priceText.Transform.ChildCount > 0 ? priceText.Transform.GetChild(0).GameObject.GetComponent<Label>() : null;

    private static GameObject? Marker(GameObject? button) =>
        button != null && button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject : null;
}
