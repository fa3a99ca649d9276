/*
 * Drives the buttons, keys and adverts of a running level through ControlsFixture and checks what
 * the player would see or keep. Most tests step once so the level starts, act on the game manager,
 * step again, then read panels, time scale, volume, preferences or the active scene. Rewarded
 * payouts come from a fake network the test triggers by hand, except in one test that plays out a
 * timed house advert. Coins and saved levels are read from the preference store, which outlives a
 * scene change.
 */
using Talon.Engine.Ads;
using Talon.Engine.Audio;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Game.Ads;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;

namespace Talon.Game.Tests.LevelFlow;

/// <summary>
/// The level flow keeps static run state, so this class shares an xUnit collection with the other
/// classes that touch it; classes in one collection do not run in parallel.
/// </summary>
[Collection("Run state")]
public class InLevelControlsTests
{
    /// <summary>
    /// Saved index 13 moves to 14 and reloads GamePlay in both modes. Saved index 14 is the last:
    /// it stays at 14 and the main menu loads instead.
    /// </summary>
    [Theory]
    [InlineData(0, 13, "GamePlay", 14)]
    [InlineData(1, 13, "GamePlay", 14)]
    [InlineData(0, 14, "MainMenu", 14)]
    public void Next_moves_on_one_level_until_index_fourteen_then_goes_home(int mode, int saved, string scene, int after)
    {
        var key = PrefKeys.LevelFor(mode);
        using var c = ControlsFixture.Create(mode, p => p.SetInt(key, saved));
        c.Step();
        // The level has to be won before Next is pressed, and the 50 steps let the results
        // sequence run.
        c.Gm.CurrentMission!.objectives[0].ObjectiveComplete();
        c.Step(50);

        c.Gm.NextButtonFunction();
        Assert.True(c.Gm.loadingPanel!.ActiveSelf);
        // The new index is already stored at the moment of the press, before the scene changes.
        // The other mode's key, picked by 1 - mode, must stay unwritten and so read 0.
        Assert.Equal(after, c.Prefs().GetInt(key));
        Assert.Equal(0, c.Prefs().GetInt(PrefKeys.LevelFor(1 - mode)));

        // A second press while the panel comes up changes nothing.
        c.Gm.NextButtonFunction();
        Assert.Equal(after, c.Prefs().GetInt(key));
        var host = c.F.Host;
        c.Step(3);
        Assert.Equal(scene, host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_loading_panel_shows_at_once_and_the_bar_reads_progress_times_112_within_its_range()
    {
        using var c = ControlsFixture.Create();
        c.Step();
        var bar = c.Gm.loadingSlider!;
        c.Gm.HomeButtonFunction();
        Assert.True(c.Gm.loadingPanel!.ActiveSelf);
        Assert.Equal(0f, bar.Value);
        c.Step();
        // One step after the press the old scene is still active and the bar has not moved. The
        // switch and the full bar both arrive on the second step.
        Assert.Equal(0f, bar.Value);
        Assert.Equal("GamePlay", c.F.Host.Scenes.ActiveSceneName);
        c.Step();
        // A finished load gives 1 x 112 = 112, which the bar holds to the top of its range, 100.
        Assert.Equal(100f, bar.Value);
        Assert.Equal("MainMenu", c.F.Host.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// A stored 0 is a real choice and must come back as silence, while a missing key (null here,
    /// so nothing is written) comes back as full volume, 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(null, 1f)]
    public void Pause_silences_and_stops_the_game_and_resume_brings_back_the_players_own_volume(float? stored, float resumed)
    {
        using var c = ControlsFixture.Create(prefs: p =>
        {
            if (stored is { } volume)
            {
                p.SetFloat(PrefKeys.Sound, volume);
            }
        });
        c.Step();
        var mixer = c.F.Host.GetService<AudioMixer>()!;
        c.Gm.PauseButtonFunction();
        // Comparing one tuple checks the flag, the volume and the time scale together, so a pause
        // that changes only some of them fails.
        Assert.Equal((true, 0f, 0f), (c.Gm.gamePaused, mixer.ListenerVolume, c.F.Host.Time.TimeScale));
        Assert.True(c.Gm.pausePanel!.ActiveSelf);
        Assert.False(c.Gm.bgSound!.ActiveSelf);

        c.Gm.ResumeButtonFunction();
        Assert.Equal((false, resumed, 1f), (c.Gm.gamePaused, mixer.ListenerVolume, c.F.Host.Time.TimeScale));
        Assert.False(c.Gm.pausePanel.ActiveSelf);
        Assert.True(c.Gm.bgSound.ActiveSelf);
    }

    [Fact]
    public void Escape_and_the_gamepads_start_button_pause_and_resume_during_play_only()
    {
        using var c = ControlsFixture.Create();
        c.Step();
        Press(c, Key.Escape);
        Assert.True(c.Gm.gamePaused);
        c.Input.SetGamepadConnected(true);
        c.Input.SetGamepadButton(GamepadButton.Start, true);
        c.Step();
        // The button is released and stepped once more, as Press does for keys, so the press is a
        // complete one.
        c.Input.SetGamepadButton(GamepadButton.Start, false);
        c.Step();
        Assert.False(c.Gm.gamePaused);

        // With the revive offer open, Escape must not pause, or the pause panel would come up over
        // the countdown.
        c.Gm.Revive();
        Press(c, Key.Escape);
        Assert.False(c.Gm.gamePaused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_play_and_coming_back_leaves_it_paused_for_the_player()
    {
        using var c = ControlsFixture.Create();
        c.Step();
        // Losing focus takes the same pause path as the button, shown by the flag and a time scale
        // of 0.
        c.Input.SetFocus(false);
        c.Step(2);
        Assert.True(c.Gm.gamePaused);
        Assert.Equal(0f, c.F.Host.Time.TimeScale);
        c.Input.SetFocus(true);
        c.Step(2);
        Assert.True(c.Gm.gamePaused);
        // Regaining focus alone did not resume, so it takes a deliberate key press to set the game
        // going again.
        Press(c, Key.Escape);
        Assert.False(c.Gm.gamePaused);

        // Over the revive offer the focus changes nothing.
        c.Gm.Revive();
        c.Input.SetFocus(false);
        c.Step(2);
        Assert.False(c.Gm.gamePaused);
    }

    /// <summary>
    /// Each case gives the number of interstitials expected from a single press, in a level that
    /// was started but neither paused nor finished beforehand.
    /// </summary>
    [Theory]
    [InlineData("Pause", 0)]
    [InlineData("Resume", 1)]
    [InlineData("Restart", 1)]
    [InlineData("Next", 1)]
    [InlineData("Home", 1)]
    public void Every_button_but_pause_asks_for_an_interstitial(string button, int shows)
    {
        using var c = ControlsFixture.Create();
        c.Step();
        // An advert is made ready first, so the zero expected for Pause means that none was asked
        // for, not that none was available.
        c.Fake!.InterstitialReady = true;
        Action press = button switch
        {
            "Pause" => c.Gm.PauseButtonFunction,
            "Resume" => c.Gm.ResumeButtonFunction,
            "Restart" => c.Gm.RestartButtonFunction,
            "Next" => c.Gm.NextButtonFunction,
            _ => c.Gm.HomeButtonFunction,
        };
        press();
        Assert.Equal(shows, c.Fake.Count("ShowInterstitial"));
    }

    [Fact]
    public void The_level_start_asks_for_the_gameplay_banner()
    {
        using var c = ControlsFixture.Create();
        c.Step();
        Assert.Equal(AdPosition.TopCenter, c.Fake!.BannerAt);
        Assert.True(c.Fake.BannerVisible);
    }

    /// <summary>
    /// The label shows whole seconds rounded down: it starts at 10, and one frame later the time is
    /// just under 10 and reads 9. The text "0" therefore covers the final second, and the level
    /// fails once the time reaches zero or less.
    /// </summary>
    [Fact]
    public void The_revive_countdown_shows_ten_to_zero_and_fails_the_level_the_frame_after()
    {
        using var c = ControlsFixture.Create();
        c.Step();
        c.Gm.Revive();
        Assert.Equal("10", c.ReviveSeconds.Text);
        Assert.Equal(1f, c.ReviveRing.FillAmount);
        c.Step();
        Assert.Equal("9", c.ReviveSeconds.Text);

        var seen = new List<string> { "10", "9" };
        while (!c.Gm.levelfailed)
        {
            c.Step();
            // A text is recorded only when it differs from the last one. The step that fails the
            // level is left out, because the countdown is reset there and its label no longer
            // belongs to the sequence.
            if (seen[^1] != c.ReviveSeconds.Text && !c.Gm.levelfailed)
            {
                seen.Add(c.ReviveSeconds.Text);
            }

            // Bounds the loop by host time, so a countdown that stalls fails the test instead of
            // hanging it.
            Assert.True(c.F.Host.Time.TimeSinceStart < 15f, "The countdown never ended.");
        }

        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], seen);
        Assert.True(c.Revive.time <= 0f);
        Assert.False(c.Gm.revivePanel!.ActiveSelf);
        Assert.False(c.Revive.clicked);
        // The ring is full again after the failure, so a later offer does not open on a spent one.
        Assert.Equal(1f, c.ReviveRing.FillAmount);
    }

    /// <summary>
    /// The refill is a fixed 100, not the bar's maximum: with a maximum of 250 the hunger value
    /// still ends at 100.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(250f)]
    public void A_revive_payout_during_the_countdown_refills_hunger_to_100_and_lets_the_eagle_fly_on(float hungerMax)
    {
        using var c = ControlsFixture.Create(hungerMax: hungerMax);
        c.Step();
        c.Gm.Revive();
        var body = c.F.Player.GetComponent<Rigidbody>()!;
        // The offer freezes the eagle by making its body kinematic; the payout has to undo this or
        // it could not fly on.
        Assert.True(body.IsKinematic);
        // After 3.5 of the 10 seconds, 6.5 remain and the ring stands near 0.65, below the 0.7
        // checked.
        c.F.Host.StepSeconds(3.5f, LevelFixture.Dt);
        Assert.True(c.ReviveRing.FillAmount < 0.7f);

        c.Fake!.Reward();
        Assert.Equal(100f, c.Hunger.Value);
        Assert.False(body.IsKinematic);
        Assert.True(c.F.Player.ActiveSelf);
        Assert.False(c.Gm.revivePanel!.ActiveSelf);
        Assert.Equal(1f, c.ReviveRing.FillAmount);
        // The remaining time stays near 6.5, which shows that the payout stopped the countdown
        // without resetting its clock.
        Assert.InRange(c.Revive.time, 6.4f, 6.6f);

        // At 50 frames a second 600 steps make 12 seconds, well past the 6.5 left, so a countdown
        // still running unseen would fail the level here.
        c.Step(600);
        Assert.False(c.Gm.levelfailed);
    }

    /// <summary>
    /// The level pays 100, so 40 becomes 140 when the results pay out and 240 after doubling. The
    /// reward figure itself goes from 100 to 200.
    /// </summary>
    [Fact]
    public void Doubling_pays_the_level_reward_a_second_time_once_and_hides_the_advert_button()
    {
        using var c = ControlsFixture.Create(prefs: p => p.SetInt(PrefKeys.TotalCoins, 40));
        c.Step();
        c.Gm.CurrentMission!.objectives[0].ObjectiveComplete();
        c.F.Host.StepSeconds(1f, LevelFixture.Dt);
        Assert.Equal(140, c.Prefs().GetInt(PrefKeys.TotalCoins));

        c.Fake!.Reward();
        Assert.Equal(240, c.Prefs().GetInt(PrefKeys.TotalCoins));
        Assert.Equal(200, c.Gm.reward);
        Assert.False(c.DoubleButton.ActiveSelf);
        c.F.Host.StepSeconds(2.5f, LevelFixture.Dt);
        Assert.Equal(" 200", c.Gm.rewardText!.Text);
        Assert.Equal(" 200", c.Gm.rewardTextt!.Text);

        // A second payout in the same level must leave both the coins and the reward figure alone.
        c.Fake.Reward();
        Assert.Equal(240, c.Prefs().GetInt(PrefKeys.TotalCoins));
        Assert.Equal(200, c.Gm.reward);
    }

    [Fact]
    public void Doubling_before_the_results_have_paid_has_them_pay_the_double_once()
    {
        using var c = ControlsFixture.Create(prefs: p => p.SetInt(PrefKeys.TotalCoins, 40));
        c.Step();
        c.Gm.CurrentMission!.objectives[0].ObjectiveComplete();
        // Half a second in, the results have not paid yet, so the payout can only raise the reward
        // that is still to come.
        c.F.Host.StepSeconds(0.5f, LevelFixture.Dt);
        Assert.Equal(40, c.Prefs().GetInt(PrefKeys.TotalCoins));

        c.Fake!.Reward();
        Assert.Equal(40, c.Prefs().GetInt(PrefKeys.TotalCoins));
        c.F.Host.StepSeconds(1f, LevelFixture.Dt);
        // The results add the doubled 200 in one go: 40 + 200 = 240. Paying the double at both
        // moments would give more.
        Assert.Equal(240, c.Prefs().GetInt(PrefKeys.TotalCoins));
        Assert.Equal(200, c.Gm.reward);
    }

    [Fact]
    public void A_reward_after_the_level_has_been_left_pays_nothing()
    {
        using var c = ControlsFixture.Create(prefs: p => p.SetInt(PrefKeys.TotalCoins, 40));
        c.Step();
        c.Gm.CurrentMission!.objectives[0].ObjectiveComplete();
        c.F.Host.StepSeconds(1f, LevelFixture.Dt);
        c.Gm.HomeButtonFunction();
        c.Step(3);
        Assert.Equal("MainMenu", c.F.Host.Scenes.ActiveSceneName);
        // The level paid its 100 before the player went home. A payout arriving in the main menu
        // finds no level to double, so the total stays at 140.
        c.Fake!.Reward();
        Assert.Equal(140, c.Prefs().GetInt(PrefKeys.TotalCoins));
    }

    [Fact]
    public void With_the_house_network_a_rewarded_ad_closed_early_revives_nothing_and_one_watched_to_the_end_revives()
    {
        using var c = ControlsFixture.Create(houseAds: new HouseAdSettings { FailureRate = 0, LoadLatencySeconds = 0.2f, RewardedSeconds = 30f });
        c.Step(60);
        // The first advert to appear is the app-open one. It is closed here so that it does not
        // stand in the way of the rewarded advert.
        Assert.Equal(AdFormat.AppOpen, c.House!.ShowingFormat);
        c.House.CloseFullScreen();
        c.Step();
        // The eagle's vitals filled the bar when it started; starve it by hand and hold the drain.
        c.Gm.player!.GetComponent<Talon.Game.Eagle.PlayerHealth>()!.notDecreasing = true;
        c.Hunger.Value = 20f;
        c.Gm.Revive();
        c.Gm.Showadd();
        Assert.Equal(AdFormat.Rewarded, c.House.ShowingFormat);
        c.F.Host.StepSeconds(20f, LevelFixture.Dt);
        Assert.Equal(AdFormat.Rewarded, c.House.ShowingFormat);
        // Twenty seconds of advert take almost nothing off the ten-second countdown, so watching
        // cannot cost the player the revive.
        Assert.InRange(c.Revive.time, 9.9f, 10f);
        c.Step();

        // Closed before the end: no reward, and the countdown carries on where it was.
        c.House.CloseButton!.Click();
        c.Step(30);
        Assert.Equal(1f, c.F.Host.Time.TimeScale);
        Assert.True(c.Gm.revivePanel!.ActiveSelf);
        Assert.Equal(20f, c.Hunger.Value);

        c.Gm.Showadd();
        Assert.Equal(AdFormat.Rewarded, c.House.ShowingFormat);
        // Just over the 30 seconds set for a rewarded advert. The refill and the hidden panel are
        // checked while the advert is still open, so the reward comes from reaching the end and
        // not from closing.
        c.F.Host.StepSeconds(30.1f, LevelFixture.Dt);
        Assert.Equal(100f, c.Hunger.Value);
        Assert.False(c.Gm.revivePanel.ActiveSelf);
        c.House.CloseButton!.Click();
        c.Step();
        Assert.Null(c.House.ShowingFormat);
        Assert.Equal(1f, c.F.Host.Time.TimeScale);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so that a later press of the same
    /// key counts as new.
    /// </summary>
    private static void Press(ControlsFixture c, Key key)
    {
        c.Input.SetKey(key, true);
        c.Step();
        c.Input.SetKey(key, false);
        c.Step();
    }
}

internal static class ControlsFixtureExtensions
{
    /// <summary>
    /// Gives the fixture's in-memory store, where tests read back what the level flow saved.
    /// </summary>
    public static Talon.Engine.Storage.MemoryPreferenceStore Prefs(this ControlsFixture c) => c.F.Prefs;
}
