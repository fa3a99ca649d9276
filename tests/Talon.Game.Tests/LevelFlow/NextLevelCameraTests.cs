/*
 * Plays a level on a test host, leaves it by one of three routes, and checks which camera is live
 * once the following level runs. The host is stepped by a fixed 1/60 s, so the waits are simulated
 * seconds. The manager and camera of the first level are taken before the switch, because the
 * static `GameManager.instance` refers to another object afterwards.
 */
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.LevelFlow;

/// <summary>A level that follows a level (Next level, Replay, Restart): the new level is built while the old one is
/// still the active scene, and must still get a camera of its own.</summary>
[Collection("Run state")]
public class NextLevelCameraTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData("next")]
    [InlineData("replay")]
    [InlineData("restart")]
    public void The_level_after_a_level_is_seen_through_a_camera_of_its_own(string how)
    {
        using var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.GetTempPath()),
            Log = new DebugLog(),
            Preferences = new MemoryPreferenceStore(),
            Seed = 4,
            Testing = (0, 1),
            CatchHookExceptions = false,
        });
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        host.Start(GameScenes.GamePlay);
        host.StepSeconds(7f, Dt);
        var first = Camera.Live(host);
        Assert.NotNull(first);
        // Kept so that the later `NotSame` can prove a new level was really built; otherwise a
        // button that did nothing would pass.
        var gm = GameManager.instance!;
        if (how == "restart")
        {
            gm.RestartButtonFunction();
        }
        else
        {
            // Next and replay start from a completed level, while restart leaves one still in
            // progress.
            gm.LevelComplete();
            host.StepSeconds(4f, Dt);
            if (how == "next")
            {
                gm.NextButtonFunction();
            }
            else
            {
                gm.RestartButtonFunction();
            }
        }

        host.StepSeconds(10f, Dt);
        Assert.NotSame(gm, GameManager.instance);
        Assert.True(GameManager.instance!.gameStarted);
        var live = Camera.Live(host);
        Assert.NotNull(live);
        Assert.False(live!.GameObject.IsDestroyed);
        // A live camera is not enough: one left over from the old level would belong to another
        // scene.
        Assert.Same(host.Scenes.ActiveScene, live.GameObject.Scene);
    }
}
