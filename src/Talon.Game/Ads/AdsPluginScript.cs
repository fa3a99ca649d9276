using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Game.Ads;

/// <summary>
/// The only component that talks to the ad SDK. The first one created survives every scene change; copies that
/// later scenes bring remove themselves. It starts the SDK once, keeps an interstitial, a rewarded and an app-open
/// ad loading (failed interstitial and rewarded loads retry after 2, 4, … 64 s), and shows ads when the game asks.
/// A finished rewarded ad is announced through <see cref="onRewardedAdComplete"/>.
/// </summary>
public class AdsPluginScript : Component
{
    /// <summary>The privacy policy's address (scene data).</summary>
    public string privacyPolicyLink = AdsConfig.Defaults.PrivacyPolicyLink;

    /// <summary>The account key handed to the SDK before it starts (scene data; secret, never logged).</summary>
    public string sdkKey = "";

    /// <summary>Banner position in the menus; the banner is created here.</summary>
    public AdPosition mainMenuBannerAdPosition = AdPosition.BottomCenter;

    /// <summary>Banner position during a level and in the tutorial.</summary>
    public AdPosition gamePlayBannerAdPosition = AdPosition.TopCenter;

    /// <summary>Position of the medium rectangle.</summary>
    public AdPosition mrecAdPosition = AdPosition.CenterLeft;

    private static AdsPluginScript? instance;

    /// <summary>False when the application starts; true once the first app-open ad has loaded (and been shown).</summary>
    public static bool firstTimePlay;

    private int interstitialRetryAttempt;
    private int rewardeAdRetryAttemp;
    private int appOpenRetryAttempt;
    private IAdMediationSdk? sdk;
    private bool initialised;

    /// <summary>Raised once for every reward the SDK reports.</summary>
    public event Action? onRewardedAdComplete;

    /// <summary>The surviving manager, or null before a scene has created one.</summary>
    public static AdsPluginScript? Instance => instance;

    /// <summary>
    /// Puts the manager in <paramref name="scene"/> as a scene builder would, with the configured key and privacy link
    /// (the host's <see cref="AdsConfig"/>, or the built-in one); installs the house-ad network when the host has no SDK yet.
    /// </summary>
    public static AdsPluginScript CreateIn(Scene scene, GameHost host)
    {
        var config = host.GetService<AdsConfig>() ?? AdsConfig.Defaults;
        if (host.GetService<IAdMediationSdk>() == null)
        {
            HouseAdNetwork.Install(host, TalonHouseAds.Settings(config));
        }

        // Fields first: in a live scene (the kept objects) the created and enabled hooks run as the component is added.
        var ads = new AdsPluginScript { sdkKey = config.SdkKey, privacyPolicyLink = config.PrivacyPolicyLink };
        scene.CreateObject("AdsManager").AddComponent(ads);
        return ads;
    }

    /// <summary>Asks the SDK to show the banner.</summary>
    public void ShowBanner() => sdk?.ShowBanner(MedaitionSetting.bannerAdId);

    /// <summary>Asks the SDK to hide the banner.</summary>
    public void HideBanner() => sdk?.HideBanner(MedaitionSetting.bannerAdId);

    /// <summary>Moves the banner to the menu position and shows it.</summary>
    public void RequestMainMenuAds()
    {
        sdk?.UpdateBannerPosition(MedaitionSetting.bannerAdId, mainMenuBannerAdPosition);
        ShowBanner();
    }

    /// <summary>Moves the banner to the gameplay position and shows it.</summary>
    public void RequestBannerGamePlay()
    {
        sdk?.UpdateBannerPosition(MedaitionSetting.bannerAdId, gamePlayBannerAdPosition);
        ShowBanner();
    }

    /// <summary>Asks the SDK to show the medium rectangle.</summary>
    public void ShowMrec() => sdk?.ShowMRec(MedaitionSetting.mrecAdId);

    /// <summary>Asks the SDK to hide the medium rectangle.</summary>
    public void HideMrec() => sdk?.HideMRec(MedaitionSetting.mrecAdId);

    /// <summary>Shows an interstitial if one is ready; otherwise nothing happens.</summary>
    public void ShowInterstitial()
    {
        if (sdk != null && sdk.IsInterstitialReady(MedaitionSetting.IntertetitalAdId))
        {
            sdk.ShowInterstitial(MedaitionSetting.IntertetitalAdId);
        }
    }

    /// <summary>Shows a rewarded ad if one is ready; otherwise nothing happens and no reward follows.</summary>
    public void ShowRewardedAd()
    {
        if (sdk != null && sdk.IsRewardedAdReady(MedaitionSetting.rewardedAdId))
        {
            sdk.ShowRewardedAd(MedaitionSetting.rewardedAdId);
        }
    }

    /// <summary>Shows an app-open ad if one is ready; otherwise asks for one.</summary>
    public void ShowAppOpen()
    {
        if (sdk == null)
        {
            return;
        }

        if (sdk.IsAppOpenAdReady(MedaitionSetting.AppOpenAdUnitId))
        {
            sdk.ShowAppOpenAd(MedaitionSetting.AppOpenAdUnitId);
        }
        else
        {
            sdk.LoadAppOpenAd(MedaitionSetting.AppOpenAdUnitId);
        }
    }

    /// <summary>Opens the privacy policy with the platform's URL opener.</summary>
    public void ShowPrivacyDialog() => Host.GetService<UrlOpener>()?.Open(privacyPolicyLink);

    /// <summary>Starts the SDK: completion callback first, then the key, then initialisation.</summary>
    public void InitializeMobileAds()
    {
        if (sdk == null)
        {
            return;
        }

        sdk.InitializationCompleted += OnSdkInitialized;
        sdk.SetSdkKey(sdkKey);
        sdk.Initialize();
    }

    /// <summary>Subscribes the rewarded handlers and loads the first rewarded ad.</summary>
    public void CreateAndLoadRewardedAd()
    {
        var s = sdk!;
        s.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        s.RewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        s.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        s.RewardedAdClicked += OnRewardedAdClickedEvent;
        s.RewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent;
        s.RewardedAdHidden += OnRewardedAdHiddenEvent;
        s.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        s.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    /// <summary>Creates the banner at the menu position (not shown) and subscribes its handlers.</summary>
    public void RequestBannerAd()
    {
        var s = sdk!;
        s.CreateBanner(MedaitionSetting.bannerAdId, mainMenuBannerAdPosition);
        s.BannerLoaded += OnBannerAdLoadedEvent;
        s.BannerLoadFailed += OnBannerAdLoadFailedEvent;
        s.BannerClicked += OnBannerAdClickedEvent;
        s.BannerRevenuePaid += OnBannerAdRevenuePaidEvent;
        s.BannerExpanded += OnBannerAdExpandedEvent;
        s.BannerCollapsed += OnBannerAdCollapsedEvent;
    }

    /// <summary>Subscribes the interstitial handlers and loads the first interstitial.</summary>
    public void RequestInterstitial()
    {
        var s = sdk!;
        s.InterstitialLoaded += OnInterstitialLoadedEvent;
        s.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        s.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        s.InterstitialClicked += OnInterstitialClickedEvent;
        s.InterstitialHidden += OnInterstitialHiddenEvent;
        s.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    /// <summary>Creates the medium rectangle (not shown) and subscribes its handlers.</summary>
    public void InitializeMRecAds()
    {
        var s = sdk!;
        s.CreateMRec(MedaitionSetting.mrecAdId, mrecAdPosition);
        s.MRecLoaded += OnMRecAdLoadedEvent;
        s.MRecLoadFailed += OnMRecAdLoadFailedEvent;
        s.MRecClicked += OnMRecAdClickedEvent;
        s.MRecRevenuePaid += OnMRecAdRevenuePaidEvent;
        s.MRecExpanded += OnMRecAdExpandedEvent;
        s.MRecCollapsed += OnMRecAdCollapsedEvent;
    }

    /// <summary>Clears the run state held in statics (a new host is a new application start).</summary>
    internal static void ResetRunState()
    {
        instance = null;
        firstTimePlay = false;
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
        MedaitionSetting.Use(Host.GetService<AdsConfig>() ?? AdsConfig.Defaults);
        sdk = Host.GetService<IAdMediationSdk>();
        if (sdk == null)
        {
            Log.Warning("No ad SDK is installed; ads are off.");
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (instance != this || initialised)
        {
            return;
        }

        initialised = true;
        InitializeMobileAds();
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && instance == this)
        {
            ShowAppOpen();
        }
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        Log.Info("Ads SDK initialised; ads start loading.");
        CreateAndLoadRewardedAd();
        RequestBannerAd();
        RequestInterstitial();
        InitializeMRecAds();
        LoadAppOpenAd();
    }

    private void LoadInterstitial() => sdk?.LoadInterstitial(MedaitionSetting.IntertetitalAdId);

    private void LoadRewardedAd() => sdk?.LoadRewardedAd(MedaitionSetting.rewardedAdId);

    private void LoadAppOpenAd()
    {
        var s = sdk!;
        s.LoadAppOpenAd(MedaitionSetting.AppOpenAdUnitId);
        s.AppOpenHidden += OnAppOpenDismissedEvent;
        s.AppOpenLoaded += OnAppOpenLoadedEvent;
        s.AppOpenLoadFailed += OnAdLoadFailedEvent;
    }

    /// <summary>The delay before retry number <paramref name="attempt"/>: 2 to the power min(6, attempt) seconds.</summary>
    internal static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError error)
    {
    }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Mrec is Loadedd....");

    private void OnMRecAdLoadFailedEvent(string adUnitId, AdError error)
    {
    }

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnMRecAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnMRecAdExpandedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnMRecAdCollapsedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial loaded");
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        interstitialRetryAttempt++;
        var delay = RetryDelay(interstitialRetryAttempt);
        Log.Info("Interstitial failed to load with error code: " + error.Code);
        Invoke(nameof(LoadInterstitial), delay);
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadInterstitial();

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadInterstitial();

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardeAdRetryAttemp = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        rewardeAdRetryAttemp++;
        Invoke(nameof(LoadRewardedAd), RetryDelay(rewardeAdRetryAttemp));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => onRewardedAdComplete?.Invoke();

    private void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo) => sdk?.LoadAppOpenAd(MedaitionSetting.AppOpenAdUnitId);

    private void OnAppOpenLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        appOpenRetryAttempt = 0;
        if (!firstTimePlay)
        {
            ShowAppOpen();
            firstTimePlay = true;
        }

        Log.Info("Appopen Ad Loaded......");
    }

    private void OnAdLoadFailedEvent(string adUnitId, AdError error)
    {
        // A failed app-open load waits for the next show request (a return from the background) to ask again.
        appOpenRetryAttempt++;
        Log.Info("Appopen failed to load with error code: " + error.Code);
    }
}
