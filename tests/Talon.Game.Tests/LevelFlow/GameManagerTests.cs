/*
 * Checks the level flow from the first frame to the results: choosing the level, the opening
 * cutscene, the objectives, the timed clock, completing, failing and paying out. LevelFixture
 * builds the scene and the game manager; a test fills in the missions, takes a first step to let
 * the level start, and then calls the manager or completes an objective. Delays are checked as
 * counts of frames, where 50 frames make one second. Stored progress is read back from the
 * fixture's preferences.
 */
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using static Talon.Game.Tests.LevelFlow.LevelFixture;

namespace Talon.Game.Tests.LevelFlow;

[Collection("Run state")]
public class GameManagerTests
{
    /// <summary>
    /// Makes fifteen missions with one trigger objective each, and fills only the list of the
    /// chosen mode. The other mode's list is left alone, so a test that changes mode must supply
    /// it.
    /// </summary>
    private static LevelFixture OneLevel(int mode, float levelTime = 0f, Action<Talon.Engine.Storage.MemoryPreferenceStore>? prefs = null) =>
        Create(mode, (scene, gm) =>
        {
            var missions = new Mission?[15];
            for (var i = 0; i < missions.Length; i++)
            {
                missions[i] = Mission(scene, $"m{mode}-{i}", levelTime, Trigger);
            }

            if (mode == 0)
            {
                gm.levels = missions;
            }
            else
            {
                gm.levelsMod2 = missions;
            }
        }, prefs);

    [Fact]
    public void The_timed_mode_clock_counts_down_through_minutes_and_seconds_and_fails_the_frame_after_it_runs_out()
    {
        using var f = OneLevel(mode: 1, levelTime: 75f);
        f.Step();
        Assert.True(f.Gm.timeBar!.ActiveSelf);
        Assert.False(f.Gm.HungerBar!.ActiveSelf);
        Assert.True(f.Health.notDecreasing);
        // The first frame has already taken its share: 75 s less 0.02 s is 74.98 s, and the
        // fraction is dropped, giving 1:14.
        Assert.Equal("1:14", f.Clock.Text);

        // The running clock makes no strings: its texts were made as the level started.
        f.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(150);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual("1:14", f.Clock.Text);

        f.StepUntil(() => f.Clock.Text == "59 Sec");
        Assert.True(f.Gm.mytime is < 60f and >= 59f);
        // The clock may go slightly below zero for one frame. The label still reads 0 Sec then,
        // and the failure comes on the next frame.
        f.StepUntil(() => f.Gm.mytime < 0f);
        Assert.Equal("0 Sec", f.Clock.Text);
        Assert.False(f.Gm.levelfailed);
        f.Step();
        Assert.True(f.Gm.levelfailed);
        Assert.True(f.Gm.doonce);
    }

    /// <summary>
    /// Seconds are cut, not rounded, and padded to two digits after a minute: 605.5 is 10 minutes
    /// and 5.5 seconds, so 10:05. Exactly 60 still uses the minute form, while 59.99 falls to 59
    /// Sec.
    /// </summary>
    [Theory]
    [InlineData(75f, "1:15")]
    [InlineData(605.5f, "10:05")]
    [InlineData(60f, "1:00")]
    [InlineData(59.99f, "59 Sec")]
    [InlineData(0.4f, "0 Sec")]
    public void Clock_labels(float seconds, string label) => Assert.Equal(label, GameManager.ClockText(seconds));

    /// <summary>
    /// Level index 2 is the third level. With 3 open it was the last one, so a fourth opens; with 5
    /// open nothing changes, and replaying an early level cannot take progress away or add to it.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1)]
    [InlineData(5, 5, 0)]
    public void Completing_level_index_two_pays_three_hundred_and_opens_the_next_level_only_when_it_was_the_last_open(
        int openBefore, int openAfter, int incremented)
    {
        using var f = OneLevel(mode: 0, prefs: p =>
        {
            p.SetInt(PrefKeys.Level, 2);
            p.SetInt(PrefKeys.UnlockedLevel, openBefore);
            p.SetInt(PrefKeys.TotalCoins, 50);
        });
        f.Step();
        f.Gm.CurrentMission!.objectives[0].ObjectiveComplete();
        Assert.True(f.Gm.levelComp);
        // The payout grows with the level: index 2 pays 300 here, and index 0 pays 100 in the
        // closing cutscene test.
        Assert.Equal(300, f.Gm.reward);
        Assert.Equal(openAfter, f.Prefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.UnlockedLevel1));
        Assert.Equal(incremented, f.Log.Count("incremented"));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.FirstTime));
        Assert.False(f.Gm.gameCanvas!.ActiveSelf);
        Assert.False(f.Gm.bgSound!.ActiveSelf);

        // No closing cutscene: the panel after 0.3 s, the coins 0.5 s after that.
        var panelFrames = f.StepUntil(() => f.Gm.levelCompPanel!.ActiveSelf);
        // 0.3 s at 0.02 s a frame is 15 frames. The coins follow 25 frames later, when the balance
        // goes from 50 to 350 and the eagle is hidden.
        Assert.Equal(15, panelFrames);
        Assert.Equal(50, f.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.True(f.Player.ActiveSelf);
        var coinFrames = f.StepUntil(() => f.Prefs.GetInt(PrefKeys.TotalCoins) != 50);
        Assert.Equal(25, coinFrames);
        Assert.Equal(350, f.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.False(f.Player.ActiveSelf);
        // Three more seconds let the reward texts settle on their final value, which carries a
        // leading space.
        f.Step(150);
        Assert.Equal(" 300", f.Gm.rewardText!.Text);
        Assert.Equal(" 300", f.Gm.rewardTextt!.Text);
    }

    [Fact]
    public void With_a_closing_cutscene_the_results_wait_for_it_and_the_eagle_goes_with_the_panel()
    {
        Mission mission = null!;
        using var f = Create(1, (scene, gm) =>
        {
            mission = Mission(scene, "timed", 100f, Trigger);
            mission.levelCompcutscene = true;
            mission.levelComp = Cutscene(scene, mission, 6.0);
            gm.levelsMod2 = [mission];
        });
        f.Step();
        mission.objectives[0].ObjectiveComplete();
        Assert.True(mission.levelComp!.ActiveSelf);
        var frames = f.StepUntil(() => f.Gm.levelCompPanel!.ActiveSelf);
        // The 6 s cutscene takes 300 frames, and the panel comes on the last of them without the
        // 0.3 s wait of a level that has no closing cutscene. Here the eagle is hidden with the
        // panel, not with the coins.
        Assert.Equal(300, frames);
        Assert.False(f.Player.ActiveSelf);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(25, f.StepUntil(() => f.Prefs.GetInt(PrefKeys.TotalCoins) == 100));
    }

    [Fact]
    public void A_completed_level_cannot_fail_and_a_failed_level_cannot_complete()
    {
        using (var f = OneLevel(mode: 0))
        {
            f.Step();
            f.Gm.LevelComplete();
            // Opened by hand to show that a failure arriving after completion still closes the
            // revive panel, even though the failure itself is refused.
            f.Gm.revivePanel!.SetActive(true);
            f.Gm.LevelFailed();
            Assert.False(f.Gm.levelfailed);
            Assert.False(f.Gm.revivePanel.ActiveSelf);
            // 100 frames are well beyond the 15 that the fail panel takes in the second half of
            // this test, so a late panel would be caught.
            f.Step(100);
            Assert.False(f.Gm.levelFailPanel!.ActiveSelf);
        }

        using (var f = OneLevel(mode: 0))
        {
            f.Step();
            f.Gm.LevelFailed();
            f.Gm.LevelComplete();
            Assert.False(f.Gm.levelComp);
            Assert.Equal(1, f.Prefs.GetInt(PrefKeys.FirstTime));
            Assert.Equal(GameManager.rewarding.comp, f.Gm.rewartType);
            Assert.Equal(15, f.StepUntil(() => f.Gm.levelFailPanel!.ActiveSelf));
            // Failing leaves the game canvas on, while completing a level switches it off. No
            // coins are paid either.
            Assert.True(f.Gm.gameCanvas!.ActiveSelf);
            Assert.Equal(25, f.StepUntil(() => !f.Player.ActiveSelf));
            Assert.Equal(0, f.Prefs.GetInt(PrefKeys.TotalCoins));
        }
    }

    [Fact]
    public void Testing_plays_the_given_mission_of_the_given_mode_whatever_was_stored()
    {
        using var f = OneLevel(mode: 0, prefs: p => p.SetInt(PrefKeys.Level1, 9));
        // These can still be set after Create because the level is chosen on the first step, not
        // while the scene is being built.
        f.Gm.testing = true;
        f.Gm.testingLevel = 3;
        f.Gm.testingMode = 1;
        // The fixture built mode 0's list; give mode 1 its own.
        f.Gm.levelsMod2 = f.Gm.levels;
        f.Step();
        // testingLevel counts from one and currentLevel from zero, so 3 plays index 2. The 9
        // stored for mode 1 is ignored.
        Assert.Equal(2, f.Gm.currentLevel);
        Assert.Equal(1, f.Gm.modeNo);
        Assert.True(f.Gm.levelsMod2[2]!.GameObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(10, 50, -20), f.Player.Transform.Position);
    }

    /// <summary>
    /// Fifteen levels give the indexes 0 to 14, so 40 is brought down to 14 and -3 up to 0. The
    /// level still starts, and the log keeps the value that was saved.
    /// </summary>
    [Theory]
    [InlineData(40, 14)]
    [InlineData(-3, 0)]
    public void A_saved_level_outside_the_list_falls_back_to_the_nearest_level_with_a_log_line(int saved, int played)
    {
        using var f = OneLevel(mode: 0, prefs: p => p.SetInt(PrefKeys.Level, saved));
        f.Step();
        Assert.Equal(played, f.Gm.currentLevel);
        Assert.True(f.Log.Contains($"Level index {saved} is outside"));
        Assert.True(f.Gm.gameStarted);
    }

    [Fact]
    public void A_level_whose_file_was_refused_is_not_started_and_the_player_goes_back_to_the_menu()
    {
        // A null entry stands for the refused level. The stored index 1 points at it, and the test
        // expects the way back to the menu to be complete after a single step.
        using var f = Create(0, (scene, gm) => gm.levels = [Mission(scene, "m", 0f, Trigger), null]);
        f.Prefs.SetInt(PrefKeys.Level, 1);
        f.Step();
        Assert.False(f.Gm.gameStarted);
        Assert.True(f.Log.Contains("was refused"));
        Assert.Equal("MainMenu", f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Play_begins_with_the_eagle_placed_and_objective_zero_asked_for_twice_but_activated_once()
    {
        var activations = 0;
        using var f = Create(0, (scene, gm) =>
        {
            var m = Mission(scene, "m", 0f, o => o.OnObjectiveComplete.AddListener(() => { }));
            gm.levels = [m];
        });
        // The counter listens for completion, not activation. Zero at the end shows that asking
        // for the objective twice did not complete it, while the two log counts show that it was
        // asked for twice.
        f.Gm.levels[0]!.objectives[0].OnObjectiveComplete.AddListener(() => activations++);
        f.Step();
        Assert.Equal(2, f.Log.Count("called"));
        Assert.Equal(2, f.Log.Count("FadeInOut"));
        Assert.True(f.Gm.levels[0]!.objectives[0].GameObject.ActiveSelf);
        Assert.True(f.Player.ActiveInHierarchy);
        Assert.True(f.Gm.gameStarted);
        Assert.Equal(0, activations);
    }

    [Fact]
    public void A_fading_objective_becomes_active_after_three_quarters_of_a_second_and_a_plain_one_at_once()
    {
        using var f = Create(0, (scene, gm) =>
            gm.levels = [Mission(scene, "m", 0f, o => o.type = ObjectiveType.Trigger, o => o.fading = true)]);
        f.Step();
        var mission = f.Gm.levels[0]!;
        Assert.True(mission.objectives[0].GameObject.ActiveSelf);
        mission.objectives[0].ObjectiveComplete();
        Assert.False(mission.objectives[1].GameObject.ActiveSelf);
        Assert.True(f.Gm.fadeImg!.GameObject.ActiveSelf);
        Assert.True(f.Log.Contains("Current Objective No.1"));
        var frames = f.StepUntil(() => mission.objectives[1].GameObject.ActiveSelf);
        // 0.75 s is 37.5 frames of 0.02 s, so the change falls on the 38th. By then the fade image
        // is switched off and clear again.
        Assert.Equal(38, frames);
        Assert.False(f.Gm.fadeImg.GameObject.ActiveSelf);
        Assert.Equal(0f, f.Gm.fadeImg.Color.A, 3);
        Assert.Equal(0.1f, f.Gm.fadeImg.Color.R);
    }

    [Fact]
    public void An_opening_cutscene_plays_first_and_then_play_begins()
    {
        Mission mission = null!;
        using var f = Create(0, (scene, gm) =>
        {
            mission = Mission(scene, "m", 0f, Trigger);
            mission.cutsceneStart = true;
            mission.cutsceneStarting = Cutscene(scene, mission, 2.0);
            gm.levels = [mission];
        });
        f.Step();
        Assert.False(f.Gm.gameStarted);
        Assert.False(f.Gm.gameCanvas!.ActiveSelf);
        Assert.True(mission.cutsceneStarting!.ActiveSelf);
        var frames = f.StepUntil(() => f.Gm.gameStarted);
        // The first step only starts the cutscene; its 2 s then take 100 more frames before play
        // begins and the canvas comes back.
        Assert.Equal(100, frames);
        Assert.True(f.Gm.gameCanvas.ActiveSelf);
        Assert.False(mission.cutsceneStarting.ActiveSelf);
        Assert.True(mission.objectives[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void Revive_holds_the_eagle_still_and_marks_the_fail_payout()
    {
        using var f = OneLevel(mode: 0);
        f.Step();
        // The eagle's body is made kinematic so that physics cannot move it while the player
        // decides. The payout kind becomes fail, where the failed level above ends with comp.
        f.Gm.Revive();
        Assert.True(f.Gm.revivePanel!.ActiveSelf);
        Assert.True(f.Player.GetComponent<Talon.Engine.Physics.Rigidbody>()!.IsKinematic);
        Assert.Equal(GameManager.rewarding.fail, f.Gm.rewartType);
    }
}
