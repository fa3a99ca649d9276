/*
 * Drives the ad manager through an AdsHost and checks its start-up order, load retries, rewards,
 * scene changes, app-open ads, advert placement and logging. Most tests use the fake SDK: they
 * step the host so the manager makes its calls, raise SDK events by hand, then read the recorded
 * calls. Those that need real advert objects or loads that take game time use the house network.
 * DelayOfRetry measures the wait between a failed load and the next attempt.
 */
using Talon.Engine.Ads;
using Talon.Engine.Services;
using Talon.Game.Ads;

namespace Talon.Game.Tests.Ads;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because the manager's instance and firstTimePlay are static and shared by all hosts.
/// </summary>
[Collection("Run state")]
public class AdsPluginScriptTests
{
    [Fact]
    public void The_sdk_starts_with_the_key_before_initialisation_and_no_format_loads_until_it_has_completed()
    {
        using var a = new AdsHost();
        a.Step();
        // The fake never completes initialisation by itself, so the list stops at two calls until
        // the test raises the event.
        Assert.Equal(["SetSdkKey", "Initialize"], a.Fake.Calls.Select(c => c.Call));

        a.Fake.RaiseInitialized();
        // The whole sequence is compared, so a change in the order of the loads fails as well as a
        // missing one.
        Assert.Equal(
            ["SetSdkKey", "Initialize", "LoadRewardedAd", "CreateBanner BottomCenter", "LoadInterstitial", "CreateMRec CenterLeft", "LoadAppOpenAd"],
            a.Fake.Calls.Select(c => c.Call));
        // In the fake only ShowBanner sets this flag, so the banner has been created but not
        // shown.
        Assert.False(a.Fake.BannerVisible);
        Assert.Equal(1, a.Log.Count("Ads SDK initialised; ads start loading."));
    }

    [Fact]
    public void Failed_interstitial_loads_retry_after_a_capped_doubling_delay_that_starts_again_after_a_load()
    {
        using var a = new AdsHost();
        a.Step();
        a.Fake.RaiseInitialized();
        var delays = new List<float>();
        // The wait doubles from 2 s to 64 s over six failures; the seventh would give 128 s but is
        // held at 64.
        for (var i = 0; i < 7; i++)
        {
            delays.Add(DelayOfRetry(a, "LoadInterstitial", () => a.Fake.FailInterstitial(AdErrorCode.NetworkTimeout)));
        }

        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], delays);
        Assert.Equal(7, a.Log.Count("Interstitial failed to load with error code: NetworkTimeout"));

        // A successful load resets the doubling, so the next failure waits 2 s and not 64.
        a.Fake.LoadedInterstitial();
        Assert.Equal(2f, DelayOfRetry(a, "LoadInterstitial", () => a.Fake.FailInterstitial()));
        Assert.Equal(1, a.Log.Count("Interstitial loaded"));
    }

    [Fact]
    public void Failed_rewarded_loads_retry_the_same_way_without_a_log_line()
    {
        using var a = new AdsHost();
        a.Step();
        a.Fake.RaiseInitialized();
        // Drops the lines written during start-up, so the empty check at the end covers only the
        // loads that follow.
        a.Log.Clear();
        Assert.Equal(2f, DelayOfRetry(a, "LoadRewardedAd", () => a.Fake.FailRewarded()));
        Assert.Equal(4f, DelayOfRetry(a, "LoadRewardedAd", () => a.Fake.FailRewarded()));
        a.Fake.LoadedRewarded();
        Assert.Equal(2f, DelayOfRetry(a, "LoadRewardedAd", () => a.Fake.FailRewarded()));
        Assert.Empty(a.Log.Lines);
    }

    [Fact]
    public void Every_reward_reaches_each_listener_registered_then_exactly_once_and_a_show_with_nothing_ready_raises_nothing()
    {
        using var a = new AdsHost();
        a.Step();
        a.Fake.RaiseInitialized();
        int first = 0, second = 0, late = 0;
        a.Ads.onRewardedAdComplete += () => first++;
        a.Ads.onRewardedAdComplete += () => second++;

        // RewardedReady is still false, so the call must stop in the manager. The 100 frames give
        // a late show two seconds to turn up.
        a.Ads.ShowRewardedAd();
        a.Step(100);
        Assert.Equal(0, a.Fake.Count("ShowRewardedAd"));
        Assert.Equal((0, 0), (first, second));

        a.Fake.Reward();
        // Joins between the two rewards, so it counts one while the earlier listeners count two.
        a.Ads.onRewardedAdComplete += () => late++;
        a.Fake.Reward();
        Assert.Equal((2, 2, 1), (first, second, late));

        a.Fake.RewardedReady = true;
        a.Ads.ShowRewardedAd();
        Assert.Equal(1, a.Fake.Count("ShowRewardedAd"));
    }

    [Fact]
    public void The_first_manager_survives_scene_changes_and_a_later_copy_removes_itself_without_starting_the_sdk_again()
    {
        using var a = new AdsHost();
        a.Step();
        var first = a.First;
        Assert.Same(first, AdsPluginScript.Instance);

        a.Host.Scenes.LoadScene("B");
        // After these two frames both the scene change and the removal of B's copy must be
        // complete.
        a.Step(2);
        Assert.Equal("B", a.Host.Scenes.ActiveSceneName);
        Assert.Same(first, AdsPluginScript.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(first.GameObject.Scene.IsKeptScene);
        Assert.True(a.Second!.IsDestroyed);
        Assert.Equal(1, a.Fake.Count("Initialize"));

        // Pause notifications reach only the survivor.
        a.Host.SetApplicationPaused(true);
        a.Host.SetApplicationPaused(false);
        // Initialisation is never completed here, so the single load comes from the pause and
        // return alone. A second manager still listening would make it two.
        Assert.Equal(1, a.Fake.Count("LoadAppOpenAd"));
    }

    [Fact]
    public void App_open_ads_show_on_the_first_load_even_after_a_failure_and_on_every_return_from_the_background()
    {
        using var a = new AdsHost();
        a.Step();
        a.Fake.RaiseInitialized();
        a.Fake.FailAppOpen(AdErrorCode.NoFill);
        Assert.Equal(1, a.Log.Count("Appopen failed to load with error code: NoFill"));
        // The failed load leaves the flag false, so the first show is still owed to the next load
        // that succeeds.
        Assert.False(AdsPluginScript.firstTimePlay);

        // Back from the background with nothing ready: nothing shows, a load is asked for.
        a.Host.SetApplicationPaused(true);
        a.Host.SetApplicationPaused(false);
        Assert.Equal(0, a.Fake.Count("ShowAppOpenAd"));
        // One load came from initialisation and one from this return.
        Assert.Equal(2, a.Fake.Count("LoadAppOpenAd"));

        a.Fake.LoadedAppOpen();
        // The show happens inside the loaded event, so no step is needed before the check.
        Assert.Equal(1, a.Fake.Count("ShowAppOpenAd"));
        Assert.True(AdsPluginScript.firstTimePlay);
        Assert.Equal(1, a.Log.Count("Appopen Ad Loaded......"));

        // Later loads only keep one ready; the next return from the background shows it.
        a.Fake.LoadedAppOpen();
        Assert.Equal(1, a.Fake.Count("ShowAppOpenAd"));
        a.Host.SetApplicationPaused(true);
        a.Host.SetApplicationPaused(false);
        // The second load was kept ready and not shown, so this return can use it.
        Assert.Equal(2, a.Fake.Count("ShowAppOpenAd"));
    }

    [Fact]
    public void The_banner_moves_between_the_gameplay_and_menu_positions_and_stays_visible()
    {
        using var a = new AdsHost(houseNetwork: true);
        // AdsHost sets a load latency of 0.5 s, so two seconds leave time to initialise and load.
        a.Seconds(2f);
        Assert.NotNull(a.House.BannerObject);
        Assert.False(a.House.BannerVisible);

        a.Ads.RequestBannerGamePlay();
        Assert.Equal(AdPosition.TopCenter, a.House.BannerAt);
        a.Ads.RequestMainMenuAds();
        a.Step();
        Assert.Equal(AdPosition.BottomCenter, a.House.BannerAt);
        Assert.True(a.House.BannerVisible);
        Assert.True(a.House.BannerObject!.ActiveInHierarchy);
        // The banner object's first child carries the anchors; (0.5, 0) is the middle of the
        // bottom edge, which agrees with BottomCenter.
        var panel = a.House.BannerObject.Transform.Children[0].GameObject.GetComponent<Talon.Engine.UI.RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), panel.AnchorMin);
    }

    [Fact]
    public void The_medium_rectangle_follows_the_last_toggle_and_leaving_the_scene_hides_it()
    {
        // Filled in by the scene callback, so they can be used only once B has loaded.
        Talon.Engine.Core.GameObject panelA = null!, panelB = null!;
        using var a = new AdsHost(extraInB: scene =>
        {
            panelA = scene.CreateObject("panel A");
            panelA.AddComponent<MrecShowHide>();
            // Starts switched off, so that SetActive(true) below is a real change that the
            // component can react to.
            panelA.SetActive(false);
            panelB = scene.CreateObject("panel B");
            panelB.AddComponent<ShowHideRectangleAd>();
            panelB.SetActive(false);
        });
        a.Step();
        a.Host.Scenes.LoadScene("B");
        a.Step(2);

        panelA.SetActive(true);
        Assert.True(a.Fake.MRecVisible);
        panelB.SetActive(true);
        // Panel B is still open when A closes, yet the rectangle goes: the last toggle decides,
        // with no count of open panels.
        panelA.SetActive(false);
        Assert.False(a.Fake.MRecVisible);
        panelA.SetActive(true);
        Assert.True(a.Fake.MRecVisible);

        // Panel A is open at this point, so leaving the scene has to hide the rectangle without a
        // toggle from the test.
        a.Host.Scenes.LoadScene("A");
        a.Step(2);
        Assert.False(a.Fake.MRecVisible);
    }

    [Fact]
    public void The_toggles_do_nothing_before_any_scene_has_made_a_manager()
    {
        Talon.Game.Progress.RunState.Reset();
        // Built by hand because each scene of an AdsHost creates a manager.
        using var host = new Talon.Engine.Core.GameHost();
        host.Scenes.Register("t", scene => scene.CreateObject("panel").AddComponent<MrecShowHide>());
        host.Start("t");
        host.Step(2);
        Assert.Null(AdsPluginScript.Instance);
    }

    [Fact]
    public void The_privacy_policy_opens_through_the_url_opener()
    {
        using var a = new AdsHost();
        var launcher = new RecordingLauncher();
        // Takes the place of a real launcher, so the address is recorded and no browser opens.
        UrlOpener.Install(a.Host, launcher);
        a.Step();
        a.Ads.ShowPrivacyDialog();
        Assert.Equal([new Uri(AdsConfig.Defaults.PrivacyPolicyLink)], launcher.Opened);
    }

    [Fact]
    public void The_sdk_key_never_reaches_the_log()
    {
        const string key = "secret-key-4f1d9a7c22";
        // With the $$ prefix only double braces are filled in, so the single ones stay as JSON.
        var config = AdsConfig.Parse($$"""{ "sdkKey": "{{key}}", "bannerAdId": "nothex" }""", "config.json", new DebugLog());
        using var a = new AdsHost(houseNetwork: true, config: config,
            settings: new HouseAdSettings { FailureRate = 0.5, LoadLatencySeconds = 0.3f, RewardedSeconds = 1f, InterstitialCloseAfterSeconds = 1f });
        a.Seconds(3f);
        a.Ads.ShowInterstitial();
        a.Seconds(2f);
        // The button may be missing, since half of the loads can fail and leave no interstitial to
        // close.
        a.House.CloseButton?.Click();
        // Longer than the 64 s cap on retries, so even the longest wait ends within it.
        a.Seconds(70f);
        a.Host.SetApplicationPaused(true);
        a.Host.SetApplicationPaused(false);
        a.Seconds(2f);

        Assert.Equal(key, a.Ads.sdkKey);
        // Without this an empty log would pass the next check.
        Assert.True(a.Log.Lines.Count > 5);
        Assert.DoesNotContain(a.Log.Lines, line => line.Contains(key, StringComparison.Ordinal));
    }

    private static float DelayOfRetry(AdsHost a, string load, Action fail)
    {
        // Counted before the failure is raised, so a load requested inside the handler is seen too
        // and gives a delay of 0.
        var before = a.Fake.Count(load);
        var failedAt = a.Host.Time.TimeSinceStart;
        fail();
        var frames = 0;
        while (a.Fake.Count(load) == before)
        {
            a.Step();
            // At 1/50 s a frame this allows 200 s, well past the 64 s cap, and stops an endless
            // loop if no retry comes.
            Assert.True(++frames < 10_000, "No retry came.");
        }

        // A retry can only land on a frame, so a 2 s delay may measure 2.02; rounding gives whole
        // seconds to compare.
        return MathF.Round(a.Fake.TimesOf(load)[^1] - failedAt);
    }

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
