/*
 * Drives the tutorial through a real game host, one simulated frame at a time, and checks what the
 * player would see. Each test builds its own Fixture, which registers a small scene with one
 * mission, starts it and hands out the objects to inspect. Nothing moves until a test calls Step
 * or StepSeconds, so the times in the assertions are simulated seconds. The path covered runs from
 * the opening cutscene, through the objectives or a skip, to the stored completion flags and the
 * return to the menu.
 */
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Tutorial;

namespace Talon.Game.Tests.FrontEnd;

/// <summary>
/// TutorialManager.instance is static, so two hosts at once would overwrite each other's manager.
/// xUnit runs the classes of one collection one after another, which keeps them apart.
/// </summary>
[Collection("Run state")]
public class TutorialTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The scene callback fills Manager, Mission, Rig, Player and Canvas, and they are null
        /// until it has run, so the constructor ends by starting the scene. Log and Prefs have
        /// initialisers, which run before this body, and can therefore be given to the host at
        /// once.
        /// </summary>
        public Fixture(int objectives, float cutsceneSeconds = 2f)
        {
            var log = new DebugLog();
            log.AddSink(Log);
            Host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(Path.GetTempPath()), Log = log, Preferences = Prefs, CatchHookExceptions = false });
            Host.Scenes.Register("tutorial-under-test", scene =>
            {
                var missionObject = scene.CreateObject("Mission");
                // The mission, its cutscene and its objectives start switched off, so one that a
                // test later finds active was switched on by the running game and not by this
                // setup.
                missionObject.SetActive(false);
                var mission = missionObject.AddComponent<Mission>();
                var cut = scene.CreateObject("Opening", missionObject.Transform);
                cut.SetActive(false);
                cut.AddComponent<CutscenePlayer>().Duration = cutsceneSeconds;
                mission.cutsceneStart = true;
                mission.cutsceneStarting = cut;
                mission.objectives = new Objective[objectives];
                for (var i = 0; i < objectives; i++)
                {
                    var go = scene.CreateObject("Objective " + i, missionObject.Transform);
                    go.SetActive(false);
                    var o = go.AddComponent<Objective>();
                    o.tutorial = true;
                    o.type = ObjectiveType.Trigger;
                    mission.objectives[i] = o;
                }

                Rig = scene.CreateObject("Rig");
                // The eagle itself stays switched on and is hidden only by its inactive parent. A
                // test of the start must therefore look at Rig, and a test of the end at Player.
                Player = scene.CreateObject("Eagle", Rig.Transform);
                Rig.SetActive(false);
                Canvas = scene.CreateObject("HUD");
                Canvas.SetActive(false);
                Manager = scene.CreateObject("TutorialManager").AddComponent<TutorialManager>();
                Manager.level = [mission];
                Manager.player = Player;
                Manager.playercanvas = Canvas;
                Manager.idleCam = Hidden(scene, "idle");
                Manager.followcam = Hidden(scene, "follow");
                Manager.compPanel = Hidden(scene, "comp");
                Manager.skipButton = Hidden(scene, "skip");
                Manager.loadingpanel = Hidden(scene, "loading");
                Mission = mission;
            });
            Host.Start("tutorial-under-test");
        }

        public GameHost Host { get; }

        public MemoryLogSink Log { get; } = new();

        public MemoryPreferenceStore Prefs { get; } = new();

        public TutorialManager Manager { get; private set; } = null!;

        public Mission Mission { get; private set; } = null!;

        public GameObject Rig { get; private set; } = null!;

        public GameObject Player { get; private set; } = null!;

        public GameObject Canvas { get; private set; } = null!;

        /// <summary>
        /// Builds a new array on each read, in objective order. A kept result does not follow later
        /// changes, so read it again after each action.
        /// </summary>
        public bool[] Active => Mission.objectives.Select(o => o.GameObject.ActiveSelf).ToArray();

        public void Dispose() => Host.Dispose();

        private static GameObject Hidden(Scene scene, string name)
        {
            var go = scene.CreateObject(name);
            go.SetActive(false);
            return go;
        }
    }

    [Fact]
    public void The_opening_cutscene_plays_then_the_eagle_HUD_and_objective_zero_start_and_the_cameras_switch()
    {
        using var t = new Fixture(2);
        t.Host.Step(1, 0.02f);
        Assert.Same(t.Manager, TutorialManager.instance);
        Assert.True(t.Mission.cutsceneStarting!.ActiveSelf);
        Assert.False(t.Rig.ActiveSelf);
        // With the one frame above this makes about 2.07 s, just past the 2 s cutscene. The idle
        // camera is still the active one here; the 1.05 s further down carries the run past the
        // switch to the follow camera.
        t.Host.StepSeconds(2.05f, 0.02f);
        Assert.True(t.Rig.ActiveSelf);
        Assert.True(t.Canvas.ActiveSelf);
        Assert.False(t.Mission.cutsceneStarting.ActiveSelf);
        Assert.Equal([true, false], t.Active);
        Assert.True(t.Manager.idleCam!.ActiveSelf);
        Assert.False(t.Manager.followcam!.ActiveSelf);
        t.Host.StepSeconds(1.05f, 0.02f);
        Assert.True(t.Manager.followcam.ActiveSelf);
        Assert.Contains(t.Log.Lines, l => l.EndsWith("(ads) RequestBannerGamePlay", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Each_completed_objective_hides_itself_shows_the_next_and_the_last_completes_the_tutorial(int count)
    {
        using var t = new Fixture(count);
        // Objective zero starts only after the 2 s cutscene, so completing it earlier would test a
        // state the player cannot be in.
        t.Host.StepSeconds(2.1f, 0.02f);
        for (var i = 0; i < count - 1; i++)
        {
            t.Mission.objectives[i].ObjectiveComplete();
            Assert.Equal(i + 1, t.Manager.currentObjective);
            // Exactly one objective may be active. With a count of 3 and i = 0 the expected list
            // is false, true, false.
            Assert.Equal(Enumerable.Range(0, count).Select(k => k == i + 1), t.Active);
            // The completion flag must stay 0 until the last objective, or leaving halfway would
            // count as having finished the tutorial.
            Assert.Equal(0, t.Prefs.GetInt(PrefKeys.Ftm));
        }

        t.Mission.objectives[count - 1].ObjectiveComplete();
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.Ftm));
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.FirstTime));
        Assert.True(t.Manager.compPanel!.ActiveSelf);
        Assert.False(t.Player.ActiveSelf);
        Assert.False(t.Canvas.ActiveSelf);
        // Unlike the earlier objectives, the last one stays active after completion, since there
        // is no next one to change to.
        Assert.True(t.Mission.objectives[count - 1].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_skip_button_shows_at_the_first_frame_past_thirty_seconds()
    {
        using var t = new Fixture(2);
        // 0.25 s frames: the manager's first frame counts too, so frame 121 is the first past 30 s.
        t.Host.Step(120, 0.25f);
        Assert.False(t.Manager.skipButton!.ActiveSelf);
        Assert.False(t.Manager.SkipShown);
        t.Host.Step(1, 0.25f);
        Assert.True(t.Manager.skipButton.ActiveSelf);
        Assert.True(t.Manager.SkipShown);
    }

    [Fact]
    public void Skipping_records_completion_like_the_last_objective_and_Next_returns_to_the_menu_after_three_seconds()
    {
        using var t = new Fixture(3);
        t.Host.StepSeconds(2.1f, 0.02f);
        t.Manager.CompleteTutorial();
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.Ftm));
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.FirstTime));
        Assert.True(t.Manager.compPanel!.ActiveSelf);
        t.Manager.NextFunction();
        Assert.True(t.Manager.loadingpanel!.ActiveSelf);
        // The count covers the whole log since the host started, so it takes in the requests made
        // up to and including the press of Next.
        Assert.Equal(2, t.Log.Lines.Count(l => l.EndsWith("(ads) ShowInterstitial", StringComparison.Ordinal)));
        // 2.9 s stays short of the three-second wait and the further 0.2 s passes it, which pins
        // the scene change between the two.
        t.Host.StepSeconds(2.9f, 0.02f);
        Assert.Equal("tutorial-under-test", t.Host.Scenes.ActiveSceneName);
        t.Host.StepSeconds(0.2f, 0.02f);
        Assert.Equal(GameScenes.MainMenu, t.Host.Scenes.ActiveSceneName);
    }
}
