/*
 * Plays the start of the real gameplay scene and checks when the prey finder shows its edge marker
 * and its rings. Start builds the host, runs it until the game is under way and returns it with
 * the finder; the caller then owns the host and disposes it. The tests reach the player through
 * static instances, which is why they sit in the shared run state collection and must not run
 * beside others that use them.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.Eagle;

/// <summary>The help finding prey, in the first hunt of the real gameplay scene (rabbits far east of the start).</summary>
[Collection("Run state")]
public class PreyFinderTests
{
    private const float Dt = 1f / 60f;

    private static (GameHost Host, PreyFinder Finder) Start(bool help)
    {
        var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.GetTempPath()),
            Log = new DebugLog(),
            Preferences = new MemoryPreferenceStore(),
            Settings = new Talon.Game.Settings.GameSettings { PreyHelp = help },
            Seed = 4,
            Testing = (0, 1),
            CatchHookExceptions = false,
        });
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        host.Start(GameScenes.GamePlay);
        // The scene needs this time before play begins; the assertion below stops a test that
        // would otherwise measure a game not yet started.
        host.StepSeconds(7f, Dt);
        Assert.True(GameManager.instance!.gameStarted);
        return (host, host.FindObjectOfType<PreyFinder>()!);
    }

    [Fact]
    public void After_a_few_seconds_with_no_prey_in_sight_an_edge_marker_points_the_way_and_far_prey_in_sight_gets_a_ring()
    {
        var (host, finder) = Start(help: true);
        using var _ = host;
        var eagle = GameManager.instance!.player!.Transform;
        // Prey is already known after this second, but the search delay hasn't run out, so no
        // marker may show yet.
        host.StepSeconds(1f, Dt);
        Assert.NotNull(finder.Nearest);
        Assert.False(finder.EdgeShown);
        host.StepSeconds(PreyFinder.SearchSeconds + 0.5f, Dt);
        Assert.True(finder.EdgeShown);
        Assert.Equal(0, finder.RingsShown);

        // Put the eagle 35 m from the nearest rabbit, facing it, at flying height: it is in view, ringed, and the
        // edge marker goes.
        var rabbit = finder.Nearest!.Transform.Position;
        var rig = eagle.Root;
        // With the eagle turned to +X, the rabbit lies 35 m ahead and 18 m below. The root is
        // moved, so the whole rig goes along.
        rig.Position = rabbit + new Vector3(-35f, 18f, 0f);
        rig.Rotation = Transform.LookRotation(new Vector3(1f, 0f, 0f), Vector3.UnitY);
        host.Step(3, Dt);
        Assert.False(finder.EdgeShown);
        Assert.True(finder.RingsShown >= 1);

        // Carrying, nothing is shown.
        Talon.Game.Eagle.PlayerHealth.instance!.picked = true;
        host.Step(2, Dt);
        Assert.Equal(0, finder.RingsShown);
        Assert.False(finder.EdgeShown);
    }

    [Fact]
    public void With_the_help_turned_off_nothing_shows()
    {
        var (host, finder) = Start(help: false);
        using var _ = host;
        // Longer than the wait that brings up the marker in the test above, so its absence here
        // comes from the setting.
        host.StepSeconds(PreyFinder.SearchSeconds + 2f, Dt);
        Assert.False(finder.EdgeShown);
        Assert.Equal(0, finder.RingsShown);
    }
}
