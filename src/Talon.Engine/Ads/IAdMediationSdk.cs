namespace Talon.Engine.Ads;

/// <summary>
/// The ad mediation SDK the game talks to. Every event is raised on the main loop, never from another thread.
/// Loads answer later with a loaded or a load-failed event; shows answer with display events, a display failure, the
/// hidden event when the ad is closed, and for rewarded ads the reward event. Banner and medium rectangle are views
/// that load by themselves once created and are afterwards only moved, shown and hidden.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>Raised once, when initialisation is complete.</summary>
    event Action<SdkConfiguration>? InitializationCompleted;

    /// <summary>Sets the account key; must come before <see cref="Initialize"/>.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; completion arrives through <see cref="InitializationCompleted"/>.</summary>
    void Initialize();

    /// <summary>Creates the banner of an ad unit at a position; it loads by itself and starts hidden.</summary>
    void CreateBanner(string adUnitId, AdPosition position);

    /// <summary>Moves an existing banner.</summary>
    void UpdateBannerPosition(string adUnitId, AdPosition position);

    /// <summary>Makes the banner visible.</summary>
    void ShowBanner(string adUnitId);

    /// <summary>Hides the banner.</summary>
    void HideBanner(string adUnitId);

    /// <summary>Creates the medium rectangle of an ad unit at a position; it loads by itself and starts hidden.</summary>
    void CreateMRec(string adUnitId, AdPosition position);

    /// <summary>Makes the medium rectangle visible.</summary>
    void ShowMRec(string adUnitId);

    /// <summary>Hides the medium rectangle.</summary>
    void HideMRec(string adUnitId);

    /// <summary>Asks for an interstitial.</summary>
    void LoadInterstitial(string adUnitId);

    /// <summary>True when an interstitial can be shown now.</summary>
    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial full screen.</summary>
    void ShowInterstitial(string adUnitId);

    /// <summary>Asks for a rewarded ad.</summary>
    void LoadRewardedAd(string adUnitId);

    /// <summary>True when a rewarded ad can be shown now.</summary>
    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Shows the loaded rewarded ad full screen.</summary>
    void ShowRewardedAd(string adUnitId);

    /// <summary>Asks for an app-open ad.</summary>
    void LoadAppOpenAd(string adUnitId);

    /// <summary>True when an app-open ad can be shown now.</summary>
    bool IsAppOpenAdReady(string adUnitId);

    /// <summary>Shows the loaded app-open ad full screen.</summary>
    void ShowAppOpenAd(string adUnitId);

    /// <summary>Banner: an ad loaded into the view.</summary>
    event Action<string, AdInfo>? BannerLoaded;

    /// <summary>Banner: a load failed.</summary>
    event Action<string, AdError>? BannerLoadFailed;

    /// <summary>Banner: the player clicked it.</summary>
    event Action<string, AdInfo>? BannerClicked;

    /// <summary>Banner: an impression earned revenue.</summary>
    event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>Banner: it opened a full-screen view.</summary>
    event Action<string, AdInfo>? BannerExpanded;

    /// <summary>Banner: its full-screen view closed.</summary>
    event Action<string, AdInfo>? BannerCollapsed;

    /// <summary>Medium rectangle: an ad loaded into the view.</summary>
    event Action<string, AdInfo>? MRecLoaded;

    /// <summary>Medium rectangle: a load failed.</summary>
    event Action<string, AdError>? MRecLoadFailed;

    /// <summary>Medium rectangle: the player clicked it.</summary>
    event Action<string, AdInfo>? MRecClicked;

    /// <summary>Medium rectangle: an impression earned revenue.</summary>
    event Action<string, AdInfo>? MRecRevenuePaid;

    /// <summary>Medium rectangle: it opened a full-screen view.</summary>
    event Action<string, AdInfo>? MRecExpanded;

    /// <summary>Medium rectangle: its full-screen view closed.</summary>
    event Action<string, AdInfo>? MRecCollapsed;

    /// <summary>Interstitial: loaded and ready.</summary>
    event Action<string, AdInfo>? InterstitialLoaded;

    /// <summary>Interstitial: the load failed.</summary>
    event Action<string, AdError>? InterstitialLoadFailed;

    /// <summary>Interstitial: on screen.</summary>
    event Action<string, AdInfo>? InterstitialDisplayed;

    /// <summary>Interstitial: the player clicked it.</summary>
    event Action<string, AdInfo>? InterstitialClicked;

    /// <summary>Interstitial: closed.</summary>
    event Action<string, AdInfo>? InterstitialHidden;

    /// <summary>Interstitial: it could not be shown.</summary>
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    /// <summary>Rewarded: loaded and ready.</summary>
    event Action<string, AdInfo>? RewardedAdLoaded;

    /// <summary>Rewarded: the load failed.</summary>
    event Action<string, AdError>? RewardedAdLoadFailed;

    /// <summary>Rewarded: on screen.</summary>
    event Action<string, AdInfo>? RewardedAdDisplayed;

    /// <summary>Rewarded: the player clicked it.</summary>
    event Action<string, AdInfo>? RewardedAdClicked;

    /// <summary>Rewarded: an impression earned revenue.</summary>
    event Action<string, AdInfo>? RewardedAdRevenuePaid;

    /// <summary>Rewarded: closed.</summary>
    event Action<string, AdInfo>? RewardedAdHidden;

    /// <summary>Rewarded: it could not be shown.</summary>
    event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;

    /// <summary>Rewarded: watched to the end; the reward is due.</summary>
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <summary>App-open: closed.</summary>
    event Action<string, AdInfo>? AppOpenHidden;

    /// <summary>App-open: loaded and ready.</summary>
    event Action<string, AdInfo>? AppOpenLoaded;

    /// <summary>App-open: the load failed.</summary>
    event Action<string, AdError>? AppOpenLoadFailed;
}
