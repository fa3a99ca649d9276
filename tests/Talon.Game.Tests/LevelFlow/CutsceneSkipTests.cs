/*
 * Checks that skipping the opening cutscene moves only its picture: the player jumps to the end
 * and the button goes, while play still begins at its usual time. The level is stepped by hand, so
 * the test can look between the frames.
 */
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Game.LevelFlow;

namespace Talon.Game.Tests.LevelFlow;

[Collection("Run state")]
public class CutsceneSkipTests
{
    [Fact]
    public void The_skip_button_shows_during_the_opening_cutscene_and_jumps_it_to_its_end_without_starting_play_sooner()
    {
        GameObject button = null!;
        CutscenePlayer cut = null!;
        using var f = LevelFixture.Create(0, (scene, gm) =>
        {
            var mission = LevelFixture.Mission(scene, "m0", 0f, LevelFixture.Trigger);
            mission.cutsceneStart = true;
            mission.cutsceneStarting = LevelFixture.Cutscene(scene, mission, 6d);
            cut = mission.cutsceneStarting.GetComponent<CutscenePlayer>()!;
            gm.levels = [mission];
            button = scene.CreateObject("skip");
            var skip = gm.GameObject.AddComponent<CutsceneSkip>();
            skip.gameManager = gm;
            skip.skipButton = button;
        });

        // With nothing registered a skip does nothing.
        f.Gm.SkipScene();
        Assert.Equal(0d, cut.PlayTime);
        f.Step(5);
        Assert.True(button.ActiveSelf);
        // About five frames into a 6 s cutscene, the skip puts the play time straight to 6. Play
        // still has not begun a frame later, and needs the remaining seconds stepped below.
        f.Gm.SkipScene();
        Assert.Equal(6d, cut.PlayTime);
        f.Step();
        Assert.False(button.ActiveSelf);
        Assert.False(f.Gm.gameStarted);
        f.Host.StepSeconds(6f, LevelFixture.Dt);
        Assert.True(f.Gm.gameStarted);
    }
}
