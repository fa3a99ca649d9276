/*
 * Checks that InLevelControls.Wire joins a full HUD to the game manager, and that the failure
 * panel gives the right reason. Hud builds the panels, buttons and labels in the scene, and a test
 * wires them inside the LevelFixture callback, while the scene is being built. After a first step
 * the tests click the buttons themselves and read the panels, so a missing connection shows up as
 * a panel that does not change. The test on animal deaths uses EagleFixture instead and reads the
 * reason from the game manager.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.LevelFlow;

/// <summary>
/// Shares its collection with the other level flow tests because each fixture resets static run
/// state, which tests running side by side would overwrite.
/// </summary>
[Collection("Run state")]
public class InLevelWiringTests
{
    /// <summary>
    /// Makes a HUD in the state a level starts from: the game canvas is active and the other panels
    /// made by Panel are hidden until the level flow shows them.
    /// </summary>
    private static GamePlayHud Hud(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "hud").Transform;
        GameObject Panel(string name, bool active = false)
        {
            var go = UiFactory.Panel(canvas, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f)).GameObject;
            go.SetActive(active);
            return go;
        }

        Button Button(GameObject panel, string name) =>
            UiFactory.Button(panel.Transform, name, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));

        // The panels come first because the buttons and labels below are created as children of
        // them and need their transforms.
        var hud = new GamePlayHud
        {
            GameCanvas = Panel("game", active: true),
            PausePanel = Panel("pause"),
            ResultsPanel = Panel("results"),
            FailPanel = Panel("fail"),
            RevivePanel = Panel("revive"),
            LoadingPanel = Panel("loading"),
            Fade = UiFactory.Panel(canvas, "fade", Vector2.Zero, Vector2.Zero, Vector2.One),
        };
        hud.PauseButton = Button(hud.GameCanvas, "pause");
        hud.SkipCutsceneButton = Button(hud.GameCanvas, "skip");
        hud.ResumeButton = Button(hud.PausePanel, "resume");
        hud.PauseRestartButton = Button(hud.PausePanel, "restart");
        hud.PauseHomeButton = Button(hud.PausePanel, "home");
        hud.NextButton = Button(hud.ResultsPanel, "next");
        hud.ResultsRestartButton = Button(hud.ResultsPanel, "again");
        hud.ResultsHomeButton = Button(hud.ResultsPanel, "results home");
        hud.DoubleRewardButton = Button(hud.ResultsPanel, "double");
        hud.RewardText = UiFactory.Label(hud.ResultsPanel.Transform, "reward", "");
        hud.RewardTextRich = UiFactory.Label(hud.ResultsPanel.Transform, "reward rich", "");
        hud.FailRestartButton = Button(hud.FailPanel, "fail restart");
        hud.FailHomeButton = Button(hud.FailPanel, "fail home");
        hud.FailReason = UiFactory.Label(hud.FailPanel.Transform, "reason", "");
        hud.ReviveRing = UiFactory.Panel(hud.RevivePanel.Transform, "ring", Vector2.Zero, Vector2.Zero, Vector2.One);
        hud.ReviveSeconds = UiFactory.Label(hud.RevivePanel.Transform, "seconds", "");
        hud.ReviveButton = Button(hud.RevivePanel, "revive");
        hud.ReviveNoThanksButton = Button(hud.RevivePanel, "no thanks");
        // The loading bar runs from 0 to 100, the range its value is held to while a scene loads.
        hud.LoadingBar = UiFactory.Slider(hud.LoadingPanel.Transform, "bar", Vector2.Zero, Vector2.Zero, new Vector2(300f, 20f), 0f, 100f);
        return hud;
    }

    /// <summary>
    /// The clock case runs in mode 1, whose mission has a 2-second limit. The two starvation cases
    /// run in mode 0 with a level time of 0 and fail through the revive offer, either by waiting or
    /// by declining.
    /// </summary>
    [Theory]
    [InlineData("clock", 1, GameManager.TimeUpReason)]
    [InlineData("countdown", 0, GameManager.StarvedReason)]
    [InlineData("no thanks", 0, GameManager.StarvedReason)]
    public void The_failure_panel_says_why_the_level_failed(string how, int mode, string reason)
    {
        // Assigned inside the callback when the scene is built, so it can be used only after that;
        // null! merely quiets the compiler until then.
        GamePlayHud hud = null!;
        using var f = LevelFixture.Create(mode, (scene, gm) =>
        {
            gm.levels = [LevelFixture.Mission(scene, "m0", 0f, LevelFixture.Trigger)];
            gm.levelsMod2 = [LevelFixture.Mission(scene, "t0", 2f, LevelFixture.Trigger)];
            hud = Hud(scene);
            // Wiring comes last, once the mission lists and the HUD exist.
            InLevelControls.Wire(gm, hud);
        });
        f.Step();
        if (how != "clock")
        {
            f.Gm.Revive();
            f.Step();
        }

        if (how == "no thanks")
        {
            hud.ReviveNoThanksButton.Click();
        }

        // 1000 frames are 20 seconds at 50 a second, enough for the 2-second clock as well as the
        // 10-second countdown.
        f.StepUntil(() => hud.FailPanel.ActiveSelf, 1000);
        Assert.Equal(reason, hud.FailReason.Text);
    }

    /// <summary>
    /// A known animal is named in the sentence; with no attacker the wording falls back to a
    /// general one.
    /// </summary>
    [Theory]
    [InlineData(AnimalType.wolf, "A wolf killed the eagle")]
    [InlineData(AnimalType.none, "The eagle was killed")]
    public void A_death_names_the_animal_that_struck_last(AnimalType kind, string reason)
    {
        using var f = Eagle.EagleFixture.Create(new Vector3(0f, 20f, 0f));
        f.FlyUp();
        // The wolf stands apart with its AI off and serves only as the attacker passed to the
        // damage call.
        var attacker = kind == AnimalType.none ? null : Eagle.EagleFixture.Prey(f.Eagle.Scene, kind, new Vector3(30f, 0f, 30f), ai: false);
        // One blow of 10,000 is meant to kill outright, so the last attacker is also the only one
        // the test names.
        f.Eagle.GetComponent<Talon.Engine.Ai.PlayerDamage>()!.DamagePlayer(10_000, attacker);
        f.StepUntil(() => f.Gm.levelFailPanel!.ActiveSelf, 200);
        Assert.Equal(reason, f.Gm.failReason);
    }

    [Fact]
    public void The_hud_buttons_reach_the_level_flow_and_the_revive_panel_counts_down()
    {
        GamePlayHud hud = null!;
        using var f = LevelFixture.Create(0, (scene, gm) =>
        {
            gm.levels = [LevelFixture.Mission(scene, "m0", 0f, LevelFixture.Trigger), LevelFixture.Mission(scene, "m1", 0f, LevelFixture.Trigger)];
            hud = Hud(scene);
            InLevelControls.Wire(gm, hud);
        });
        f.Step();
        // This mission was built without a cutscene, so there is nothing to skip and the button is
        // hidden.
        Assert.False(hud.SkipCutsceneButton.GameObject.ActiveSelf);

        hud.PauseButton.Click();
        Assert.True(f.Gm.gamePaused && hud.PausePanel.ActiveSelf);
        hud.ResumeButton.Click();
        Assert.False(f.Gm.gamePaused || hud.PausePanel.ActiveSelf);

        f.Gm.Revive();
        f.Step();
        // A single frame already brings the label from 10 to 9, which shows that the wired panel
        // is really counting.
        Assert.Equal("9", hud.ReviveSeconds.Text);
        hud.ReviveNoThanksButton.Click();
        Assert.False(hud.RevivePanel.ActiveSelf);
        // Declining fails the level within the click itself, whereas the failure panel is given 30
        // more steps to appear.
        Assert.True(f.Gm.levelfailed);
        f.Step(30);
        Assert.True(hud.FailPanel.ActiveSelf);

        hud.FailHomeButton.Click();
        Assert.True(hud.LoadingPanel.ActiveSelf);
        f.Step(3);
        Assert.Equal("MainMenu", f.Host.Scenes.ActiveSceneName);
        // Going home after a failure must not advance the saved level, which still reads 0.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Level));
    }
}
