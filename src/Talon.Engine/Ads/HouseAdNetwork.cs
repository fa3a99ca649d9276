using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.UI;

namespace Talon.Engine.Ads;

/// <summary>
/// The game's own ad network: it serves house ads for the game itself with no network at all. Loads answer after
/// <see cref="HouseAdSettings.LoadLatencySeconds"/> of real time and fail at <see cref="HouseAdSettings.FailureRate"/>
/// with a named <see cref="AdErrorCode"/>. Full-screen ads are a UI overlay in the kept objects, on top of every
/// canvas and taking every press; while one is up the game is held (the "advert" time request), as it is behind a
/// full-screen ad on a phone. Esc or the pad's B closes one as its close button would, once that shows; the call to
/// action does what it says (the game's own: close and play on; a link: the browser). Interstitials and app-open ads
/// keep a least interval between them (<see cref="HouseAdSettings.InterstitialIntervalSeconds"/>,
/// <see cref="HouseAdSettings.AppOpenIntervalSeconds"/>), inside which they are not ready, as a network's frequency cap
/// would have it. Banner and medium rectangle are panels at their anchors, with reserved places the interface keeps
/// clear (<see cref="ReservedArea"/>). Every event is raised from <see cref="Run"/>, on the main loop, never from
/// inside a call.
/// </summary>
public sealed class HouseAdNetwork : IAdMediationSdk, IFrameSystem
{
    private const string Network = "Talon house ads";
    private static readonly Vector2 BannerSize = new(640f, 90f);
    private static readonly Vector2 MRecSize = new(300f, 250f);

    private readonly GameHost _host;
    private readonly HouseAdSettings _settings;
    private readonly Random _random;
    private readonly List<(double Due, Action Answer)> _pending = new(16);
    private readonly List<Action> _dueNow = new(16);
    private readonly Dictionary<string, FullScreenSlot> _slots = new(StringComparer.Ordinal);
    private readonly List<AdInfo> _infos = new();
    private AdView? _banner;
    private AdView? _mrec;
    private HouseAdOverlay? _overlay;
    private string? _overlayUnit;
    private AdInfo? _overlayInfo;
    private TimeRequest? _hold;
    private double _interstitialEnded = double.NegativeInfinity;
    private double _appOpenEnded = double.NegativeInfinity;
    private bool _hasKey;
    private bool _initialising;
    private int _nextCreative;

    private HouseAdNetwork(GameHost host, HouseAdSettings settings)
    {
        _host = host;
        _settings = settings;
        _random = new Random(settings.Seed);
    }

    /// <summary>True once initialisation has completed with a key.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The format of the full-screen ad on screen, or null.</summary>
    public AdFormat? ShowingFormat => _overlay?.Format;

    /// <summary>The on-screen full-screen ad's close button (interactable once it may be closed), or null.</summary>
    public Button? CloseButton => _overlay?.CloseButton;

    /// <summary>The on-screen full-screen ad's call-to-action button, or null.</summary>
    public Button? CallToActionButton => _overlay?.CallToAction;

    /// <summary>Real seconds the full-screen ad has been on screen.</summary>
    public float ShowingSeconds => _overlay?.Seconds ?? 0f;

    /// <summary>The banner's panel, or null before it is created.</summary>
    public GameObject? BannerObject => _banner?.Root;

    /// <summary>The banner's position.</summary>
    public AdPosition BannerAt { get; private set; }

    /// <summary>True while the banner is shown.</summary>
    public bool BannerVisible => _banner?.Visible ?? false;

    /// <summary>The medium rectangle's panel, or null before it is created.</summary>
    public GameObject? MRecObject => _mrec?.Root;

    /// <summary>True while the medium rectangle is shown.</summary>
    public bool MRecVisible => _mrec?.Visible ?? false;

    /// <summary>The banner's reserved strip (kept clear while the banner is asked to show), or null before it is created.</summary>
    public ReservedArea? BannerArea => _banner?.Area;

    /// <summary>The medium rectangle's reserved place (kept clear while it is asked to show), or null before it is created.</summary>
    public ReservedArea? MRecArea => _mrec?.Area;

    /// <inheritdoc />
    public event Action<SdkConfiguration>? InitializationCompleted;

    /// <inheritdoc />
    public event Action<string, AdInfo>? BannerLoaded;

    /// <inheritdoc />
    public event Action<string, AdError>? BannerLoadFailed;

    /// <inheritdoc />
    public event Action<string, AdInfo>? BannerClicked;

    /// <inheritdoc />
    public event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>Never raised: house ads open no full-screen view from a banner or medium rectangle.</summary>
    public event Action<string, AdInfo>? BannerExpanded
    {
        add { }
        remove { }
    }

    /// <summary>Never raised: house ads open no full-screen view from a banner or medium rectangle.</summary>
    public event Action<string, AdInfo>? BannerCollapsed
    {
        add { }
        remove { }
    }

    /// <inheritdoc />
    public event Action<string, AdInfo>? MRecLoaded;

    /// <inheritdoc />
    public event Action<string, AdError>? MRecLoadFailed;

    /// <inheritdoc />
    public event Action<string, AdInfo>? MRecClicked;

    /// <inheritdoc />
    public event Action<string, AdInfo>? MRecRevenuePaid;

    /// <summary>Never raised: house ads open no full-screen view from a banner or medium rectangle.</summary>
    public event Action<string, AdInfo>? MRecExpanded
    {
        add { }
        remove { }
    }

    /// <summary>Never raised: house ads open no full-screen view from a banner or medium rectangle.</summary>
    public event Action<string, AdInfo>? MRecCollapsed
    {
        add { }
        remove { }
    }

    /// <inheritdoc />
    public event Action<string, AdInfo>? InterstitialLoaded;

    /// <inheritdoc />
    public event Action<string, AdError>? InterstitialLoadFailed;

    /// <inheritdoc />
    public event Action<string, AdInfo>? InterstitialDisplayed;

    /// <inheritdoc />
    public event Action<string, AdInfo>? InterstitialClicked;

    /// <inheritdoc />
    public event Action<string, AdInfo>? InterstitialHidden;

    /// <inheritdoc />
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    /// <inheritdoc />
    public event Action<string, AdInfo>? RewardedAdLoaded;

    /// <inheritdoc />
    public event Action<string, AdError>? RewardedAdLoadFailed;

    /// <inheritdoc />
    public event Action<string, AdInfo>? RewardedAdDisplayed;

    /// <inheritdoc />
    public event Action<string, AdInfo>? RewardedAdClicked;

    /// <inheritdoc />
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;

    /// <inheritdoc />
    public event Action<string, AdInfo>? RewardedAdHidden;

    /// <inheritdoc />
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;

    /// <inheritdoc />
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <inheritdoc />
    public event Action<string, AdInfo>? AppOpenHidden;

    /// <inheritdoc />
    public event Action<string, AdInfo>? AppOpenLoaded;

    /// <inheritdoc />
    public event Action<string, AdError>? AppOpenLoadFailed;

    /// <summary>Puts the network in place as the host's <see cref="IAdMediationSdk"/> (once; later calls return it).</summary>
    public static HouseAdNetwork Install(GameHost host, HouseAdSettings? settings = null)
    {
        var existing = host.GetService<HouseAdNetwork>();
        if (existing != null)
        {
            return existing;
        }

        var network = new HouseAdNetwork(host, settings ?? new HouseAdSettings());
        host.SetService(network);
        host.SetService<IAdMediationSdk>(network);
        host.AddSystem(FramePhase.Input, network);
        return network;
    }

    /// <summary>True for an ad unit identifier of the account's form: 16 lowercase hexadecimal digits.</summary>
    public static bool IsAdUnitId(string? id)
    {
        if (id is not { Length: 16 })
        {
            return false;
        }

        foreach (var c in id)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }

        return true;
    }

    /// <inheritdoc />
    public void SetSdkKey(string sdkKey) => _hasKey = !string.IsNullOrWhiteSpace(sdkKey);

    /// <inheritdoc />
    public void Initialize()
    {
        if (IsInitialized || _initialising)
        {
            return;
        }

        _initialising = true;
        Later(() =>
        {
            _initialising = false;
            IsInitialized = _hasKey;
            if (!_hasKey)
            {
                _host.Log.Error("House ads: initialised without an SDK key; no ad will load.");
            }

            InitializationCompleted?.Invoke(new SdkConfiguration(IsInitialized, Network));
        });
    }

    /// <inheritdoc />
    public void CreateBanner(string adUnitId, AdPosition position)
    {
        if (_banner != null)
        {
            UpdateBannerPosition(adUnitId, position);
            return;
        }

        BannerAt = position;
        _banner = new AdView(this, AdFormat.Banner, adUnitId, BannerSize, Anchor((int)position), 9_000);
        _banner.Load();
    }

    /// <inheritdoc />
    public void UpdateBannerPosition(string adUnitId, AdPosition position)
    {
        if (_banner == null || _banner.Unit != adUnitId)
        {
            return;
        }

        BannerAt = position;
        _banner.MoveTo(Anchor((int)position));
    }

    /// <inheritdoc />
    public void ShowBanner(string adUnitId) => ViewFor(_banner, adUnitId)?.SetVisible(true);

    /// <inheritdoc />
    public void HideBanner(string adUnitId) => ViewFor(_banner, adUnitId)?.SetVisible(false);

    /// <inheritdoc />
    public void CreateMRec(string adUnitId, AdPosition position)
    {
        if (_mrec != null)
        {
            return;
        }

        _mrec = new AdView(this, AdFormat.MRec, adUnitId, MRecSize, Anchor((int)position), 9_001);
        _mrec.Load();
    }

    /// <inheritdoc />
    public void ShowMRec(string adUnitId) => ViewFor(_mrec, adUnitId)?.SetVisible(true);

    /// <inheritdoc />
    public void HideMRec(string adUnitId) => ViewFor(_mrec, adUnitId)?.SetVisible(false);

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    /// <inheritdoc />
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    /// <inheritdoc />
    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    /// <inheritdoc />
    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    /// <inheritdoc />
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    /// <inheritdoc />
    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    /// <inheritdoc />
    public void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, adUnitId);

    /// <inheritdoc />
    public bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);

    /// <inheritdoc />
    public void ShowAppOpenAd(string adUnitId) => Show(AdFormat.AppOpen, adUnitId);

    /// <summary>Closes the full-screen ad as its close button would, whether or not it may be closed yet.</summary>
    public void CloseFullScreen()
    {
        var overlay = _overlay;
        if (overlay == null)
        {
            return;
        }

        var unit = _overlayUnit!;
        var info = _overlayInfo!;
        _overlay = null;
        if (overlay.Format == AdFormat.Interstitial)
        {
            _interstitialEnded = _host.Time.UnscaledTime;
        }
        else if (overlay.Format == AdFormat.AppOpen)
        {
            _appOpenEnded = _host.Time.UnscaledTime;
        }

        _host.Destroy(overlay.Root);
        _hold?.Release();
        Now(() =>
        {
            switch (overlay.Format)
            {
                case AdFormat.Interstitial:
                    InterstitialHidden?.Invoke(unit, info);
                    break;
                case AdFormat.Rewarded:
                    RewardedAdHidden?.Invoke(unit, info);
                    break;
                default:
                    AppOpenHidden?.Invoke(unit, info);
                    break;
            }
        });
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        if (_overlay != null)
        {
            HoldGame();
            CloseOnBack();
            if (_overlay == null)
            {
                return;
            }

            _overlay.Advance(host.Time.UnscaledDeltaTime);
            if (_overlay.Format == AdFormat.Rewarded && !_overlay.RewardEarned && _overlay.Seconds >= _overlay.RewardAfter)
            {
                _overlay.RewardEarned = true;
                _overlay.Advance(0f);
                AnswerReward(_overlayUnit!, _overlayInfo!, _settings.Reward);
            }
        }

        if (_pending.Count == 0)
        {
            return;
        }

        // Answers raised by answers wait for the next frame, so one frame never runs an unbounded chain.
        var now = (double)host.Time.UnscaledTime;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due <= now + 1e-6)
            {
                _dueNow.Add(_pending[i].Answer);
                _pending.RemoveAt(i);
                i--;
            }
        }

        for (var i = 0; i < _dueNow.Count; i++)
        {
            _dueNow[i]();
        }

        _dueNow.Clear();
    }

    /// <summary>True while an interstitial (or an app-open ad) would be refused as too soon after the last one.</summary>
    public bool IsCapped(AdFormat format)
    {
        var now = (double)_host.Time.UnscaledTime;
        return format switch
        {
            AdFormat.Interstitial => now - _interstitialEnded < _settings.InterstitialIntervalSeconds,
            AdFormat.AppOpen => now - _appOpenEnded < _settings.AppOpenIntervalSeconds,
            _ => false,
        };
    }

    // Esc and the pad's B are the desktop's way out of an overlay: they press the close button once it shows (a
    // rewarded ad's is there at once, and closing it early pays nothing). The press is used up either way, so it
    // does not also pause the game or leave a menu behind the advert.
    private void CloseOnBack()
    {
        var input = _host.GetService<InputState>();
        if (input == null || _overlay == null)
        {
            return;
        }

        var back = input.GetKeyDown(Key.Escape) || (input.GamepadConnected && input.GetGamepadButtonDown(GamepadButton.B));
        if (!back)
        {
            return;
        }

        input.ConsumeDown(Key.Escape);
        input.ConsumeDown(GamepadButton.B);
        if (_overlay.CloseButton.Interactable)
        {
            _overlay.CloseButton.Click();
        }
    }

    // The call to action of the game's own advert closes it and play goes on, countdown or not, as a real advert's
    // leaves for the store at once (a rewarded ad's only once it has paid, so the reward is not thrown away); one with
    // a link opens it in the browser, http and https only, and the advert stays.
    private void CallToAction(AdFormat format, string adUnitId, AdInfo info, HouseAdCreative creative)
    {
        Clicked(format, adUnitId, info);
        if (creative.Link != null)
        {
            (_host.GetService<UrlOpener>() ?? UrlOpener.Install(_host)).Open(creative.Link);
            return;
        }

        if (_overlay != null && (format != AdFormat.Rewarded || _overlay.RewardEarned))
        {
            CloseFullScreen();
        }
    }

    // The advert's hold lives with the network, not a scene: an app-open advert stays up over a scene change.
    private void HoldGame() => (_hold ??= _host.Time.CreateRequest("advert", suspendsPlay: true)).Hold();

    private static Vector2 Anchor(int position) => new((position % 3) * 0.5f, 1f - (position / 3) * 0.5f);

    private static AdView? ViewFor(AdView? view, string adUnitId) => view != null && view.Unit == adUnitId ? view : null;

    private void Later(Action answer) => _pending.Add((_host.Time.UnscaledTime + _settings.LoadLatencySeconds, answer));

    // PERF: kept out of Run: a closure made there would be allocated on every frame, not only when a reward is earned.
    private void AnswerReward(string unit, AdInfo info, AdReward reward) => Now(() =>
    {
        RewardedAdReceivedReward?.Invoke(unit, reward, info);
        RewardedAdRevenuePaid?.Invoke(unit, info);
    });

    private void Now(Action answer) => _pending.Add((_host.Time.UnscaledTime, answer));

    // PERF: the answers are the same every time, so they are made once.
    private static readonly AdError NotInitialized = new(AdErrorCode.NotInitialized, "The SDK is not initialised.");
    private static readonly AdError NoSdkKey = new(AdErrorCode.InvalidSdkKey, "The SDK is not initialised.");
    private static readonly AdError BadAdUnit = new(AdErrorCode.InvalidAdUnit, "Ad unit identifiers are 16 lowercase hexadecimal digits.");
    private static readonly AdError Timeout = new(AdErrorCode.NetworkTimeout, "The house-ad server did not answer in time.");
    private static readonly AdError ServerError = new(AdErrorCode.NetworkError, "The house-ad server answered with an error.");
    private static readonly AdError NoFill = new(AdErrorCode.NoFill, "No house ad to show right now.");

    private AdError? LoadProblem(string adUnitId)
    {
        if (!IsInitialized)
        {
            return _hasKey ? NotInitialized : NoSdkKey;
        }

        if (!IsAdUnitId(adUnitId))
        {
            return BadAdUnit;
        }

        if (_random.NextDouble() >= _settings.FailureRate)
        {
            return null;
        }

        var roll = _random.Next(4);
        return roll switch
        {
            0 => Timeout,
            1 => ServerError,
            _ => NoFill,
        };
    }

    private static readonly HouseAdCreative FallbackCreative = new("Talon", "Talon", "Fly, hunt and feed the eaglets.", "Play", null);

    private HouseAdCreative NextCreative()
    {
        var list = _settings.Creatives;
        if (list.Count == 0)
        {
            return FallbackCreative;
        }

        var creative = list[_nextCreative % list.Count];
        _nextCreative++;
        return creative;
    }

    private void Load(AdFormat format, string adUnitId)
    {
        if (!_slots.TryGetValue(adUnitId, out var slot))
        {
            slot = new FullScreenSlot(format);
            _slots.Add(adUnitId, slot);
        }

        if (slot.Loading)
        {
            return;
        }

        slot.Loading = true;
        // PERF: one answer per ad unit, made with its slot: a game that loads again and again allocates nothing more.
        slot.Answer ??= () => AnswerLoad(slot, adUnitId);
        Later(slot.Answer);
    }

    private void AnswerLoad(FullScreenSlot slot, string adUnitId)
    {
        slot.Loading = false;
        var problem = slot.Ready ? null : LoadProblem(adUnitId);
        if (problem != null)
        {
            RaiseLoadFailed(slot.Format, adUnitId, problem);
            return;
        }

        if (!slot.Ready)
        {
            slot.Ready = true;
            slot.Creative = NextCreative();
        }

        RaiseLoaded(slot.Format, adUnitId, InfoFor(slot.Format, adUnitId, slot.Creative!));
    }

    private bool IsReady(AdFormat format, string adUnitId) =>
        _slots.TryGetValue(adUnitId, out var slot) && slot.Format == format && slot.Ready && !IsCapped(format);

    private void Show(AdFormat format, string adUnitId)
    {
        _slots.TryGetValue(adUnitId, out var slot);
        var info = InfoFor(format, adUnitId, slot?.Creative);
        if (slot == null || slot.Format != format || !slot.Ready || _overlay != null || IsCapped(format))
        {
            var error = _overlay != null
                ? new AdError(AdErrorCode.FullScreenAdAlreadyShowing, "Another full-screen ad is on screen.")
                : new AdError(AdErrorCode.AdNotReady, "No ad is loaded for this ad unit.");
            Now(() =>
            {
                if (format == AdFormat.Interstitial)
                {
                    InterstitialDisplayFailed?.Invoke(adUnitId, error, info);
                }
                else if (format == AdFormat.Rewarded)
                {
                    RewardedAdDisplayFailed?.Invoke(adUnitId, error, info);
                }
            });
            return;
        }

        slot.Ready = false;
        var closeAfter = format switch
        {
            AdFormat.Interstitial => _settings.InterstitialCloseAfterSeconds,
            AdFormat.AppOpen => _settings.AppOpenCloseAfterSeconds,
            _ => 0f,
        };
        HoldGame();
        _overlayUnit = adUnitId;
        _overlayInfo = info;
        var creative = slot.Creative!;
        _overlay = new HouseAdOverlay(_host, format, creative, closeAfter, _settings.RewardedSeconds, CloseFullScreen, () => CallToAction(format, adUnitId, info, creative));
        Now(() =>
        {
            if (format == AdFormat.Interstitial)
            {
                InterstitialDisplayed?.Invoke(adUnitId, info);
            }
            else if (format == AdFormat.Rewarded)
            {
                RewardedAdDisplayed?.Invoke(adUnitId, info);
            }
        });
    }

    private void Clicked(AdFormat format, string adUnitId, AdInfo info) => Now(() =>
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                InterstitialClicked?.Invoke(adUnitId, info);
                break;
            case AdFormat.Rewarded:
                RewardedAdClicked?.Invoke(adUnitId, info);
                break;
            case AdFormat.Banner:
                BannerClicked?.Invoke(adUnitId, info);
                break;
            case AdFormat.MRec:
                MRecClicked?.Invoke(adUnitId, info);
                break;
        }
    });

    private void RaiseLoaded(AdFormat format, string adUnitId, AdInfo info)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                InterstitialLoaded?.Invoke(adUnitId, info);
                break;
            case AdFormat.Rewarded:
                RewardedAdLoaded?.Invoke(adUnitId, info);
                break;
            case AdFormat.AppOpen:
                AppOpenLoaded?.Invoke(adUnitId, info);
                break;
            case AdFormat.Banner:
                BannerLoaded?.Invoke(adUnitId, info);
                BannerRevenuePaid?.Invoke(adUnitId, info);
                break;
            case AdFormat.MRec:
                MRecLoaded?.Invoke(adUnitId, info);
                MRecRevenuePaid?.Invoke(adUnitId, info);
                break;
        }
    }

    private void RaiseLoadFailed(AdFormat format, string adUnitId, AdError error)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                InterstitialLoadFailed?.Invoke(adUnitId, error);
                break;
            case AdFormat.Rewarded:
                RewardedAdLoadFailed?.Invoke(adUnitId, error);
                break;
            case AdFormat.AppOpen:
                AppOpenLoadFailed?.Invoke(adUnitId, error);
                break;
            case AdFormat.Banner:
                BannerLoadFailed?.Invoke(adUnitId, error);
                break;
            case AdFormat.MRec:
                MRecLoadFailed?.Invoke(adUnitId, error);
                break;
        }
    }

    // The same ad unit showing the same creative is described the same way each time; the descriptions are kept.
    private AdInfo InfoFor(AdFormat format, string adUnitId, HouseAdCreative? creative)
    {
        var name = creative?.Name ?? "";
        foreach (var info in _infos)
        {
            if (info.Format == format && info.AdUnitIdentifier == adUnitId && info.CreativeName == name)
            {
                return info;
            }
        }

        var made = new AdInfo(adUnitId, format, Network, name, 0d);
        _infos.Add(made);
        return made;
    }

    private sealed class FullScreenSlot(AdFormat format)
    {
        public AdFormat Format { get; } = format;

        public bool Loading { get; set; }

        public bool Ready { get; set; }

        public HouseAdCreative? Creative { get; set; }

        public Action? Answer { get; set; }
    }

    /// <summary>A banner or medium rectangle: a panel in the kept objects that loads its creative by itself.</summary>
    private sealed class AdView
    {
        private readonly HouseAdNetwork _network;
        private readonly AdFormat _format;
        private readonly RectTransform _rect;
        private readonly Label _headline;
        private readonly Label _body;
        private readonly RectTransform _art;
        private readonly Action _load;
        private readonly Action _answer;
        private readonly Dictionary<HouseAdCreative, (GameObject Art, string Line)> _shown = new();
        private GameObject? _artObject;
        private AdInfo? _info;

        public AdView(HouseAdNetwork network, AdFormat format, string unit, Vector2 size, Vector2 anchor, int order)
        {
            _network = network;
            _format = format;
            _load = Load;
            _answer = AnswerLoad;
            Unit = unit;
            var name = format == AdFormat.Banner ? "House banner" : "House medium rectangle";
            var canvas = UiFactory.Canvas(network._host.KeptScene, name, order);
            canvas.AvoidsReservedAreas = false;
            Root = canvas.GameObject;
            var panel = UiFactory.Panel(canvas.Transform, "Ad", anchor, Vector2.Zero, size);
            panel.Color = UiTheme.Panel with { A = 0.95f };
            _rect = panel.GameObject.GetComponent<RectTransform>()!;
            // The screens make room for the view as soon as it is asked to show, loaded or not, so they do not jump
            // when the creative arrives.
            Area = new ReservedArea(name, canvas, _rect);
            network._host.GetService<UiSystem>()?.Reserve(Area);
            var button = panel.GameObject.AddComponent<Button>();
            button.Silent = true;
            button.OnClick.AddListener(() =>
            {
                if (_info != null)
                {
                    _network.Clicked(_format, Unit, _info);
                }
            });
            var banner = format == AdFormat.Banner;
            _art = UiFactory.Rect(panel.Transform, "Art", banner ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f),
                banner ? new Vector2(10f, 0f) : new Vector2(0f, -12f), banner ? new Vector2(72f, 72f) : new Vector2(130f, 130f));
            _headline = UiFactory.Label(panel.Transform, "Headline", "", banner ? 30f : 28f, banner ? TextAnchor.UpperLeft : TextAnchor.MiddleCenter);
            _headline.Bold = true;
            _headline.Color = UiTheme.Amber;
            _body = UiFactory.Label(panel.Transform, "Body", "", banner ? 20f : 18f, banner ? TextAnchor.LowerLeft : TextAnchor.LowerCenter);
            _body.Color = UiTheme.Muted;
            var words = banner ? new Vector2(100f, 10f) : new Vector2(14f, 10f);
            Fit(_headline, banner ? words : new Vector2(14f, 60f), banner ? Vector2.Zero : new Vector2(0f, -20f));
            Fit(_body, words, Vector2.Zero);
            // PERF: the creatives are made with the view, so a load in the middle of play only picks one.
            foreach (var creative in network._settings.Creatives)
            {
                Shown(creative);
                network.InfoFor(format, unit, creative);
            }

            Root.SetActive(false);
        }

        public string Unit { get; }

        public GameObject Root { get; }

        public bool Visible { get; private set; }

        public ReservedArea Area { get; }

        public void MoveTo(Vector2 anchor) => _rect.Place(anchor, Vector2.Zero, _rect.SizeDelta);

        public void SetVisible(bool visible)
        {
            Visible = visible;
            Area.Active = visible;
            Root.SetActive(visible && _info != null);
        }

        public void Load() => _network.Later(_answer);

        private void AnswerLoad()
        {
            var problem = _network.LoadProblem(Unit);
            if (problem != null)
            {
                _network.RaiseLoadFailed(_format, Unit, problem);
                _network._pending.Add((_network._host.Time.UnscaledTime + _network._settings.ViewReloadSeconds, _load));
                return;
            }

            var creative = _network.NextCreative();
            var shown = Shown(creative);
            _headline.Text = creative.Headline;
            _body.Text = shown.Line;
            if (_artObject != null && _artObject != shown.Art)
            {
                _artObject.SetActive(false);
            }

            _artObject = shown.Art;
            _artObject.SetActive(true);
            _info = _network.InfoFor(_format, Unit, creative);
            SetVisible(Visible);
            _network.RaiseLoaded(_format, Unit, _info);
        }

        // Each creative's picture and words, made once for this view and kept hidden until it shows.
        private (GameObject Art, string Line) Shown(HouseAdCreative creative)
        {
            if (!_shown.TryGetValue(creative, out var shown))
            {
                var holder = UiFactory.Rect(_art.Transform, "Picture " + creative.Name, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
                creative.BuildArt?.Invoke(holder);
                holder.GameObject.SetActive(false);
                // A banner has room for one line under the headline: the call to action says it in a few words.
                shown = (holder.GameObject, _format == AdFormat.Banner ? creative.CallToAction + "  >" : creative.Body);
                _shown.Add(creative, shown);
            }

            return shown;
        }

        private static void Fit(Label label, Vector2 inset, Vector2 shift)
        {
            var rect = label.GameObject.GetComponent<RectTransform>()!;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = new Vector2(-inset.X - 10f, -2f * inset.Y);
            rect.AnchoredPosition = new Vector2((inset.X - 10f) * 0.5f, 0f) + shift;
        }
    }
}
