namespace Talon.Engine.Ads;

/// <summary>How the house-ad network behaves: answer times, failures, how long full-screen ads hold the screen, and what it shows.</summary>
public sealed class HouseAdSettings
{
    /// <summary>Real seconds from a load (or initialisation) to its answer.</summary>
    public float LoadLatencySeconds { get; set; } = 0.8f;

    /// <summary>Share of loads that fail, from 0 to 1.</summary>
    public double FailureRate { get; set; } = 0.1;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 5f;

    /// <summary>Real seconds a rewarded ad must be watched to pay.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>Real seconds before an app-open ad can be closed.</summary>
    public float AppOpenCloseAfterSeconds { get; set; } = 3f;

    /// <summary>
    /// Least real seconds from the end of one interstitial to the next, as a network's frequency cap: inside it an
    /// interstitial is not ready (0, the default, for no cap; the game's configuration sets its own).
    /// </summary>
    public float InterstitialIntervalSeconds { get; set; }

    /// <summary>Least real seconds from the end of one app-open ad to the next; inside it none is ready (0 for no cap).</summary>
    public float AppOpenIntervalSeconds { get; set; }

    /// <summary>Real seconds before a banner or medium rectangle whose load failed tries again.</summary>
    public float ViewReloadSeconds { get; set; } = 10f;

    /// <summary>Seed of the network's own random generator (which loads fail, which creative shows).</summary>
    public int Seed { get; set; } = 7;

    /// <summary>Name and amount of the reward a rewarded ad pays.</summary>
    public AdReward Reward { get; set; } = new("coins", 1);

    /// <summary>What the house ads show; shown in turn. Empty shows a plain card.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives { get; set; } = [];
}
