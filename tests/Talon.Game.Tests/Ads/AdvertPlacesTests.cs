/*
 * Opens menu, level and tutorial screens with the banner and medium rectangle up, and fails when a
 * drawn graphic or a control overlaps either. A test brings up its screen, AdvertsUp shows the
 * adverts, and Check lays the screen out in each combination of window size, interface size and
 * banner position. Meets compares the rectangles and adds a line per overlap to a list, which is
 * asserted empty only at the end so that one run reports many. Two further tests cover the level
 * panels that show the rectangle and the link behind the cross-promotion button.
 */
using System.Numerics;
using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game.Ads;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Tests.FrontEnd;

namespace Talon.Game.Tests.Ads;

/// <summary>
/// Every screen and panel with the banner and the medium rectangle up, in both banner positions, at the common window
/// sizes, the smallest the game allows and every interface size: no control, HUD element or text may meet an advert.
/// Only backdrops (shades, the loading panel) reach under them.
/// </summary>
[Collection("Run state")]
public class AdvertPlacesTests
{
    /// <summary>
    /// Four sizes, three interface sizes and two banner positions make 24 layouts for each screen
    /// checked.
    /// </summary>
    private static readonly Vector2[] Sizes = [new(1280f, 720f), new(1920f, 1080f), new(640f, 360f), new(320f, 240f)];
    private static readonly float[] InterfaceSizes = [0.8f, 1f, 1.1f];
    private static readonly AdPosition[] BannerPositions = [AdPosition.TopCenter, AdPosition.BottomCenter];

    [Theory]
    [InlineData("main menu")]
    [InlineData("exit panel")]
    [InlineData("loading")]
    [InlineData("settings tabs")]
    [InlineData("controls")]
    [InlineData("characters")]
    [InlineData("character unlock")]
    [InlineData("glasses")]
    [InlineData("glasses purchase")]
    [InlineData("modes")]
    [InlineData("levels")]
    [InlineData("level locked")]
    public void No_menu_control_or_text_meets_an_advert(string screen)
    {
        using var menu = new MenuFixture(p =>
        {
            p.SetInt(PrefKeys.Ftm, 1);
            p.SetInt(PrefKeys.TotalCoins, 5000);
        });
        var ads = AdvertsUp(menu.Host);
        var problems = new List<string>();
        // Captures the host, adverts and problem list, so a case passes only the label that will
        // appear in its messages.
        void Look(string name) => Check(menu.Host, ads, name, problems);
        var parts = menu.Parts;
        switch (screen)
        {
            case "main menu":
                Look(screen);
                break;
            case "exit panel":
                parts.Exit.Click();
                menu.Seconds(0.1f);
                Look(screen);
                break;
            case "loading":
                parts.Settings.Click();
                // Half a second falls while the loading panel is still up. The two settings cases
                // wait 2.1 s after the same click to get beyond it.
                menu.Seconds(0.5f);
                Assert.True(parts.LoadingPanel.ActiveInHierarchy);
                Look(screen);
                break;
            case "settings tabs":
                parts.Settings.Click();
                menu.Seconds(2.1f);
                // Each tab is checked on its own, since only the chosen tab's contents are on
                // screen to be measured.
                for (var i = 0; i < parts.SettingsTabs.Length; i++)
                {
                    parts.SettingsTabs[i].Click();
                    menu.Seconds(0.1f);
                    Look("settings tab " + i);
                }

                break;
            case "controls":
                parts.Settings.Click();
                menu.Seconds(2.1f);
                parts.ControlsPanel.Open();
                menu.Seconds(0.1f);
                Look(screen);
                break;
            case "characters":
                menu.OpenCharacters();
                Look(screen);
                break;
            case "character unlock":
                menu.OpenCharacters();
                parts.CharacterCards[1].Click();
                parts.Buy.Click();
                menu.Seconds(0.1f);
                // Proves that the click on Buy opened the panel; otherwise the check would pass or
                // fail on the character screen behind it.
                Assert.True(parts.Characters.unlockPanel!.ActiveInHierarchy);
                Look(screen);
                break;
            case "glasses":
                menu.OpenCharacters();
                parts.TabButtons[1].Click();
                menu.Seconds(0.1f);
                Look(screen);
                break;
            case "glasses purchase":
                menu.OpenCharacters();
                parts.TabButtons[1].Click();
                parts.GlassesCards[1].Click();
                parts.GlassesBuy.Click();
                menu.Seconds(0.1f);
                Assert.True(parts.Shop.buyPanel!.ActiveInHierarchy);
                Look(screen);
                break;
            case "modes":
                menu.OpenCharacters();
                parts.Select.Click();
                // Confirming the character leads to the modes only after a wait, and the assertion
                // below catches one that is too short.
                menu.Seconds(3.2f);
                Assert.True(parts.Modes.GameObject.ActiveInHierarchy);
                Look(screen);
                break;
            // Serves both "levels" and "level locked". A new screen name without a case of its own
            // would land here too and check the level list.
            default:
                // Goes straight to the mode panel without passing through the characters.
                parts.Modes.GameObject.SetActive(true);
                parts.ModeButtons[0].Click();
                // The wait is read from the panel itself, so it follows a change to that delay,
                // with 0.1 s to spare.
                menu.Seconds(parts.Modes.timetoload + 0.1f);
                Assert.True(parts.Levels.GameObject.ActiveInHierarchy);
                if (screen == "level locked")
                {
                    // Asks for the level directly, without a click on its button; the lock panel
                    // must answer.
                    parts.Levels.LoadLevel(6);
                    menu.Seconds(0.1f);
                    Assert.True(parts.LockPanel.ActiveInHierarchy);
                }

                Look(screen);
                break;
        }

        // Shows 25 lines at most, because one misplaced element can be reported once for each of
        // the 24 layouts.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(25)));
    }

    [Theory]
    [InlineData(0, "hud")]
    [InlineData(1, "hud")]
    [InlineData(0, "objective banner")]
    [InlineData(0, "pause")]
    [InlineData(0, "results")]
    [InlineData(1, "failure")]
    [InlineData(0, "revive")]
    public void No_control_or_HUD_element_of_a_level_meets_an_advert(int mode, string screen)
    {
        using var host = GameHost(GameScenes.GamePlay, (mode, 1));
        var ads = AdvertsUp(host);
        var gm = GameManager.instance!;
        // Gives the level up to 1000 frames of 0.02 s, or 20 s, to start. The assertion after the
        // loop tells a level that never started from a layout problem.
        for (var i = 0; i < 1000 && !gm.gameStarted; i++)
        {
            host.Step(1, 0.02f);
        }

        Assert.True(gm.gameStarted);
        // The objective banner has slid in and out again (its slide crosses the bottom edge).
        host.StepSeconds(12.5f, 0.02f);
        // "hud" and "objective banner" open no panel, so they give null and the call below is
        // skipped.
        var panel = screen switch
        {
            "pause" => gm.pausePanel,
            "results" => gm.levelCompPanel,
            "failure" => gm.levelFailPanel,
            "revive" => gm.revivePanel,
            _ => null,
        };
        // Switches the panel on directly, so the level need not be won or lost first.
        panel?.SetActive(true);
        if (screen == "objective banner")
        {
            gm.Objective();
            // Measures the banner 1.2 s after it is called up, once it has slid away from the edge
            // it enters by.
            host.StepSeconds(1.2f, 0.02f);
        }

        var problems = new List<string>();
        Check(host, ads, $"mode {mode} {screen}", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(25)));
    }

    [Fact]
    public void No_control_hint_or_HUD_element_of_the_tutorial_meets_an_advert()
    {
        // Passes null for the testing pair, which only the level tests set.
        using var host = GameHost(GameScenes.Tutorial, null);
        var ads = AdvertsUp(host);
        // Lets 400 frames of the tutorial run before the layouts are measured.
        host.StepSeconds(8f, 0.02f);
        var problems = new List<string>();
        Check(host, ads, "tutorial", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(25)));
    }

    [Fact]
    public void A_levels_pause_results_and_failure_panels_show_the_medium_rectangle_while_open()
    {
        using var host = GameHost(GameScenes.GamePlay, (0, 1));
        // AdvertsUp is not used here, because it shows the medium rectangle itself and would hide
        // whether the panels do so.
        var ads = host.GetService<HouseAdNetwork>()!;
        var gm = GameManager.instance!;
        for (var i = 0; i < 1000 && !gm.gameStarted; i++)
        {
            host.Step(1, 0.02f);
        }

        // Closes full-screen ads until none is up, with a frame between them so that a following
        // one can appear and be closed too.
        while (ads.ShowingFormat != null)
        {
            ads.CloseFullScreen();
            host.Step(1, 0.02f);
        }

        Assert.False(ads.MRecVisible);
        // Goes through the game's own pause function and is checked after a frame. The panels
        // further down are switched directly and checked at once, so their change must take effect
        // within SetActive.
        gm.PauseButtonFunction();
        host.Step(1, 0.02f);
        Assert.True(ads.MRecVisible);
        gm.pausePanel!.SetActive(false);
        host.Step(1, 0.02f);
        Assert.False(ads.MRecVisible);
        foreach (var panel in new[] { gm.levelCompPanel!, gm.levelFailPanel! })
        {
            panel.SetActive(true);
            Assert.True(ads.MRecVisible, panel.Name);
            panel.SetActive(false);
            Assert.False(ads.MRecVisible, panel.Name);
        }
    }

    /// <summary>
    /// Null writes no config file, so the default link applies. The other values carry their own
    /// quotes because they are pasted into the JSON as they stand.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("\"https://example.org/our-games\"", true)]
    [InlineData("\"javascript:alert(1)\"", false)]
    [InlineData("\"file:///etc/passwd\"", false)]
    public void The_cross_promotion_button_opens_the_configured_link_and_hides_for_one_that_is_not_a_web_address(string? link, bool shown)
    {
        var folder = Directory.CreateTempSubdirectory("talon-cross").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "config"));
            if (link != null)
            {
                File.WriteAllText(Path.Combine(folder, "config", AdsConfig.FileName), "{ \"crossPromotionLink\": " + link + " }");
            }

            using var menu = new MenuFixture(folder: folder);
            var launcher = new RecordingLauncher();
            UrlOpener.Install(menu.Host, launcher);
            Assert.Equal(shown, menu.Parts.CrossPromo.GameObject.ActiveInHierarchy);
            if (shown)
            {
                menu.Parts.CrossPromo.Click();
                // OriginalString is the text the Uri was made from; AbsoluteUri may normalise it,
                // for example by adding a slash after a bare host name.
                Assert.Equal([link == null ? AdsConfig.Defaults.CrossPromotionLink : "https://example.org/our-games"], launcher.Opened.Select(u => u.OriginalString));
            }
            else
            {
                Assert.Contains(menu.Log.Lines, l => l.Contains("'crossPromotionLink' must be an http or https address; the cross-promotion button is hidden", StringComparison.Ordinal));
                // The comparison is case-sensitive, so the line checked above, with its small
                // "the", cannot satisfy this one; a second message is required.
                Assert.Contains(menu.Log.Lines, l => l.Contains("The cross-promotion button is hidden", StringComparison.Ordinal));
                Assert.Empty(launcher.Opened);
            }
        }
        finally
        {
            // The menu is disposed on leaving the try block, before this runs, so the host is gone
            // when its folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Reports success for every address and keeps it, so a click can be checked without opening a
    /// browser.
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

    private static GameHost GameHost(string scene, (int, int)? testing)
    {
        // Preferences are kept in memory and the seed is fixed, so a run neither depends on saved
        // settings nor changes them. Hook exceptions are not caught, so an error in a script
        // reaches the test.
        var log = new DebugLog();
        var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.GetTempPath()),
            Log = log,
            Preferences = new MemoryPreferenceStore(),
            Seed = 3,
            Testing = testing,
            CatchHookExceptions = false,
        });
        // Installed before the start so the first scene finds it. No load fails, and each takes
        // 0.05 s, less than three frames.
        HouseAdNetwork.Install(host, new HouseAdSettings { FailureRate = 0f, LoadLatencySeconds = 0.05f });
        host.Start(scene);
        return host;
    }

    /// <summary>The house network with its banner and medium rectangle loaded and shown, and no full-screen ad up.</summary>
    private static HouseAdNetwork AdvertsUp(GameHost host)
    {
        // Hosts made by GameHost already have the network; a host without one gets it here with
        // the same settings.
        var ads = host.GetService<HouseAdNetwork>() ?? HouseAdNetwork.Install(host, new HouseAdSettings { FailureRate = 0f, LoadLatencySeconds = 0.05f });
        // Start-up is done only once; the 0.2 s below gives it ten frames to complete.
        if (!ads.IsInitialized)
        {
            ads.SetSdkKey("a-key-for-the-walk");
            ads.Initialize();
            host.StepSeconds(0.2f, 0.02f);
        }

        ads.CreateBanner(AdsConfig.Defaults.BannerAdId, AdPosition.BottomCenter);
        ads.CreateMRec(AdsConfig.Defaults.MrecAdId, AdPosition.CenterLeft);
        // Shows both adverts whether or not the current screen would, so that each screen is
        // measured against the two of them.
        ads.ShowBanner(AdsConfig.Defaults.BannerAdId);
        ads.ShowMRec(AdsConfig.Defaults.MrecAdId);
        host.StepSeconds(0.2f, 0.02f);
        // A full-screen ad may have opened during those frames, and closing one may be followed by
        // another, hence the loop.
        while (ads.ShowingFormat != null)
        {
            ads.CloseFullScreen();
            host.Step(1, 0.02f);
        }

        return ads;
    }

    /// <summary>
    /// Adds to the caller's list and asserts nothing about overlaps itself. It ends with a 1280x720
    /// window and the starting interface size, so a screen checked next begins from the same state.
    /// </summary>
    private static void Check(GameHost host, HouseAdNetwork ads, string screen, List<string> problems)
    {
        var ui = host.GetService<UiSystem>()!;
        var input = host.GetService<InputState>()!;
        var startScale = ui.UiScale;
        foreach (var size in Sizes)
        {
            foreach (var scale in InterfaceSizes)
            {
                foreach (var position in BannerPositions)
                {
                    // Size, scale and banner position are all set before the step and the layout;
                    // measuring earlier would use rectangles from the previous combination.
                    input.SetScreenSize(size);
                    ui.UiScale = scale;
                    ads.UpdateBannerPosition(AdsConfig.Defaults.BannerAdId, position);
                    // Shown again for every combination, since the screen may have hidden an
                    // advert during the last step.
                    ads.ShowBanner(AdsConfig.Defaults.BannerAdId);
                    ads.ShowMRec(AdsConfig.Defaults.MrecAdId);
                    // A frame lets screens that fit themselves to the window do so; the window lays out again to draw.
                    host.Step(1, 0.02f);
                    ui.Layout();
                    // A hidden advert would make the comparison meaningless, so it fails at once
                    // with the screen's name.
                    Assert.True(ads.BannerObject!.ActiveInHierarchy && ads.MRecObject!.ActiveInHierarchy, screen);
                    var where = $"{screen} at {size.X}x{size.Y}, interface {scale}, banner {position}";
                    Meets(ui, ads, where, problems);
                }
            }
        }

        input.SetScreenSize(new Vector2(1280f, 720f));
        ui.UiScale = startScale;
    }

    /// <summary>
    /// Works in two passes: what is drawn, then what can be selected. A button whose picture meets
    /// an advert can therefore be listed twice, once as a graphic and once as a control.
    /// </summary>
    private static void Meets(UiSystem ui, HouseAdNetwork ads, string where, List<string> problems)
    {
        ScreenRect[] adverts = [ads.BannerArea!.Rect, ads.MRecArea!.Rect];
        string[] names = ["banner", "medium rectangle"];
        foreach (var graphic in ui.DrawList)
        {
            // Anything under 2% opacity counts as invisible and may lie under an advert.
            if (IsAdvertOrBackdrop(graphic.Transform, ads) || graphic.DrawColor.A < 0.02f)
            {
                continue;
            }

            for (var i = 0; i < adverts.Length; i++)
            {
                if (graphic.ScreenRect.Overlaps(adverts[i]))
                {
                    problems.Add($"{where}: {PathOf(graphic.Transform)} meets the {names[i]}");
                }
            }
        }

        // Catches controls whose graphic was skipped above for being transparent but which still
        // take up space.
        foreach (var control in ui.Selectables)
        {
            for (var i = 0; i < adverts.Length; i++)
            {
                if (!IsAdvertOrBackdrop(control.Transform, ads) && control.ScreenRect.Overlaps(adverts[i]))
                {
                    problems.Add($"{where}: control {PathOf(control.Transform)} meets the {names[i]}");
                }
            }
        }
    }

    // The adverts themselves, and backdrops (not what sits on them); whether a canvas keeps clear of the adverts is
    // what the walk checks, so no canvas is left out for saying it need not.
    private static bool IsAdvertOrBackdrop(Transform t, HouseAdNetwork ads)
    {
        // Each advert hangs from a root object of its own, so comparing roots covers all of its
        // parts.
        var root = t.Root.GameObject;
        if (root == ads.BannerObject || root == ads.MRecObject)
        {
            return true;
        }

        // Climbs to the nearest object marked as extending under the adverts and excuses only that
        // object. For a button on a shade the climb starts at the button and stops at the shade,
        // which is not the button, so the result is false and the button is checked. The shade
        // itself stops at once and is excused.
        for (var at = t; at != null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<RectTransform>() is { ExtendsUnderReservedAreas: true })
            {
                return at == t;
            }
        }

        return false;
    }

    /// <summary>
    /// Builds the path from the object upwards, putting each parent's name in front, as in
    /// "Canvas/Panel/Button".
    /// </summary>
    private static string PathOf(Transform t)
    {
        var path = t.GameObject.Name;
        for (var at = t.Parent; at != null; at = at.Parent)
        {
            path = at.GameObject.Name + "/" + path;
        }

        return path;
    }
}
