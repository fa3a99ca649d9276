/*
 * Stands in for the ad SDK, noting the manager's commands as text with the game time, and raising
 * events only when a test calls the matching method. A load therefore stays unanswered until the
 * test reports success or failure. Show and hide commands keep the visibility flags up to date,
 * while readiness is mostly set by the test. Tests read the outcome through Calls, Count and
 * TimesOf.
 */
using Talon.Engine.Ads;
using Talon.Engine.Core;

namespace Talon.Game.Tests.Ads;

/// <summary>An SDK that answers only when the test says so and records every call with the game time it came at.</summary>
internal sealed class FakeAdSdk : IAdMediationSdk
{
    /// <summary>
    /// Asked again at each recorded call, so the time is current; with no host yet the time is 0.
    /// </summary>
    private readonly Func<GameHost?> _host;

    public FakeAdSdk(Func<GameHost?> host) => _host = host;

    /// <summary>
    /// Kept in order of arrival. Some entries include the position, such as "CreateBanner
    /// BottomCenter", and Count and TimesOf match the whole text, so "CreateBanner" alone finds
    /// nothing.
    /// </summary>
    public List<(string Call, float At)> Calls { get; } = new();

    /// <summary>
    /// Not changed by LoadedInterstitial or ShowInterstitial; a test that needs an ad ready sets
    /// this itself. RewardedReady works the same way.
    /// </summary>
    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public bool AppOpenReady { get; set; }

    public bool MRecVisible { get; private set; }

    public bool BannerVisible { get; private set; }

    /// <summary>
    /// Null until a banner is created or moved.
    /// </summary>
    public AdPosition? BannerAt { get; private set; }

    public int Count(string call) => Calls.Count(c => c.Call == call);

    /// <summary>
    /// Keeps the order of the calls, so the last element is the latest one.
    /// </summary>
    public List<float> TimesOf(string call) => Calls.Where(c => c.Call == call).Select(c => c.At).ToList();

    private void Record(string call) => Calls.Add((call, _host()?.Time.TimeSinceStart ?? 0f));

    /// <summary>
    /// Only the id varies; the format reads Interstitial for rewarded and app-open ads as well.
    /// </summary>
    private static AdInfo Info(string id) => new(id, AdFormat.Interstitial, "fake", "", 0d);

    /// <summary>
    /// Handlers run before this returns, so a test can check their effect without a step. With no
    /// subscriber it does nothing.
    /// </summary>
    public void RaiseInitialized() => InitializationCompleted?.Invoke(new SdkConfiguration(true, "fake"));

    /// <summary>
    /// The event carries the fixed id "i", not the unit id that the manager asked to load.
    /// </summary>
    public void FailInterstitial(AdErrorCode code = AdErrorCode.NoFill) => InterstitialLoadFailed?.Invoke("i", new AdError(code, ""));

    public void LoadedInterstitial() => InterstitialLoaded?.Invoke("i", Info("i"));

    public void FailRewarded(AdErrorCode code = AdErrorCode.NoFill) => RewardedAdLoadFailed?.Invoke("r", new AdError(code, ""));

    public void LoadedRewarded() => RewardedAdLoaded?.Invoke("r", Info("r"));

    public void Reward() => RewardedAdReceivedReward?.Invoke("r", new AdReward("coins", 1), Info("r"));

    public void FailAppOpen(AdErrorCode code = AdErrorCode.NoFill) => AppOpenLoadFailed?.Invoke("a", new AdError(code, ""));

    public void LoadedAppOpen()
    {
        // Set before the event, so a handler that asks whether an ad is ready gets true and can
        // show it at once.
        AppOpenReady = true;
        AppOpenLoaded?.Invoke("a", Info("a"));
    }

    public event Action<SdkConfiguration>? InitializationCompleted;

    /// <summary>
    /// Records that a key was given, but not the key.
    /// </summary>
    public void SetSdkKey(string sdkKey) => Record("SetSdkKey");

    public void Initialize() => Record("Initialize");

    /// <summary>
    /// Leaves BannerVisible alone: a banner that has been created still has to be shown.
    /// </summary>
    public void CreateBanner(string adUnitId, AdPosition position)
    {
        Record("CreateBanner " + position);
        BannerAt = position;
    }

    public void UpdateBannerPosition(string adUnitId, AdPosition position)
    {
        Record("UpdateBannerPosition " + position);
        BannerAt = position;
    }

    public void ShowBanner(string adUnitId)
    {
        Record("ShowBanner");
        BannerVisible = true;
    }

    public void HideBanner(string adUnitId)
    {
        Record("HideBanner");
        BannerVisible = false;
    }

    public void CreateMRec(string adUnitId, AdPosition position) => Record("CreateMRec " + position);

    public void ShowMRec(string adUnitId)
    {
        Record("ShowMRec");
        MRecVisible = true;
    }

    public void HideMRec(string adUnitId)
    {
        Record("HideMRec");
        MRecVisible = false;
    }

    public void LoadInterstitial(string adUnitId) => Record("LoadInterstitial");

    /// <summary>
    /// Readiness questions are answered from the flag and not recorded, so they do not appear
    /// between the commands in Calls.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;

    public void ShowInterstitial(string adUnitId) => Record("ShowInterstitial");

    public void LoadRewardedAd(string adUnitId) => Record("LoadRewardedAd");

    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;

    public void ShowRewardedAd(string adUnitId) => Record("ShowRewardedAd");

    public void LoadAppOpenAd(string adUnitId) => Record("LoadAppOpenAd");

    public bool IsAppOpenAdReady(string adUnitId) => AppOpenReady;

    public void ShowAppOpenAd(string adUnitId)
    {
        Record("ShowAppOpenAd");
        // Uses up the loaded ad: a further show needs another LoadedAppOpen, just as one load
        // serves one show.
        AppOpenReady = false;
    }

#pragma warning disable CS0067 // The manager subscribes to these; the tests have no need to raise them.
    /// <summary>
    /// The initialisation event stands apart above. Of those listed here, the load results for
    /// interstitial, rewarded and app-open ads and the reward are raised by the methods near the
    /// top.
    /// </summary>
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    public event Action<string, AdInfo>? BannerExpanded;
    public event Action<string, AdInfo>? BannerCollapsed;
    public event Action<string, AdInfo>? MRecLoaded;
    public event Action<string, AdError>? MRecLoadFailed;
    public event Action<string, AdInfo>? MRecClicked;
    public event Action<string, AdInfo>? MRecRevenuePaid;
    public event Action<string, AdInfo>? MRecExpanded;
    public event Action<string, AdInfo>? MRecCollapsed;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;
    public event Action<string, AdInfo>? AppOpenHidden;
    public event Action<string, AdInfo>? AppOpenLoaded;
    public event Action<string, AdError>? AppOpenLoadFailed;
#pragma warning restore CS0067
}
