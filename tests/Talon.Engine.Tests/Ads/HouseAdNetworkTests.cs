/*
 * Tests the house ad network inside a GameHost whose frames are stepped by hand, so latencies,
 * countdowns and intervals pass in simulated time. Every test begins with Started, which installs
 * the network, writes its callbacks as short strings into an event list and steps past
 * initialisation. A test then loads an ad, steps beyond the latency, shows it, and checks the
 * network's state, the event list or the host's clock and layout. Loads are answered by later
 * frames, so an assertion about a result needs enough steps before it.
 */
using System.Numerics;
using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.UI;

namespace Talon.Engine.Tests.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps them from overlapping with
/// others under the same name.
/// </summary>
[Collection("Allocation counts")]
public class HouseAdNetworkTests
{
    /// <summary>
    /// At 0.02 s a frame, Step(60, Dt) is 1.2 s and StepSeconds(0.2f, Dt) is ten frames.
    /// </summary>
    private const float Dt = 1f / 50f;
    /// <summary>
    /// An id the network accepts; one such as "NOT-AN-AD-UNIT" is answered with InvalidAdUnit.
    /// </summary>
    private const string Unit = "0123456789abcdef";

    /// <summary>
    /// Returns a running host with the network initialised. The caller owns the host and must
    /// dispose it; the list goes on filling as frames are stepped.
    /// </summary>
    private static (GameHost Host, HouseAdNetwork Ads, List<string> Events) Started(HouseAdSettings settings)
    {
        var host = new GameHost();
        EngineServices.Install(host);
        var ads = HouseAdNetwork.Install(host, settings);
        var events = new List<string>();
        // Handlers are attached before Initialize, so the initialisation event is the first entry
        // of the list.
        ads.InterstitialLoaded += (_, _) => events.Add("interstitial loaded");
        ads.InterstitialLoadFailed += (_, e) => events.Add("interstitial failed " + e.Code);
        ads.InterstitialDisplayed += (_, _) => events.Add("interstitial displayed");
        ads.InterstitialHidden += (_, _) => events.Add("interstitial hidden");
        ads.RewardedAdLoaded += (_, _) => events.Add("rewarded loaded");
        ads.RewardedAdDisplayed += (_, _) => events.Add("rewarded displayed");
        ads.RewardedAdReceivedReward += (_, r, _) => events.Add("reward " + r.Amount);
        ads.RewardedAdHidden += (_, _) => events.Add("rewarded hidden");
        ads.InitializationCompleted += c => events.Add("initialised " + c.IsSuccessfullyInitialized);
        host.Scenes.Register("game", scene => scene.CreateObject("world"));
        host.Start("game");
        ads.SetSdkKey("a-key-for-tests");
        ads.Initialize();
        // Initialisation is answered late as well, so the host is stepped just past one latency.
        host.StepSeconds(settings.LoadLatencySeconds + 0.05f, Dt);
        return (host, ads, events);
    }

    [Fact]
    public void Loads_answer_on_a_later_frame_after_the_latency_and_fail_with_a_named_code_at_the_configured_rate()
    {
        var (host, ads, events) = Started(new HouseAdSettings { LoadLatencySeconds = 1f, FailureRate = 0 });
        using var _ = host;
        Assert.Equal(["initialised True"], events);
        // The event list must still hold only the initialisation entry, as a load never answers
        // inside the call. With a latency of 1 s the ad is not ready after 0.9 s and is ready
        // after 1.1 s.
        ads.LoadInterstitial(Unit);
        Assert.Single(events);
        host.StepSeconds(0.9f, Dt);
        Assert.False(ads.IsInterstitialReady(Unit));
        host.StepSeconds(0.2f, Dt);
        Assert.True(ads.IsInterstitialReady(Unit));
        Assert.Equal("interstitial loaded", events[^1]);

        var (failing, failingAds, failures) = Started(new HouseAdSettings { LoadLatencySeconds = 0.1f, FailureRate = 1 });
        using var __ = failing;
        // Each round steps 0.2 s, beyond the 0.1 s latency, so every load is answered before the
        // next. Twenty rounds give the varying failure code room to come up as NoFill at least
        // once.
        for (var i = 0; i < 20; i++)
        {
            failingAds.LoadInterstitial(Unit);
            failing.StepSeconds(0.2f, Dt);
        }

        Assert.Equal(20, failures.Count(e => e.StartsWith("interstitial failed", StringComparison.Ordinal)));
        Assert.Contains("interstitial failed NoFill", failures);
        // Skips the first entry, which is the initialisation and not a failure.
        Assert.All(failures.Skip(1), e => Assert.Matches("NoFill|NetworkError|NetworkTimeout", e));

        // Even at a failure rate of 1 a malformed id gets its own code. It comes last because
        // InvalidAdUnit would not pass the check above.
        failingAds.LoadInterstitial("NOT-AN-AD-UNIT");
        failing.StepSeconds(0.2f, Dt);
        Assert.Equal("interstitial failed InvalidAdUnit", failures[^1]);
    }

    [Fact]
    public void Frames_allocate_nothing_while_no_answer_is_due_with_or_without_an_ad_on_screen()
    {
        // The ad stays up past its countdown, whose words change once a second and no more.
        var (host, ads, _) = Started(new HouseAdSettings { LoadLatencySeconds = 0.1f, FailureRate = 0, InterstitialCloseAfterSeconds = 0.5f });
        using var _ = host;
        // Warms up for 2.4 s so that one-time allocations of the first frames stay out of the
        // measurement.
        host.Step(120, Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        ads.LoadInterstitial(Unit);
        host.StepSeconds(0.2f, Dt);
        ads.ShowInterstitial(Unit);
        // Again 2.4 s, well past the 0.5 s countdown, so the button's text has stopped changing
        // before counting starts.
        host.Step(120, Dt);
        // Without an ad still on screen the second measurement would only repeat the first.
        Assert.NotNull(ads.ShowingFormat);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_interstitial_covers_the_game_holds_it_and_can_be_closed_only_after_its_seconds()
    {
        var (host, ads, events) = Started(new HouseAdSettings { LoadLatencySeconds = 0.1f, FailureRate = 0, InterstitialCloseAfterSeconds = 4f });
        using var _ = host;
        ads.LoadInterstitial(Unit);
        host.StepSeconds(0.2f, Dt);
        // A scale other than 1 shows at the end that closing restores the earlier value and does
        // not simply reset it to 1.
        host.Time.SetTestScale(0.5f);
        ads.ShowInterstitial(Unit);
        host.Step(1, Dt);
        Assert.Equal(AdFormat.Interstitial, ads.ShowingFormat);
        Assert.Equal("interstitial displayed", events[^1]);
        Assert.Equal(0f, host.Time.TimeScale);

        // The overlay is on top and takes the pointer anywhere on the screen.
        var ui = host.GetService<UiSystem>()!;
        ui.Layout();
        // A point near the corner, away from the middle of the screen, shows that the overlay
        // covers the edges too.
        var hit = ui.HitTest(new Vector2(20f, 20f));
        Assert.NotNull(hit);
        Assert.True(hit!.GameObject.Transform.Root.GameObject.Scene.IsKeptScene);

        // The countdown runs on although the game's time scale is 0. The first click comes at 3.52
        // s and is ignored; the second comes at 4.12 s, past the 4 s limit, and closes the ad.
        host.StepSeconds(3.5f, Dt);
        ads.CloseButton!.Click();
        Assert.NotNull(ads.ShowingFormat);
        host.StepSeconds(0.6f, Dt);
        ads.CloseButton!.Click();
        host.Step(1, Dt);
        Assert.Null(ads.ShowingFormat);
        Assert.Equal("interstitial hidden", events[^1]);
        Assert.Equal(0.5f, host.Time.TimeScale);
        // Showing uses up the loaded ad, so another needs a new load.
        Assert.False(ads.IsInterstitialReady(Unit));
    }

    [Fact]
    public void A_rewarded_ad_pays_once_when_watched_to_the_end_and_nothing_when_closed_early()
    {
        var (host, ads, events) = Started(new HouseAdSettings { LoadLatencySeconds = 0.1f, FailureRate = 0, RewardedSeconds = 5f, Reward = new AdReward("coins", 3) });
        using var _ = host;
        ads.LoadRewardedAd(Unit);
        host.StepSeconds(0.2f, Dt);
        ads.ShowRewardedAd(Unit);
        // Closed after 4 of 5 s: the ad goes away and pays nothing.
        host.StepSeconds(4f, Dt);
        ads.CloseButton!.Click();
        host.Step(2, Dt);
        // The space after "reward" matters, since "rewarded loaded" and its kind would otherwise
        // match.
        Assert.DoesNotContain(events, e => e.StartsWith("reward ", StringComparison.Ordinal));
        Assert.Equal("rewarded hidden", events[^1]);

        ads.LoadRewardedAd(Unit);
        host.StepSeconds(0.2f, Dt);
        ads.ShowRewardedAd(Unit);
        // Three seconds beyond the end show that the reward is paid once and not on each later
        // frame, and that the ad stays up until it is closed.
        host.StepSeconds(8f, Dt);
        Assert.Equal(1, events.Count(e => e == "reward 3"));
        Assert.Equal(AdFormat.Rewarded, ads.ShowingFormat);
        ads.CloseButton!.Click();
        host.Step(2, Dt);
        // The reward must be reported before the ad is hidden.
        Assert.Equal(["reward 3", "rewarded hidden"], events.TakeLast(2));
    }

    [Theory]
    [InlineData(AdPosition.TopLeft, 0f, 1f)]
    [InlineData(AdPosition.Centered, 0.5f, 0.5f)]
    [InlineData(AdPosition.BottomRight, 1f, 0f)]
    public void The_banner_is_a_panel_at_its_anchor_shown_only_when_asked_and_once_loaded(AdPosition position, float x, float y)
    {
        var (host, ads, _) = Started(new HouseAdSettings { LoadLatencySeconds = 0.5f, FailureRate = 0 });
        using var __ = host;
        // Starts at a position that is none of the tested ones, so the anchor checked below can
        // only come from the update.
        ads.CreateBanner(Unit, AdPosition.TopCenter);
        ads.ShowBanner(Unit);
        // Asked for but not yet loaded, the banner stays inactive until the 0.5 s latency has
        // passed.
        Assert.False(ads.BannerObject!.ActiveSelf);
        host.StepSeconds(0.6f, Dt);
        Assert.True(ads.BannerObject.ActiveSelf);
        ads.UpdateBannerPosition(Unit, position);
        var panel = ads.BannerObject.Transform.Children[0].GameObject.GetComponent<RectTransform>()!;
        // Anchors count from the bottom left, so the top left corner is (0, 1).
        Assert.Equal(new Vector2(x, y), panel.AnchorMin);
        ads.HideBanner(Unit);
        Assert.False(ads.BannerObject.ActiveSelf);

        // Reloading the scene must not take the banner with it.
        host.Scenes.LoadScene("game");
        host.Step(1, Dt);
        Assert.False(ads.BannerObject.IsDestroyed);
    }

    [Fact]
    public void The_banner_and_medium_rectangle_keep_their_places_clear_while_asked_to_show_loaded_or_not()
    {
        var (host, ads, _) = Started(new HouseAdSettings { LoadLatencySeconds = 0.5f, FailureRate = 0 });
        using var __ = host;
        var ui = host.GetService<UiSystem>()!;
        // The expected rectangles below hold for this screen size.
        host.GetService<Talon.Engine.Input.InputState>()!.SetScreenSize(new Vector2(1280f, 720f));
        ads.CreateBanner(Unit, AdPosition.BottomCenter);
        ads.CreateMRec("fedcba9876543210", AdPosition.CenterLeft);
        // Creating the two ads reserves nothing; room is made only once they are asked to show.
        host.Step(1, Dt);
        Assert.Equal(new ScreenRect(0f, 0f, 1280f, 720f), ui.ContentArea);

        // Asked to show before its creative arrives: the room is made at once, so nothing moves when it does.
        ads.ShowBanner(Unit);
        host.Step(1, Dt);
        Assert.False(ads.BannerObject!.ActiveSelf);
        // The banner takes 98 units at the bottom: the content starts at y = 98 and keeps 720 - 98
        // = 622 of the height.
        Assert.Equal(new ScreenRect(0f, 98f, 1280f, 622f), ui.ContentArea);
        ads.UpdateBannerPosition(Unit, AdPosition.TopCenter);
        ads.ShowMRec("fedcba9876543210");
        host.StepSeconds(0.6f, Dt);
        Assert.True(ads.BannerObject.ActiveSelf);
        // With the banner moved to the top, y returns to 0 while the height stays 622. The
        // rectangle on the left takes 308, which leaves 1280 - 308 = 972 of the width.
        Assert.Equal(new ScreenRect(308f, 0f, 972f, 622f), ui.ContentArea);
        Assert.Equal(ScreenEdge.Top, ads.BannerArea!.Edge);
        Assert.Equal(ScreenEdge.Left, ads.MRecArea!.Edge);
        // The reserved area is the very rectangle the panel covers.
        Assert.Equal(ads.BannerObject.Transform.Children[0].GameObject.GetComponent<RectTransform>()!.ScreenRect, ads.BannerArea.Rect);

        ads.HideBanner(Unit);
        ads.HideMRec("fedcba9876543210");
        host.Step(1, Dt);
        Assert.Equal(new ScreenRect(0f, 0f, 1280f, 720f), ui.ContentArea);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, false)]
    [InlineData(AdFormat.Interstitial, true)]
    [InlineData(AdFormat.AppOpen, false)]
    [InlineData(AdFormat.AppOpen, true)]
    [InlineData(AdFormat.Rewarded, false)]
    [InlineData(AdFormat.Rewarded, true)]
    public void Esc_or_pad_B_closes_a_full_screen_ad_once_its_close_button_shows_and_the_press_goes_no_further(AdFormat format, bool pad)
    {
        var (host, ads, events) = Started(new HouseAdSettings
        {
            LoadLatencySeconds = 0.1f,
            FailureRate = 0,
            InterstitialCloseAfterSeconds = 3f,
            AppOpenCloseAfterSeconds = 3f,
            RewardedSeconds = 10f,
        });
        using var _ = host;
        var input = host.GetService<Talon.Engine.Input.InputState>()!;
        input.SetGamepadConnected(pad);
        // Stands in the game's own scene and counts the back presses that get through to it.
        var seen = host.Scenes.ActiveScene!.CreateObject("pause key").AddComponent<PressWatcher>();
        Action load = format switch { AdFormat.Interstitial => () => ads.LoadInterstitial(Unit), AdFormat.AppOpen => () => ads.LoadAppOpenAd(Unit), _ => () => ads.LoadRewardedAd(Unit) };
        Action show = format switch { AdFormat.Interstitial => () => ads.ShowInterstitial(Unit), AdFormat.AppOpen => () => ads.ShowAppOpenAd(Unit), _ => () => ads.ShowRewardedAd(Unit) };
        load();
        host.StepSeconds(0.2f, Dt);
        show();
        host.Step(1, Dt);
        Assert.Equal(format, ads.ShowingFormat);

        // Presses the back control for one frame, then releases it and steps once more, so that
        // the next call counts as a new press. Releasing both controls is harmless for the one
        // that was not pressed.
        void Back()
        {
            if (pad)
            {
                input.SetGamepadButton(Talon.Engine.Input.GamepadButton.B, true);
            }
            else
            {
                input.SetKey(Talon.Engine.Input.Key.Escape, true);
            }

            host.Step(1, Dt);
            input.SetGamepadButton(Talon.Engine.Input.GamepadButton.B, false);
            input.SetKey(Talon.Engine.Input.Key.Escape, false);
            host.Step(1, Dt);
        }

        // A rewarded ad skips this part: its close control works from the start, and the back
        // press below ends it long before its 10 s, without a reward.
        if (format != AdFormat.Rewarded)
        {
            // The countdown shows on the close button, and the back press waits for it.
            Assert.StartsWith("Close in 3", ads.CloseButton!.GetComponentInChildren<Label>()!.Text, StringComparison.Ordinal);
            Back();
            Assert.Equal(format, ads.ShowingFormat);
            // Together with the three frames already stepped this makes 3.06 s, just over the 3 s
            // countdown.
            host.StepSeconds(3f, Dt);
        }

        Back();
        Assert.Null(ads.ShowingFormat);
        // Covers the early press too: one that comes before the ad may close is still kept from
        // the game.
        Assert.Equal(0, seen.Presses);
        Assert.DoesNotContain(events, e => e.StartsWith("reward ", StringComparison.Ordinal));
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("https://example.org/more", true)]
    public void The_call_to_action_closes_the_games_own_ad_and_opens_a_link_in_the_browser(string? link, bool opens)
    {
        var creative = new HouseAdCreative("Own", "Headline", "Body", "Keep hunting", null, link);
        var (host, ads, events) = Started(new HouseAdSettings { LoadLatencySeconds = 0.1f, FailureRate = 0, Creatives = [creative], RewardedSeconds = 2f });
        using var _ = host;
        // Takes the place of the browser, so the test sees which links would be opened.
        var launcher = new RecordingLauncher();
        UrlOpener.Install(host, launcher);
        ads.LoadInterstitial(Unit);
        host.StepSeconds(0.2f, Dt);
        ads.ShowInterstitial(Unit);
        host.Step(1, Dt);
        ads.CallToActionButton!.Click();
        host.Step(2, Dt);
        // With a link the ad stays up and the link is launched; without one the click closes the
        // ad and launches nothing.
        Assert.Equal(opens, ads.ShowingFormat == AdFormat.Interstitial);
        Assert.Equal(opens ? [new Uri(link!)] : [], launcher.Opened);

        // A rewarded ad's call to action waits for the reward, so a click cannot throw it away.
        ads.CloseFullScreen();
        ads.LoadRewardedAd("fedcba9876543210");
        host.StepSeconds(0.2f, Dt);
        ads.ShowRewardedAd("fedcba9876543210");
        host.Step(1, Dt);
        Assert.False(ads.CallToActionButton!.Interactable);
        // The ad has now run for 2.22 s, past its 2 s, so the reward is paid and the button
        // unlocked.
        host.StepSeconds(2.2f, Dt);
        Assert.True(ads.CallToActionButton!.Interactable);
        // The settings name no reward, and the amount paid is then 1.
        Assert.Contains("reward 1", events);
    }

    [Fact]
    public void Inside_the_interval_after_an_interstitial_or_app_open_ad_the_next_is_not_ready_and_a_show_fails_as_not_ready()
    {
        // The two intervals differ so that each format can be seen to keep its own: after about 10
        // s only the app open ad is released, after 30 s the interstitial as well.
        var (host, ads, events) = Started(new HouseAdSettings { LoadLatencySeconds = 0.1f, FailureRate = 0, InterstitialIntervalSeconds = 30f, AppOpenIntervalSeconds = 10f, InterstitialCloseAfterSeconds = 0f, AppOpenCloseAfterSeconds = 0f });
        using var _ = host;
        var failures = new List<AdErrorCode>();
        ads.InterstitialDisplayFailed += (_, e, _) => failures.Add(e.Code);
        const string AppOpen = "fedcba9876543210";
        ads.LoadInterstitial(Unit);
        ads.LoadAppOpenAd(AppOpen);
        host.StepSeconds(0.2f, Dt);
        Assert.True(ads.IsInterstitialReady(Unit) && ads.IsAppOpenAdReady(AppOpen));
        ads.ShowInterstitial(Unit);
        host.Step(1, Dt);
        ads.CloseFullScreen();
        // An app open ad may follow an interstitial at once, because the interval of one format
        // does not hold back the other.
        ads.ShowAppOpenAd(AppOpen);
        host.Step(1, Dt);
        ads.CloseFullScreen();
        ads.LoadInterstitial(Unit);
        ads.LoadAppOpenAd(AppOpen);
        // After 9 s both new loads have long been answered, so only the intervals still keep the
        // ads from being ready.
        host.StepSeconds(9f, Dt);
        Assert.False(ads.IsInterstitialReady(Unit));
        Assert.False(ads.IsAppOpenAdReady(AppOpen));
        ads.ShowInterstitial(Unit);
        host.Step(1, Dt);
        Assert.Null(ads.ShowingFormat);
        Assert.Equal([AdErrorCode.AdNotReady], failures);
        host.StepSeconds(1.2f, Dt);
        Assert.True(ads.IsAppOpenAdReady(AppOpen));
        Assert.False(ads.IsInterstitialReady(Unit));
        host.StepSeconds(20f, Dt);
        // Ready without another load: the failed show did not use up the ad that was waiting.
        Assert.True(ads.IsInterstitialReady(Unit));
        // Exactly one event for each of the two loads, so a load is answered normally inside the
        // interval and only readiness is withheld.
        Assert.Equal(2, events.Count(e => e == "interstitial loaded"));
    }

    /// <summary>
    /// Counts a frame once even when one press matches several of the inputs, as Escape may also be
    /// bound to "Pause" or "Cancel".
    /// </summary>
    private sealed class PressWatcher : Component
    {
        public int Presses { get; private set; }

        protected override void Update()
        {
            var input = Host.GetService<Talon.Engine.Input.InputState>()!;
            if (input.GetKeyDown(Talon.Engine.Input.Key.Escape) || input.GetGamepadButtonDown(Talon.Engine.Input.GamepadButton.B)
                || input.GetButtonDown("Pause") || input.GetButtonDown("Cancel"))
            {
                Presses++;
            }
        }
    }

    /// <summary>
    /// Records each link in order and reports success, so the code under test goes on as if a
    /// browser had opened.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();

        public bool Launch(Uri url, out string? problem)
        {
            Opened.Add(url);
            problem = null;
            return true;
        }
    }
}
