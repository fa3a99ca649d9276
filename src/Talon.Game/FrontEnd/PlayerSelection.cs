using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.Tweening;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;

namespace Talon.Game.FrontEnd;

/// <summary>
/// The character screen: browse the eagles with the arrows or the grid, see their ratings, buy locked ones with
/// coins, watch an advert for 200 coins, and choose the eagle to play with. It sits on its own panel object.
/// </summary>
public class PlayerSelection : Component
{
    /// <summary>Seconds of the loading switch to mode selection.</summary>
    public const float SelectWait = 3f;

    /// <summary>Coins paid by a rewarded advert.</summary>
    public const int RewardCoins = 200;

    /// <summary>Every character, by index.</summary>
    public Characters[] character = [];

    /// <summary>The left arrow.</summary>
    public GameObject? _leftBtn;

    /// <summary>The right arrow.</summary>
    public GameObject? _RightBtn;

    /// <summary>The Buy button.</summary>
    public GameObject? _BuyBtn;

    /// <summary>The purchase confirmation.</summary>
    public GameObject? unlockPanel;

    /// <summary>Shown when the coins do not cover the price.</summary>
    public GameObject? notenoughCash;

    /// <summary>The main menu panel.</summary>
    public GameObject? mainPanel;

    /// <summary>The price tag; child 0 carries its label.</summary>
    public GameObject? priceBar;

    /// <summary>This panel.</summary>
    public GameObject? playerSelection_panel;

    /// <summary>The Select button.</summary>
    public GameObject? _SelectBtn;

    /// <summary>The mode selection panel.</summary>
    public GameObject? modeSelection;

    /// <summary>Coin balance.</summary>
    public Label? coinTxt;

    /// <summary>Coin balance (rich text).</summary>
    public Label? coinTxtt;

    /// <summary>Health rating bar.</summary>
    public Slider? health_bar;

    /// <summary>Speed rating bar.</summary>
    public Slider? speed_bar;

    /// <summary>The preview eagle's renderer; slots 0 and 1 are retextured.</summary>
    public MeshRenderer? eagle;

    /// <summary>Textures per character.</summary>
    public Mats[] Eaglemat = [];

    /// <summary>Ratings per character.</summary>
    public CharSpecs[] characterSpecs = [];

    /// <summary>The main camera.</summary>
    public GameObject? mainCamera;

    /// <summary>The preview camera.</summary>
    public GameObject? characterCam;

    /// <summary>The bar of the loading panel.</summary>
    public Slider? loadingbar;

    /// <summary>The loading panel.</summary>
    public GameObject? loadingpanel;

    private int CharacterCount;

    /// <summary>Index of the character on show.</summary>
    public int Current => CharacterCount;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        FrontEndAds.Log ??= Log;
        CharacterCount = 0;
        Retexture(0);
        _leftBtn?.SetActive(false);
        _RightBtn?.SetActive(true);
        Prefs.SetInt(PrefKeys.UnlockedCharacter(0), 1);
        ShowCoins();
        RefreshLocks();
        checkforlock();
        outline(CharacterCount);
        mainCamera?.SetActive(false);
        characterCam?.SetActive(true);
        FrontEndAds.RewardedAdComplete += GiveReward;
    }

    /// <inheritdoc />
    protected override void OnDisable() => FrontEndAds.RewardedAdComplete -= GiveReward;

    /// <summary>The right arrow.</summary>
    public void RightBtn()
    {
        var last = character.Length - 1;
        if (CharacterCount < last)
        {
            _leftBtn?.SetActive(true);
            _RightBtn?.SetActive(true);
            character[CharacterCount].Body?.SetActive(false);
            CharacterCount++;
            character[CharacterCount].Body?.SetActive(true);
            checkforlock();
            if (CharacterCount == last)
            {
                _RightBtn?.SetActive(false);
            }
        }
        else
        {
            _RightBtn?.SetActive(false);
        }

        checkSpecs();
    }

    /// <summary>The left arrow.</summary>
    public void LeftBtn()
    {
        if (CharacterCount > 0)
        {
            _leftBtn?.SetActive(true);
            _RightBtn?.SetActive(true);
            character[CharacterCount].Body?.SetActive(false);
            CharacterCount--;
            character[CharacterCount].Body?.SetActive(true);
            checkforlock();
            if (CharacterCount == 0)
            {
                _leftBtn?.SetActive(false);
            }
        }
        else
        {
            _leftBtn?.SetActive(false);
        }

        checkSpecs();
    }

    /// <summary>A grid button: shows character <paramref name="no"/> on the preview eagle.</summary>
    public void Selectionbtn(int no)
    {
        AudioManager.instance?.ButtonClick();
        CharacterCount = no;
        checkforlock();
        Retexture(no);
        outline(no);
    }

    /// <summary>The Buy button: the confirmation, or the not-enough-cash panel.</summary>
    public void ButbtnPanel()
    {
        if (Prefs.GetInt(PrefKeys.TotalCoins) < character[CharacterCount].price)
        {
            notenoughCash?.SetActive(true);
        }
        else
        {
            unlockPanel?.SetActive(true);
        }
    }

    /// <summary>Confirms the purchase of the character on show.</summary>
    public void BuyBtn()
    {
        if (!ProgressRules.Buy(Prefs, character[CharacterCount].price, PrefKeys.UnlockedCharacter(CharacterCount)))
        {
            return;
        }

        ShowCoins();
        unlockPanel?.SetActive(false);
        RefreshLocks();
        checkforlock();
    }

    /// <summary>Chooses the character on show (if owned) and moves on to mode selection.</summary>
    public void Selectbtn()
    {
        if (!character[CharacterCount].islock)
        {
            Prefs.SetInt(PrefKeys.SelectedPlayer, CharacterCount);
        }

        DoLoadingAnimation(modeSelection);
    }

    /// <summary>Plays at once with the character on show.</summary>
    public void PlayBtn()
    {
        Prefs.SetInt(PrefKeys.SelectedPlayer, CharacterCount);
        Scenes.LoadScene("GamePlay");
    }

    /// <summary>Back to the main menu.</summary>
    public void BackBtn()
    {
        FrontEndAds.ShowInterstitial();
        mainCamera?.SetActive(true);
        characterCam?.SetActive(false);
        AudioManager.instance?.LevelComplete();
        mainPanel?.SetActive(true);
        playerSelection_panel?.SetActive(false);
    }

    /// <summary>Asks for a rewarded advert worth <see cref="RewardCoins"/>.</summary>
    public void showadd() => FrontEndAds.ShowRewardedAd();

    /// <summary>Hides every character's preview model.</summary>
    public void AllEagleOff()
    {
        foreach (var c in character)
        {
            c.Body?.SetActive(false);
        }
    }

    /// <summary>The 3-second loading switch to a panel; this panel hides at the end.</summary>
    public void DoLoadingAnimation(GameObject? gameObjectToActivate) => StartCoroutine(WaitForLoading(gameObjectToActivate));

    /// <summary>The loading switch: 3 s, then the target shows, this panel and the loading panel hide.</summary>
    public IEnumerator<Wait> WaitForLoading(GameObject? objectToActivate) =>
        LoadingSwitch.Run(Host, loadingpanel, loadingbar, SelectWait, showPanel: true, () =>
        {
            objectToActivate?.SetActive(true);
            GameObject.SetActive(false);
            loadingpanel?.SetActive(false);
        });

    /// <summary>Shows Buy and the price for a locked character (and stores it as chosen), Select for an owned one.</summary>
    public void checkforlock()
    {
        var c = character[CharacterCount];
        if (c.islock)
        {
            _BuyBtn?.SetActive(true);
            _SelectBtn?.SetActive(false);
            var label = priceBar != null && priceBar.Transform.ChildCount > 0 ? priceBar.Transform.GetChild(0).GameObject.GetComponent<Label>() : null;
            if (label != null)
            {
                label.Text = c.price.ToString(CultureInfo.InvariantCulture);
            }

            priceBar?.SetActive(true);
            Prefs.SetInt(PrefKeys.SelectedPlayer, CharacterCount);
        }
        else
        {
            priceBar?.SetActive(false);
            _BuyBtn?.SetActive(false);
            _SelectBtn?.SetActive(true);
        }
    }

    /// <summary>Marks character <paramref name="no"/>'s grid button.</summary>
    public void outline(int no)
    {
        for (var i = 0; i < character.Length; i++)
        {
            Marker(character[i].btn)?.SetActive(false);
        }

        if (no >= 0 && no < character.Length)
        {
            Marker(character[no].btn)?.SetActive(true);
        }
    }

    /// <summary>Fills the rating bars for the character on show.</summary>
    public void checkSpecs()
    {
        if (CharacterCount >= characterSpecs.Length)
        {
            return;
        }

        var ratings = characterSpecs[CharacterCount];
        var tweens = Tweens.Of(Host);
        if (health_bar != null)
        {
            health_bar.Value = 0f;
            tweens.Value(health_bar, ratings.health, 1f).SetEase(Ease.InBounce);
        }

        if (speed_bar != null)
        {
            speed_bar.Value = 0f;
            tweens.Value(speed_bar, ratings.speed, 1f).SetEase(Ease.InBounce);
        }
    }

    private void GiveReward()
    {
        ProgressRules.AddCoins(Prefs, RewardCoins);
        ShowCoins();
    }

    private void ShowCoins()
    {
        var text = Prefs.GetInt(PrefKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
        if (coinTxt != null)
        {
            coinTxt.Text = text;
        }

        if (coinTxtt != null)
        {
            coinTxtt.Text = text;
        }
    }

    private void RefreshLocks()
    {
        for (var i = 0; i < character.Length; i++)
        {
            if (Prefs.GetInt(PrefKeys.UnlockedCharacter(i)) == 1)
            {
                character[i].islock = false;
            }
        }
    }

    private void Retexture(int index)
    {
        if (eagle == null || index < 0 || index >= Eaglemat.Length)
        {
            return;
        }

        var mats = Eaglemat[index].mats;
        for (var slot = 0; slot < 2 && slot < mats.Length; slot++)
        {
            var material = eagle.MaterialFor(slot);
            if (material != null)
            {
                material.MainTexture = mats[slot].MainTexture;
            }
        }
    }

    private static GameObject? Marker(GameObject? button) =>
        button != null && button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject : null;
}
