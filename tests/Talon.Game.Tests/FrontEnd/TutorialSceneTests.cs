/*
 * Plays the tutorial from its cutscene to the skip and checks the guidance given on the way:
 * rings, arrow, hint text, pause panel and skip button. The nested Tutorial class builds the host,
 * waits out the cutscene and gives each test a flying eagle, with Tap and Click for input. Tests
 * either let the eagle fly or jump to a lesson through MissionComplete, then read the hint and the
 * manager after a frame. TutorialManager.instance and PlayerHealth.instance are static, so the
 * class shares the run-state collection.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Tutorial;

namespace Talon.Game.Tests.FrontEnd;

/// <summary>The real tutorial scene, played as a newcomer would: through the input layer from a fresh install.</summary>
[Collection("Run state")]
public class TutorialSceneTests
{
    /// <summary>
    /// At 60 frames a second, frame counts in the loops turn straight into seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Tutorial : IDisposable
    {
        public Tutorial()
        {
            Host = TalonGame.CreateHost(new GameStartOptions
            {
                Paths = DataPaths.Under(Path.GetTempPath()),
                Log = new DebugLog(),
                Preferences = Prefs,
                Seed = 7,
                CatchHookExceptions = false,
            });
            // With adverts never filling, none can stop the game's time during the cutscene or the
            // flight.
            Talon.Engine.Ads.HouseAdNetwork.Install(Host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
            Host.Start(GameScenes.Tutorial);
            Host.Step(2, Dt);
            Manager = TutorialManager.instance!;
            Input = Host.RequireService<InputState>();
            Pause = Manager.GetComponent<TutorialPause>()!;
            // The lookup happens before the cutscene is over, so it has to include objects that
            // are not active yet.
            Hint = Manager.playercanvas!.GetComponentInChildren<TutorialHint>(includeInactive: true)!;
            // The opening cutscene, then the take-off.
            Host.StepSeconds(8f, Dt);
            Assert.True(Manager.player!.ActiveInHierarchy);
        }

        public GameHost Host { get; }

        /// <summary>
        /// The initializer runs before the constructor body, so the store exists by the time the
        /// host is given it.
        /// </summary>
        public MemoryPreferenceStore Prefs { get; } = new();

        public TutorialManager Manager { get; }

        public InputState Input { get; }

        public TutorialPause Pause { get; }

        public TutorialHint Hint { get; }

        public Objective[] Lessons => Manager.level[0].objectives;

        /// <summary>
        /// Presses for one frame and releases for the next, so that two taps in a row are two
        /// presses. The callback picks the key or button, which lets one helper serve keyboard,
        /// mouse and pad.
        /// </summary>
        public void Tap(Action<InputState, bool> press)
        {
            press(Input, true);
            Host.Step(1, Dt);
            press(Input, false);
            Host.Step(1, Dt);
        }

        public void Click(Button button)
        {
            // The pointer is moved a frame ahead of the press, so the interface knows which button
            // lies under it. The button must be laid out and on screen.
            Input.SetMousePosition(button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
            Host.Step(1, Dt);
            Tap((i, down) => i.SetMouseButton(MouseButton.Left, down));
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_newcomer_who_leaves_the_eagle_alone_glides_through_the_first_rings_with_the_arrow_and_the_count_on_the_hint()
    {
        using var t = new Tutorial();
        var first = t.Lessons[0];
        var arrow = PlayerHealth.instance!.arrow!.GetComponent<arrow>()!;
        var hints = new List<string>();
        // No input is sent at all. The limit of 3600 frames is one minute of play.
        for (var frame = 0; frame < 60 * 60 && t.Manager.currentObjective == 0; frame++)
        {
            t.Host.Step(1, Dt);
            // A hint is recorded only when it differs from the last one, so the list holds the
            // sequence of texts and not one entry per frame.
            if (hints.Count == 0 || hints[^1] != t.Hint.Shown)
            {
                hints.Add(t.Hint.Shown);
            }

            // The step may have finished the lesson. The count is then 3, one past the last ring's
            // index, so the rings are read only while the lesson is still running.
            if (t.Manager.currentObjective == 0)
            {
                Assert.Same(first.Checkpoints[first.CheckPointCollected], arrow.target);
                Assert.True(arrow.Pointing);
            }
        }

        Assert.Equal(1, t.Manager.currentObjective);
        Assert.Equal(3, first.CheckPointCollected);
        // "(0/3)" is five characters long, so the last five of each hint are the count.
        Assert.Equal(["(0/3)", "(1/3)", "(2/3)"], hints.Take(3).Select(h => h[^5..]));
        Assert.StartsWith("Turn", hints[^1]);
        // The next lesson's rings are shown the same way, though there is no level flow here.
        t.Host.Step(1, Dt);
        Assert.Same(t.Lessons[1].Checkpoints[0], arrow.target);
        Assert.True(arrow.Pointing);
    }

    [Fact]
    public void The_hunt_lesson_says_what_completes_it_and_changes_once_the_prey_is_in_the_talons()
    {
        using var t = new Tutorial();
        // Completing with 3 jumps straight to the hunt, the lesson at index 3, without flying the
        // ones before it.
        t.Manager.MissionComplete(3);
        t.Host.Step(1, Dt);
        Assert.Contains("dive", t.Hint.Shown);
        Assert.Contains("eat", t.Hint.Shown);
        // The catch is set by hand; the hint reads the flag and must change on the next frame.
        PlayerHealth.instance!.picked = true;
        t.Host.Step(1, Dt);
        Assert.Equal(TutorialHint.CarryToEat, t.Hint.Shown);

        t.Manager.MissionComplete(4);
        t.Host.Step(1, Dt);
        Assert.Equal(TutorialHint.CarryToNest, t.Hint.Shown);
        PlayerHealth.instance.picked = false;
        t.Host.Step(1, Dt);
        Assert.Contains("nest", t.Hint.Shown);
    }

    public static TheoryData<string> Devices => ["keys", "pad", "mouse"];

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_tutorial_pauses_like_a_level_and_its_pause_panel_resumes_or_skips_the_tutorial(string device)
    {
        using var t = new Tutorial();
        var eagle = t.Manager.player!.Transform;
        // Escape and Start work as a toggle, so the same press also resumes. The mouse has only
        // the on-screen pause button here and resumes through the panel.
        void PressPause()
        {
            if (device == "pad")
            {
                t.Input.SetGamepadConnected(true);
                t.Tap((i, down) => i.SetGamepadButton(GamepadButton.Start, down));
            }
            else if (device == "keys")
            {
                t.Tap((i, down) => i.SetKey(Key.Escape, down));
            }
            else
            {
                t.Click(t.Manager.playercanvas!.Transform.Find("Pause")!.GameObject.GetComponent<Button>()!);
            }
        }

        PressPause();
        Assert.True(t.Pause.Paused);
        Assert.True(t.Pause.pausePanel!.ActiveInHierarchy);
        Assert.True(t.Host.Time.PlaySuspended);
        var held = eagle.Position;
        t.Host.StepSeconds(2f, Dt);
        // Exact equality is right for a held eagle: after two seconds of frames nothing may have
        // moved it, even slightly.
        Assert.Equal(held, eagle.Position);

        if (device == "mouse")
        {
            t.Click(t.Pause.resumeButton!);
        }
        else
        {
            PressPause();
        }

        Assert.False(t.Pause.Paused);
        Assert.False(t.Host.Time.PlaySuspended);
        t.Host.StepSeconds(1f, Dt);
        // Movement after resuming shows that the pause had held the eagle and that it was not
        // simply at rest.
        Assert.NotEqual(held, eagle.Position);

        // Paused again, its second button leaves the tutorial: by arrow keys and Enter, the pad's D-pad and A, or a click.
        PressPause();
        var skip = t.Pause.pausePanel.Transform.Find("Card")!.Find("Skip")!.GameObject.GetComponent<Button>()!;
        switch (device)
        {
            case "keys":
                // One step down and a confirm must land on the second button, so the order of the
                // buttons on the card matters.
                t.Tap((i, down) => i.SetKey(Key.DownArrow, down));
                t.Tap((i, down) => i.SetKey(Key.Enter, down));
                break;
            case "pad":
                t.Tap((i, down) => i.SetGamepadButton(GamepadButton.DPadDown, down));
                t.Tap((i, down) => i.SetGamepadButton(GamepadButton.A, down));
                break;
            default:
                t.Click(skip);
                break;
        }

        // Skipping has to lift the pause as well as finish the tutorial. Storing Ftm as 1 is what
        // makes the menu's Play go on to character selection next time.
        Assert.False(t.Pause.Paused);
        Assert.False(t.Host.Time.PlaySuspended);
        Assert.True(t.Manager.compPanel!.ActiveInHierarchy);
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.Ftm));
    }

    [Fact]
    public void The_skip_button_shows_after_thirty_seconds_at_the_top_right_clear_of_the_banner_and_a_click_skips()
    {
        using var t = new Tutorial();
        // The full SkipAfter is stepped on top of the eight seconds the fixture has already
        // played.
        t.Host.StepSeconds(TutorialManager.SkipAfter, Dt);
        var skip = t.Manager.skipButton!;
        Assert.True(skip.ActiveInHierarchy);
        var rect = skip.GetComponent<RectTransform>()!.ScreenRect;
        var screen = t.Input.ScreenSize;
        // The gameplay banner keeps the middle of the top edge; the button sits in the right quarter.
        Assert.True(rect.Center.X > screen.X * 0.75f && rect.Center.Y > screen.Y * 0.8f, $"skip at {rect}");
        t.Click(skip.GetComponent<Button>()!);
        Assert.True(t.Manager.compPanel!.ActiveInHierarchy);
    }
}
