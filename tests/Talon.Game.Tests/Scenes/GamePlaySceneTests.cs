/*
 * Loads the real gameplay scene and checks what the player meets in it: the opening, the level
 * chosen, the contents of the missions, the ground under them and the touch stick. Start builds a
 * host whose log and preferences the test can read, and GoTo moves that host to another scene.
 * Nothing advances by itself, so a test steps the host past the opening before it looks at the
 * running level. The tests that check every mission need no steps, because they read the level
 * lists straight after the scene has started.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.LevelFlow;
using Talon.Game.Progress;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.Scenes;

/// <summary>
/// GameManager.instance is static, so these tests must not run beside others that open a level; a
/// shared collection makes xUnit run them one after another.
/// </summary>
[Collection("Run state")]
public class GamePlaySceneTests
{
    /// <summary>
    /// The prefs callback fills the store before the host is created, so the game starts with those
    /// values in place. A null testing value leaves the game to choose its level, while (mode,
    /// level) forces one. The caller disposes the host.
    /// </summary>
    private static (GameHost Host, MemoryLogSink Log, MemoryPreferenceStore Prefs) Start((int, int)? testing, Action<MemoryPreferenceStore>? prefs = null)
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var store = new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.GetTempPath()),
            Log = log,
            Preferences = store,
            Seed = 3,
            Testing = testing,
            CatchHookExceptions = false,
        });
        // These tests are about the level: house ads never fill, so none holds the game behind it.
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        host.Start(GameScenes.GamePlay);
        return (host, sink, store);
    }

    [Fact]
    public void The_first_hunt_plays_its_opening_cutscene_then_shows_the_objective_on_the_hud()
    {
        var (host, log, _) = Start(testing: null);
        using var _ = host;
        // Two steps are enough for the level to exist but not for its opening to end, so
        // gameStarted must still be false. The 6.2 seconds that follow carry it past the cutscene.
        host.Step(2, 0.02f);
        var gm = GameManager.instance!;
        Assert.Equal(0, gm.currentLevel);
        Assert.False(gm.gameStarted);
        host.StepSeconds(6.2f, 0.02f);
        Assert.True(gm.gameStarted);
        Assert.Equal("Hunt Rabbit", gm.infoText!.Text);
        Assert.Equal("1", gm.totallText!.Text);
        Assert.True(gm.player!.ActiveInHierarchy);
        // Placed at the spawn point, and already flying on from it.
        Assert.InRange(Vector3.Distance(gm.CurrentMission!.playerSpawnPoint!.Position, gm.player.Transform.Position), 0f, 3f);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 1)]
    [InlineData(1, 15)]
    public void A_development_override_starts_that_level_of_that_mode(int mode, int level)
    {
        var (host, log, _) = Start(testing: (mode, level));
        using var _ = host;
        host.StepSeconds(8f, 0.02f);
        var gm = GameManager.instance!;
        // The override counts levels from 1 and currentLevel from 0, so (1, 15) must give
        // currentLevel 14.
        Assert.Equal(level - 1, gm.currentLevel);
        Assert.Equal(mode, gm.modeNo);
        Assert.True(gm.gameStarted);
        // The time bar belongs to mode 1 alone and must be hidden in mode 0.
        Assert.Equal(mode == 1, gm.timeBar!.ActiveSelf);
        Assert.True(gm.CurrentMission!.objectives[0].GameObject.ActiveSelf);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Every_ring_chain_and_feed_objective_has_what_it_counts_inside_it()
    {
        var (host, _, _) = Start(testing: (0, 1));
        using var _ = host;
        var gm = GameManager.instance!;
        // Both modes' missions are read from one load, so the override in Start does not limit
        // what is covered.
        foreach (var mission in gm.levels.Concat(gm.levelsMod2))
        {
            Assert.NotNull(mission);
            foreach (var objective in mission!.objectives)
            {
                switch (objective.type)
                {
                    case ObjectiveType.checkpoint:
                        // An objective that asks for more rings than it holds could not be
                        // finished, so the two counts must agree exactly.
                        Assert.Equal(objective.totalCheckPoint, objective.Checkpoints.Length);
                        Assert.All(objective.Checkpoints, r => Assert.True(r.Transform.IsChildOf(objective.Transform)));
                        break;
                    case ObjectiveType.feed:
                        Assert.NotNull(objective.arrowTarget);
                        Assert.True(objective.arrowTarget!.Transform.IsChildOf(objective.Transform));
                        break;
                    case ObjectiveType.kill:
                        // Inactive prey is included, so the result does not depend on which
                        // mission is running. Surplus animals are fine; too few of the wanted kind
                        // would make the goal unreachable.
                        var prey = new List<Enemy>();
                        objective.GameObject.GetComponentsInChildren(prey, includeInactive: true);
                        Assert.True(prey.Count(p => p.animal == objective.animalToKill) >= objective.totalKill);
                        break;
                }
            }
        }
    }

    [Fact]
    public void Every_fish_of_every_level_starts_in_water_deep_enough_to_swim()
    {
        var (host, _, _) = Start(testing: (0, 1));
        using var _ = host;
        var gm = GameManager.instance!;
        var grid = gm.GameObject.Scene.GetService<Talon.Engine.Rendering.RenderEnvironment>().Ground!;
        var fish = 0;
        foreach (var mission in gm.levels.Concat(gm.levelsMod2))
        {
            var prey = new List<Enemy>();
            mission!.GameObject.GetComponentsInChildren(prey, includeInactive: true);
            // Fish are picked by kind from all prey, whether or not a mission asks for them.
            foreach (var p in prey.Where(p => p.animal is AnimalType.brownFish or AnimalType.blobFish))
            {
                fish++;
                var at = p.Transform.Position;
                // The ground under the fish must lie more than 1 unit below the water level, which
                // is a test of depth at that spot and not of the fish's own height.
                Assert.True(grid.Sample(at.X, at.Z) < Talon.Game.Art.WorldArt.WaterLevel - 1f, $"{mission.GameObject.Name}: a fish on the bank at {at}");
                Assert.NotNull(p.GetComponent<Talon.Game.Eagle.StayInWater>());
            }
        }

        // Guards against a pass with no fish found, which would leave the loop's checks unrun.
        Assert.True(fish > 20);
    }

    [Fact]
    public void Every_load_of_the_level_stands_on_a_ground_of_its_own_made_ahead()
    {
        var (host, log, _) = Start(testing: (0, 2));
        using var _ = host;
        // Keeps the world of each earlier load, so a later load that reuses any of them is caught,
        // not just one that reuses the last.
        var worlds = new List<PhysicsWorld>();
        for (var load = 0; load < 3; load++)
        {
            if (load == 1)
            {
                // Home first, then the level again; the third load is a restart from the level itself.
                GoTo(host, GameScenes.MainMenu);
            }

            if (load > 0)
            {
                GoTo(host, GameScenes.GamePlay);
            }

            Assert.Equal(GameScenes.GamePlay, host.Scenes.ActiveSceneName);
            var world = host.Scenes.ActiveScene.GetService<PhysicsWorld>();
            Assert.DoesNotContain(world, worlds);
            worlds.Add(world);
            host.Step(2, 0.02f);
            // After two steps no prepared ground may be left waiting. The ray then proves the
            // ground is really in this world: it starts 300 units above the spawn point, points
            // straight down, and must meet the terrain on the Ground layer.
            Assert.False(world.HasUnclaimedGround);
            var nest = GameManager.instance!.CurrentMission!.playerSpawnPoint!.Position;
            Assert.True(world.Raycast(nest + new Vector3(0f, 300f, 0f), -Vector3.UnitY, out var hit, 1000f, LayerMask.GetMask("Ground")));
            Assert.Equal("Terrain", hit.Collider!.GameObject.Name);
        }

        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Steps until no background load remains, for at most 600 further steps, which is 12 seconds
    /// of game time. The name check catches a load that ran out of steps. When the target is
    /// already the active scene the name proves nothing, so the caller compares physics worlds as
    /// well.
    /// </summary>
    private static void GoTo(GameHost host, string scene)
    {
        host.Scenes.LoadSceneAsync(scene);
        host.Step(1, 0.02f);
        for (var i = 0; i < 600 && host.Scenes.BackgroundLoad != null; i++)
        {
            host.Step(1, 0.02f);
        }

        Assert.Equal(scene, host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_touch_steering_stick_shows_in_flight_only_when_the_player_turns_it_on()
    {
        var (host, _, _) = Start(testing: (0, 2));
        using var _ = host;
        host.StepSeconds(8f, 0.02f);
        var pad = GameManager.instance!.player!.GetComponent<Talon.Game.Eagle.HarpyEagleCharacterScript>()!.trackPadPanel!;
        var stick = pad.Transform.Find("Stick")!.GameObject;
        // The panel itself is on from the start and only its Stick child is off, so steering by
        // touch does not depend on the stick being drawn.
        Assert.True(pad.ActiveInHierarchy);
        Assert.False(stick.ActiveSelf);

        // The setting is changed in mid-flight and must show after one step, without reloading the
        // level.
        host.GetService<Talon.Game.Settings.SettingsSystem>()!.Settings.TouchStick = true;
        host.Step(1, 0.02f);
        Assert.True(stick.ActiveInHierarchy);
    }
}
