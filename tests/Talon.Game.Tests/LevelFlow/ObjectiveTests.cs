/*
 * Drives objectives through a small fixture level and checks what the player would see: the HUD
 * labels, the arrow, and which objective is active. Each test passes `Create` a callback that
 * builds missions and assigns them to `gm.levels`, then steps the fixture so that the first
 * objective starts before anything is read. Progress is then made by direct calls such as `Death`,
 * `interact` or `ObjectiveComplete`, and `currentObjective` shows whether the mission moved on. A
 * `Trigger` objective often follows the one under test, to give the mission somewhere to go. The
 * last test uses the fixture only to step a separate pair of bars.
 */
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;
using static Talon.Game.Tests.LevelFlow.LevelFixture;

namespace Talon.Game.Tests.LevelFlow;

[Collection("Run state")]
public class ObjectiveTests
{
    /// <summary>
    /// Makes a bare object with an `Enemy` of the given kind under the given parent. The tests pass
    /// the objective's own transform as parent.
    /// </summary>
    private static GameObject Prey(Scene scene, Transform parent, AnimalType kind)
    {
        var prey = scene.CreateObject(kind.ToString(), parent);
        prey.AddComponent<Enemy>().animal = kind;
        return prey;
    }

    [Fact]
    public void Three_goats_complete_a_goat_hunt_and_a_rabbit_counts_for_nothing()
    {
        // Filled inside the build callback, so these are empty or null until `Create` has run it.
        var goats = new List<Enemy>();
        Enemy rabbit = null!;
        using var f = Create(0, (scene, gm) =>
        {
            var m = Mission(scene, "m", 0f, o =>
            {
                o.type = ObjectiveType.kill;
                o.animalToKill = AnimalType.goat;
                o.totalKill = 3;
                for (var i = 0; i < 3; i++)
                {
                    goats.Add(Prey(scene, o.Transform, AnimalType.goat).GetComponent<Enemy>()!);
                }

                rabbit = Prey(scene, o.Transform, AnimalType.rabbit).GetComponent<Enemy>()!;
            }, Trigger);
            gm.levels = [m];
        });
        f.Step(2);
        Assert.Equal(("Hunt Goat", "3", "0"), (f.Info.Text, f.Totall.Text, f.ToBe.Text));
        // The rabbit dies first, while the count is still 0, so a wrongly counted kill would show
        // at once as "1".
        rabbit.Death();
        Assert.Equal("0", f.ToBe.Text);
        // The label is recorded after each death, which shows that it climbs by one per goat and
        // does not merely end at 3.
        var seen = new List<string>();
        foreach (var goat in goats)
        {
            goat.Death();
            seen.Add(f.ToBe.Text);
        }

        Assert.Equal(["1", "2", "3"], seen);
        var mission = f.Gm.levels[0]!;
        // Completion has three visible effects: the finished objective is flagged and hidden, the
        // next one is shown, and the index goes from 0 to 1.
        Assert.True(mission.objectives[0].isCompleted);
        Assert.False(mission.objectives[0].GameObject.ActiveSelf);
        Assert.True(mission.objectives[1].GameObject.ActiveSelf);
        Assert.Equal(1, f.Gm.currentObjective);
    }

    [Fact]
    public void A_hunt_of_a_kind_without_a_text_leaves_the_labels_as_they_were()
    {
        using var f = Create(0, (scene, gm) => gm.levels =
        [
            Mission(scene, "m", 0f, o => o.type = ObjectiveType.Trigger, o =>
            {
                o.type = ObjectiveType.kill;
                o.animalToKill = AnimalType.cheetah;
                o.totalKill = 2;
            }),
        ]);
        f.Step();
        // Marker values are written after the first objective has started and before the hunt
        // begins. Anything the cheetah hunt wrote to a label would replace them.
        f.Info.Text = "Before";
        f.ToBe.Text = "7";
        f.Totall.Text = "9";
        f.Gm.levels[0]!.objectives[0].ObjectiveComplete();
        Assert.Equal(("Before", "7", "9"), (f.Info.Text, f.ToBe.Text, f.Totall.Text));
    }

    [Fact]
    public void A_chain_of_four_rings_shows_one_ring_at_a_time_moves_the_arrow_and_hides_it_at_the_end()
    {
        var rings = new List<GameObject>();
        using var f = Create(0, (scene, gm) => gm.levels =
        [
            Mission(scene, "m", 0f, o =>
            {
                o.type = ObjectiveType.checkpoint;
                o.totalCheckPoint = 4;
                for (var i = 0; i < 4; i++)
                {
                    var ring = scene.CreateObject("ring" + i, o.Transform);
                    ring.Tag = "checkpoint";
                    ring.AddComponent<Checkpoint>();
                    rings.Add(ring);
                }

                // The array order is the order in which the rings must be taken; the loop below
                // relies on it.
                o.Checkpoints = rings.ToArray();
            }, Trigger),
        ]);
        f.Step();
        Assert.Equal(("CheckPoints", "4", "0"), (f.Info.Text, f.Totall.Text, f.ToBe.Text));
        for (var i = 0; i < 4; i++)
        {
            // Compares the active state of all four rings with the expected pattern. With i = 1
            // that is false, true, false, false, so a ring left on or shown early fails.
            Assert.Equal(Enumerable.Range(0, 4).Select(r => r == i).ToArray(), rings.Select(r => r.ActiveSelf).ToArray());
            Assert.Same(rings[i], f.Arrow.target);
            // Taking the ring is what shows the next one and moves the arrow, so the checks above
            // must come before this call in each pass.
            rings[i].GetComponent<Checkpoint>()!.interact();
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), f.ToBe.Text);
        }

        // After the fourth ring no target remains, so the arrow object itself must be hidden, not
        // just left pointing at the last ring.
        Assert.All(rings, r => Assert.False(r.ActiveSelf));
        Assert.False(f.Arrow.GameObject.ActiveSelf);
        Assert.Equal(1, f.Gm.currentObjective);
    }

    [Fact]
    public void A_cutscene_objective_completes_after_its_duration_or_earlier_but_never_twice()
    {
        using (var f = Create(0, (scene, gm) =>
        {
            var m = Mission(scene, "m", 0f, o => o.type = ObjectiveType.Cutscene, Trigger, Trigger);
            // The player is attached to the objective by hand here; its duration of 1.0 is what
            // the step count below measures.
            m.objectives[0].director = Cutscene(scene, m, 1.0).GetComponent<Talon.Engine.Cinematics.CutscenePlayer>();
            gm.levels = [m];
        }))
        {
            f.Step();
            // One step has already run, and the cutscene objective must give way exactly 50 steps
            // later. An exact count catches an early end as well as a late one.
            Assert.Equal(50, f.StepUntil(() => f.Gm.currentObjective == 1));
            Assert.False(f.Gm.gameplayPanel!.ActiveSelf);
        }

        using (var f = Create(0, (scene, gm) =>
        {
            var m = Mission(scene, "m", 0f, o => o.type = ObjectiveType.Cutscene, Trigger, Trigger);
            m.objectives[0].director = Cutscene(scene, m, 1.0).GetComponent<Talon.Engine.Cinematics.CutscenePlayer>();
            gm.levels = [m];
        }))
        {
            f.Step(10);
            // Ends the objective after 10 steps, well before the cutscene would run out.
            f.Gm.levels[0]!.objectives[0].ObjectiveComplete();
            Assert.Equal(1, f.Gm.currentObjective);
            // A further 100 steps pass the point where the cutscene would have ended by itself.
            // The second `Trigger` leaves room for a wrong second advance, so it would not be
            // hidden by the end of the mission.
            f.Step(100);
            Assert.Equal(1, f.Gm.currentObjective);
            // The log catches what the index alone could miss: objective 1 being started twice.
            Assert.Equal(1, f.Log.Count("Current Objective No.1"));
        }
    }

    [Fact]
    public void Feeding_once_completes_a_feed_objective_of_one_and_the_last_objective_completes_the_level_before_it_hides()
    {
        GameObject nest = null!;
        // Set from inside the completion event, because the order of events can't be told from the
        // state left afterwards.
        var levelCompleteWhileActive = false;
        using var f = Create(0, (scene, gm) => gm.levels =
        [
            Mission(scene, "m", 0f, o =>
            {
                o.type = ObjectiveType.feed;
                o.totalDrop = 1;
                nest = scene.CreateObject("nest", o.Transform);
                nest.Tag = "drop";
                nest.AddComponent<Drop>();
                o.arrowTarget = nest;
            }),
        ]);
        f.Step();
        var objective = f.Gm.levels[0]!.objectives[0];
        Assert.Equal(("Feed Eaglets", "1", "0"), (f.Info.Text, f.Totall.Text, f.ToBe.Text));
        Assert.Same(nest, f.Arrow.target);
        Assert.True(f.Health.arrowlocation);
        // The listener samples both facts at the moment the event fires: the level already counts
        // as complete and the objective is still active. Checking only after `interact` would find
        // the objective hidden.
        objective.OnObjectiveComplete.AddListener(() => levelCompleteWhileActive = f.Gm.levelComp && objective.GameObject.ActiveSelf);
        nest.GetComponent<Drop>()!.interact();
        Assert.Equal("1", f.ToBe.Text);
        Assert.True(levelCompleteWhileActive);
        Assert.False(objective.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_objective_after_a_feed_objective_clears_the_arrow_request()
    {
        using var f = Create(0, (scene, gm) => gm.levels =
        [
            Mission(scene, "m", 0f, o =>
            {
                o.type = ObjectiveType.feed;
                o.totalDrop = 1;
            }, o =>
            {
                o.type = ObjectiveType.checkpoint;
                o.totalCheckPoint = 1;
                o.Checkpoints = [scene.CreateObject("ring", o.Transform)];
            }),
        ]);
        f.Step();
        // The request must be on first, or the final check would pass without anything having been
        // cleared.
        Assert.True(f.Health.arrowlocation);
        // One drop meets the total of 1, so this call completes the feed objective and starts the
        // checkpoint objective, which must withdraw the request.
        f.Gm.levels[0]!.objectives[0].DropPointobj();
        Assert.False(f.Health.arrowlocation);
    }

    [Fact]
    public void Hunger_refills_up_to_the_bar_maximum_and_health_moves_smoothly()
    {
        Bars bars = null!;
        using var f = Create(0, (scene, gm) =>
        {
            var hud = scene.CreateObject("hud");
            bars = hud.AddComponent<Bars>();
            bars.slider = scene.CreateObject("health", hud.Transform).AddComponent<Slider>();
            bars.hungerSlider = scene.CreateObject("hunger", hud.Transform).AddComponent<Slider>();
            gm.levels = [Mission(scene, "m", 0f, Trigger)];
        });
        bars.HungerSetter(100);
        bars.hungerSlider!.Value = 80;
        // 80 + 50 would be 130, so the result must stop at the maximum of 100.
        bars.HungerValue(50);
        Assert.Equal(100f, bars.hungerSlider.Value);

        bars.SetMaxHealth(100);
        bars.SetHealth(60);
        // `SetHealth` only sets where the bar is heading. The slider still reads 100 until the
        // fixture is stepped.
        Assert.Equal(100f, bars.slider!.Value);
        f.Step(12);
        // Both ends are excluded: after 12 steps the bar must have left 100 and not yet have
        // reached 60.
        Assert.InRange(bars.slider.Value, 60.01f, 99.99f);
        // The target changes while the bar is still moving, and the bar must settle on the newer
        // value, 30, to three decimals.
        bars.SetHealth(30);
        f.Step(30);
        Assert.Equal(30f, bars.slider.Value, 3);
    }
}
