using Talon.Engine.Services;
using Talon.Game.Ads;

namespace Talon.Game.FrontEnd;

/// <summary>
/// The menus' and the tutorial's ad calls, in one place: each goes to the kept ad manager when there is one and is
/// noted in the debug log ("(ads) ShowInterstitial"), so a run without ads still shows what the screens asked for.
/// </summary>
internal static class FrontEndAds
{
    private static AdsPluginScript? s_bridged;
    private static Action? s_rewarded;

    /// <summary>A rewarded advert was watched to the end. Screens listen only while they are active.</summary>
    public static event Action? RewardedAdComplete
    {
        add
        {
            s_rewarded += value;
            Bridge();
        }

        remove => s_rewarded -= value;
    }

    /// <summary>Where the calls are noted.</summary>
    public static DebugLog? Log { get; set; }

    /// <summary>An interstitial, if one is ready.</summary>
    public static void ShowInterstitial() => Call("ShowInterstitial", static a => a.ShowInterstitial());

    /// <summary>A rewarded advert, if one is ready.</summary>
    public static void ShowRewardedAd()
    {
        Bridge();
        Call("ShowRewardedAd", static a => a.ShowRewardedAd());
    }

    /// <summary>The privacy policy in the browser.</summary>
    public static void ShowPrivacyPolicy() => Call("ShowPrivacyDialog", static a => a.ShowPrivacyDialog());

    /// <summary>Shows the banner.</summary>
    public static void ShowBanner() => Call("ShowBanner", static a => a.ShowBanner());

    /// <summary>Hides the banner.</summary>
    public static void HideBanner() => Call("HideBanner", static a => a.HideBanner());

    /// <summary>The banner of a level (the tutorial's).</summary>
    public static void RequestBannerGamePlay() => Call("RequestBannerGamePlay", static a => a.RequestBannerGamePlay());

    /// <summary>The menu's banner and medium rectangle.</summary>
    public static void RequestMainMenuAds() => Call("RequestMainMenuAds", static a => a.RequestMainMenuAds());

    /// <summary>Shows the medium rectangle.</summary>
    public static void ShowMediumRectangle() => Call("ShowMediumRectangle", static a => a.ShowMrec());

    /// <summary>Hides the medium rectangle.</summary>
    public static void HideMediumRectangle() => Call("HideMediumRectangle", static a => a.HideMrec());

    internal static void RaiseRewardedAdComplete() => s_rewarded?.Invoke();

    internal static void Reset()
    {
        if (s_bridged != null)
        {
            s_bridged.onRewardedAdComplete -= RaiseRewardedAdComplete;
        }

        s_bridged = null;
        s_rewarded = null;
        Log = null;
    }

    private static void Call(string name, Action<AdsPluginScript> call)
    {
        Log?.Info("(ads) " + name);
        var ads = AdsPluginScript.Instance;
        if (ads != null)
        {
            call(ads);
        }
    }

    /// <summary>Listens to the one kept ad manager's rewards (once), and passes them to the screens.</summary>
    private static void Bridge()
    {
        var ads = AdsPluginScript.Instance;
        if (ads == null || ads == s_bridged)
        {
            return;
        }

        if (s_bridged != null)
        {
            s_bridged.onRewardedAdComplete -= RaiseRewardedAdComplete;
        }

        ads.onRewardedAdComplete += RaiseRewardedAdComplete;
        s_bridged = ads;
    }
}
