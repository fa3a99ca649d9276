using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Tweening;
using Talon.Game.Ads;
using Talon.Game.Eagle;
using Talon.Game.Progress;

namespace Talon.Game.LevelFlow;

/// <summary>The two offers paid by a rewarded advert: the revive of a starved eagle and the doubled level reward.</summary>
public partial class GameManager
{
    /// <summary>The results panel's advert button; hidden once the reward has been doubled.</summary>
    public Talon.Engine.Core.GameObject? doubleRewardButton;

    private Action? giveReward;
    private AdsPluginScript? rewardSource;
    private bool rewardDoubled;
    // PERF: the counting-in texts of rewards (a space and the amount), in hundreds as levels pay them; the level's reward
    // and its double are made as the level starts.
    private static readonly PreparedTable<PreparedText> RewardTexts =
        new(static amount => new PreparedText(" " + amount.ToString(CultureInfo.InvariantCulture)), step: 100, maxKey: 100_000);

    /// <summary>What completing the level pays: (level index + 1) × 100.</summary>
    private int LevelReward => currentLevel * 100 + 100;

    private static PreparedText RewardText(int amount) => RewardTexts[amount];

    // Set once the results have paid the level's reward.
    private bool rewardPaid;

    /// <summary>Asks the ad manager for a rewarded advert (the revive and results panels' advert buttons).</summary>
    public void Showadd() => AdsPluginScript.Instance?.ShowRewardedAd();

    /// <summary>Pays a finished rewarded advert: the revive after <see cref="Revive"/>, the doubled reward after completion.</summary>
    public void GiveReward()
    {
        if (rewartType == rewarding.fail)
        {
            // A reward that lands after the countdown has failed the level revives nothing.
            if (levelfailed || player == null)
            {
                return;
            }

            var hunger = player.GetComponent<PlayerHealth>()?.bars?.hungerSlider;
            if (hunger != null)
            {
                hunger.Value = 100f;
            }

            var body = player.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.IsKinematic = false;
            }

            player.SetActive(true);
            revivePanel?.SetActive(false);
            return;
        }

        // The level's reward is doubled once; later adverts on the same results pay nothing more.
        if (!levelComp || rewardDoubled)
        {
            return;
        }

        rewardDoubled = true;

        // Once the results have paid the reward, the doubling pays it once more, in one write (taking it back and
        // paying the double would be two, with a save between them possible). Before they have, the results pay the
        // doubled reward themselves.
        if (rewardPaid)
        {
            ProgressRules.AddCoins(Prefs, reward);
        }

        reward *= 2;
        var text = RewardText(reward);
        var tweens = Tweens.Of(Host);
        if (rewardText != null)
        {
            tweens.Text(rewardText, text, 2f);
        }

        if (rewardTextt != null)
        {
            tweens.Text(rewardTextt, text, 2f);
        }

        doubleRewardButton?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var ads = AdsPluginScript.Instance;
        if (ads == null)
        {
            return;
        }

        giveReward ??= GiveReward;
        ads.onRewardedAdComplete += giveReward;
        rewardSource = ads;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (rewardSource != null)
        {
            rewardSource.onRewardedAdComplete -= giveReward;
            rewardSource = null;
        }
    }
}
