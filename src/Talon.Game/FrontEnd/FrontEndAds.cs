using Talon.Engine.Services;

namespace Talon.Game.FrontEnd;

/// <summary>
/// Every ad request the menus and the tutorial make, in one place. Each call only logs "(ads) &lt;call&gt;" for now;
/// when the ad manager lands, each body is routed to the matching call of AdsPluginScript and
/// <see cref="RewardedAdComplete"/> to its rewarded-payout event.
/// </summary>
internal static class FrontEndAds
{
    /// <summary>Raised when a rewarded advert has paid out.</summary>
    public static event Action? RewardedAdComplete;

    /// <summary>The log the calls are written to (the host's log, set by the scenes that use ads).</summary>
    public static DebugLog? Log { get; set; }

    /// <summary>Asks for an interstitial advert.</summary>
    public static void ShowInterstitial() => Write("ShowInterstitial");

    /// <summary>Asks for a rewarded advert; its payout arrives through <see cref="RewardedAdComplete"/>.</summary>
    public static void ShowRewardedAd() => Write("ShowRewardedAd");

    /// <summary>Opens the ad network's privacy policy.</summary>
    public static void ShowPrivacyPolicy() => Write("ShowPrivacyDialog");

    /// <summary>Asks for the banner of the menus.</summary>
    public static void ShowBanner() => Write("ShowBanner");

    /// <summary>Hides the banner.</summary>
    public static void HideBanner() => Write("HideBanner");

    /// <summary>Asks for the gameplay banner (the tutorial).</summary>
    public static void RequestBannerGamePlay() => Write("RequestBannerGamePlay");

    /// <summary>Shows the medium rectangle over a panel.</summary>
    public static void ShowMediumRectangle() => Write("ShowMediumRectangle");

    /// <summary>Hides the medium rectangle.</summary>
    public static void HideMediumRectangle() => Write("HideMediumRectangle");

    /// <summary>Raises the rewarded payout as the ad manager would (tests, and the lead's routing).</summary>
    internal static void RaiseRewardedAdComplete() => RewardedAdComplete?.Invoke();

    /// <summary>Forgets every listener (a new application start).</summary>
    internal static void Reset()
    {
        RewardedAdComplete = null;
        Log = null;
    }

    private static void Write(string call) => Log?.Info("(ads) " + call);
}
