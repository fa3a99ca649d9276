/*
 * Plays whole levels without flying: Start brings a level past its opening, then the test finishes
 * each objective in turn by calling Death on prey, or interact on the nest or a ring. Between
 * reports the host is stepped, because the next objective becomes active and the arrow turns to
 * its new target as the game runs. PreyOf and StepUntil supply the prey to report and the wait for
 * an objective. The counts on Objective and the progress on GameManager are then compared after
 * each report.
 */
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.Scenes;

/// <summary>
/// Levels played through the real gameplay scene by the reports the eagle would make (prey eaten, prey delivered,
/// rings flown), so each objective's binding, the level's completion and the arrow are what a player would get.
/// </summary>
[Collection("Run state")]
public class RingChainTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Steps 12 seconds to get past the opening and checks that play has begun, so callers can
    /// report at once. Mode and level go in as the development override, with levels counted from
    /// 1. The caller disposes the host.
    /// </summary>
    private static GameHost Start(int mode, int level)
    {
        var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.GetTempPath()),
            Log = new DebugLog(),
            Preferences = new MemoryPreferenceStore(),
            Seed = 5,
            Testing = (mode, level),
            CatchHookExceptions = false,
        });
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        host.Start(GameScenes.GamePlay);
        host.StepSeconds(12f, Dt);
        Assert.True(GameManager.instance!.gameStarted);
        return host;
    }

    // The hunt-then-chain levels that used to finish after one ring, and the levels with two chains or a chain first.
    [Theory]
    [InlineData(0, 7)]
    [InlineData(0, 15)]
    [InlineData(1, 11)]
    [InlineData(1, 13)]
    [InlineData(0, 4)]
    [InlineData(1, 14)]
    [InlineData(1, 15)]
    public void A_level_needs_every_ring_of_every_chain_with_the_arrow_on_the_next_ring(int mode, int level)
    {
        using var host = Start(mode, level);
        var gm = GameManager.instance!;
        var mission = gm.CurrentMission!;
        for (var i = 0; i < mission.objectives.Length; i++)
        {
            var objective = mission.objectives[i];
            // Both conditions are needed: the objective's objects must be switched on and the
            // manager must count it as current, since reports to an objective not in play are
            // ignored.
            Assert.True(StepUntil(host, () => objective.GameObject.ActiveInHierarchy && gm.currentObjective == i), $"objective {i + 1} never became active");
            host.Step(2, Dt);
            switch (objective.type)
            {
                case ObjectiveType.kill:
                    // Exactly as many animals die as the objective asks for, so one lost report
                    // would leave it unfinished. PreyOf returns a list of its own, so deaths
                    // during the loop do not disturb it.
                    foreach (var prey in PreyOf(objective).Where(p => p.animal == objective.animalToKill).Take(objective.totalKill))
                    {
                        prey.Death();
                    }

                    break;
                case ObjectiveType.feed:
                    // The arrow's target in a feeding objective is the nest itself, so its Drop
                    // takes the deliveries.
                    var nest = objective.arrowTarget!.GetComponent<Drop>()!;
                    for (var d = 0; d < objective.totalDrop; d++)
                    {
                        nest.interact();
                    }

                    break;
                case ObjectiveType.checkpoint:
                    for (var r = 0; r < objective.Checkpoints.Length; r++)
                    {
                        var ring = objective.Checkpoints[r];
                        // One step lets the arrow and the next ring catch up with the ring just
                        // flown.
                        host.Step(1, Dt);
                        Assert.True(ring.ActiveInHierarchy);
                        // Rings show one at a time, so a player cannot take a later one first.
                        Assert.Equal(1, objective.Checkpoints.Count(c => c.ActiveSelf));
                        Assert.Same(ring, gm.playerArrow!.target);
                        Assert.True(gm.playerArrow.Pointing, $"no arrow to ring {r + 1} of objective {i + 1}");
                        ring.GetComponent<Checkpoint>()!.interact();
                        Assert.Equal(r + 1, objective.CheckPointCollected);
                        var chainDone = r + 1 == objective.Checkpoints.Length;
                        // With two objectives and a chain of five rings in second place, levelComp
                        // must stay false after rings 1 to 4 and turn true at ring 5, when r + 1
                        // is 5 and i + 1 is 2.
                        Assert.True(gm.levelComp == (chainDone && i + 1 == mission.objectives.Length), $"complete after ring {r + 1} of {objective.Checkpoints.Length}");
                        // The index moves on at the last ring even when no objective follows, so
                        // at the end of a level it equals the number of objectives.
                        Assert.Equal(chainDone ? i + 1 : i, gm.currentObjective);
                    }

                    break;
            }

            Assert.True(objective.Reached, $"objective {i + 1} did not reach its count");
            Assert.Equal(i + 1 == mission.objectives.Length, gm.levelComp);
            // Work on one objective must not leak into a later one, or that one would begin partly
            // done.
            foreach (var later in mission.objectives.Skip(i + 1))
            {
                Assert.Equal(0, later.Killed + later.dropped + later.CheckPointCollected);
            }
        }

        Assert.True(gm.levelComp);
    }

    [Fact]
    public void A_report_to_an_objective_not_in_play_changes_nothing()
    {
        // Level 7: a crane hunt, then a chain of rings.
        using var host = Start(0, 7);
        var gm = GameManager.instance!;
        var hunt = gm.CurrentMission!.objectives[0];
        var chain = gm.CurrentMission.objectives[1];
        // All three kinds of report go to the second objective while the first is still in play,
        // and none may be counted.
        chain.checkpointObj();
        chain.DropPointobj();
        chain.CheckObjectiveCompleteKilling(chain.animalToKill);
        Assert.Equal(0, chain.CheckPointCollected + chain.dropped + chain.Killed);

        // Completing an objective out of turn does not move the level on, and the finished hunt takes no more.
        chain.ObjectiveComplete();
        Assert.Equal(0, gm.currentObjective);
        Assert.False(gm.levelComp);
        foreach (var prey in PreyOf(hunt).Where(p => p.animal == hunt.animalToKill).Take(hunt.totalKill))
        {
            prey.Death();
        }

        host.Step(2, Dt);
        Assert.Equal(1, gm.currentObjective);
        // One more kill reported to the finished hunt must neither raise its count past the total
        // nor push the level on a second time.
        hunt.CheckObjectiveCompleteKilling(hunt.animalToKill);
        Assert.Equal(hunt.totalKill, hunt.Killed);
        Assert.Equal(1, gm.currentObjective);
        Assert.False(gm.levelComp);
    }

    /// <summary>
    /// Only active animals are returned, so the objective must already be in play; before that the
    /// list may be empty.
    /// </summary>
    private static List<Enemy> PreyOf(Objective objective)
    {
        var prey = new List<Enemy>();
        objective.GameObject.GetComponentsInChildren(prey, includeInactive: false);
        return prey;
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no time. It gives up
    /// after 200 steps, or 4 seconds, and the final test tells success from running out.
    /// </summary>
    private static bool StepUntil(GameHost host, Func<bool> condition)
    {
        for (var i = 0; i < 200 && !condition(); i++)
        {
            host.Step(1, Dt);
        }

        return condition();
    }
}
