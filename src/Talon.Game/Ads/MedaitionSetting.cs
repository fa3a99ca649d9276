namespace Talon.Game.Ads;

/// <summary>The five ad unit identifiers of the account, one per format. Only the ad manager reads them; it puts the
/// configured values in place once, before the SDK starts, and they do not change afterwards.</summary>
public static class MedaitionSetting
{
    /// <summary>Banner.</summary>
    public static string bannerAdId { get; private set; } = AdsConfig.Defaults.BannerAdId;

    /// <summary>Interstitial.</summary>
    public static string IntertetitalAdId { get; private set; } = AdsConfig.Defaults.InterstitialAdId;

    /// <summary>Rewarded.</summary>
    public static string rewardedAdId { get; private set; } = AdsConfig.Defaults.RewardedAdId;

    /// <summary>Medium rectangle.</summary>
    internal static string mrecAdId { get; private set; } = AdsConfig.Defaults.MrecAdId;

    /// <summary>App-open.</summary>
    public static string AppOpenAdUnitId { get; private set; } = AdsConfig.Defaults.AppOpenAdId;

    internal static void Use(AdsConfig config)
    {
        bannerAdId = config.BannerAdId;
        IntertetitalAdId = config.InterstitialAdId;
        rewardedAdId = config.RewardedAdId;
        mrecAdId = config.MrecAdId;
        AppOpenAdUnitId = config.AppOpenAdId;
    }
}
