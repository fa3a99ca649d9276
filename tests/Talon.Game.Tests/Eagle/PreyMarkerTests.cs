/*
 * Checks the marker over the prey: its state, icon, text line and the count of its catch-ready
 * cue. Hunt gives an airborne eagle and a goat without AI, Hover freezes the eagle at a chosen
 * spot, and a few steps let the marker catch up before it is read. The second test is one long
 * sequence in which the cue count carries over from stage to stage, so its stages can't be
 * reordered.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;
using Talon.Game.Art;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Xunit;

namespace Talon.Game.Tests.Eagle;

[Collection("Run state")]
public sealed class PreyMarkerTests
{
    /// <summary>
    /// The goat stands at (0, 0, 2.5), so this is 2.5 m behind it and 2.2 m up; the other spot is
    /// 6.5 m behind at the same height.
    /// </summary>
    private static readonly Vector3 InReach = new(0f, 2.2f, 0f);
    private static readonly Vector3 OutOfReach = new(0f, 2.2f, -4f);

    private static (EagleFixture F, GameObject Goat) Hunt()
    {
        GameObject goat = null!;
        // Starts 32.5 m short of the goat, so the take-off doesn't happen within reach of it.
        var f = EagleFixture.Create(new Vector3(0f, 2f, -30f),
            (scene, _) => goat = EagleFixture.Prey(scene, AnimalType.goat, new Vector3(0f, 0f, 2.5f), ai: false));
        f.FlyUp();
        f.Health.notDecreasing = true;
        return (f, goat);
    }

    /// <summary>
    /// Clears climb, both forward speeds and the body's velocity along with the placement; motion
    /// left over from before would carry the eagle away from the spot.
    /// </summary>
    private static void Hover(EagleFixture f, Vector3 at)
    {
        f.Eagle.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        f.Character.upDown = 0f;
        f.Character.forwardSpeed = f.Character.meanForwardSpeed = 0f;
        f.Character.Body!.Velocity = Vector3.Zero;
    }

    private static PreyMarker Marker(EagleFixture f) => f.Host.FindObjectOfType<PreyMarker>()!;

    // The last column: what the line under the marker says when the controls show it (null: the strike prompt).
    public static TheoryData<string, PreyMarkerState, string, string?> States => new()
    {
        { "out of reach", PreyMarkerState.Seen, "MarkerBrackets", null },
        { "in reach", PreyMarkerState.Catchable, "MarkerReticle", null },
        { "striking", PreyMarkerState.Striking, "MarkerTalons", "Talons out!" },
        { "talons full", PreyMarkerState.Seen, "MarkerBrackets", "Talons full" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_hunting_state_has_its_own_shape_over_the_prey(string situation, PreyMarkerState expected, string sprite, string? note)
    {
        var (f, goat) = Hunt();
        using var _ = f;
        // Three of the four situations hover in reach, so what sets them apart is the full grip or
        // the strike key, not the distance.
        Hover(f, situation == "out of reach" ? OutOfReach : InReach);
        if (situation == "talons full")
        {
            // Sets the flag directly, with no catch made, so the goat stays free and can still be
            // the target.
            f.Health.picked = true;
        }

        f.Step(6);
        if (situation == "striking")
        {
            // Down for one step and up for the next makes a single press. The state is read right
            // after it, while the strike is still running.
            f.Input.SetKey(Key.F, true);
            f.Step();
            f.Input.SetKey(Key.F, false);
            f.Step();
        }

        var marker = Marker(f);
        Assert.Equal(expected, marker.State);
        Assert.Same(goat, marker.Target);
        Assert.True(marker.root!.GameObject.ActiveSelf);
        var shown = new[] { marker.seenIcon!, marker.catchIcon!, marker.strikeIcon! }.Where(i => i.GameObject.ActiveSelf).ToArray();
        var icon = Assert.Single(shown);
        Assert.Equal(sprite, icon.Sprite!.Name);
        // A strike counts one as well, because the cue already played when the goat came into
        // reach during the steps before the key.
        Assert.Equal(expected == PreyMarkerState.Seen ? 0 : 1, marker.CueCount);
        // The hint and the status text share the line and exclude each other: a null note means
        // the hint shows.
        Assert.Equal(note == null, marker.hint!.GameObject.ActiveSelf);
        Assert.Equal(note != null, marker.status!.GameObject.ActiveSelf);
        if (note != null)
        {
            Assert.Equal(note, marker.status.Text);
        }
    }

    [Fact]
    public void The_catch_ready_cue_plays_once_per_chance_to_catch()
    {
        var (f, goat) = Hunt();
        using var _ = f;
        var marker = Marker(f);
        Hover(f, OutOfReach);
        f.Step(10);
        Assert.Equal(PreyMarkerState.Seen, marker.State);
        Assert.Equal(0, marker.CueCount);

        Hover(f, InReach);
        f.Step(3);
        Assert.Equal(PreyMarkerState.Catchable, marker.State);
        Assert.Equal(1, marker.CueCount);
        Assert.True(marker.pulse!.GameObject.ActiveSelf);
        // Staying in reach for long must not repeat the cue.
        f.Step(60);
        Assert.Equal(1, marker.CueCount);

        // A prey at the edge of reach for a moment is the same chance, not a new one.
        Hover(f, OutOfReach);
        f.Step(3);
        Hover(f, InReach);
        f.Step(3);
        Assert.Equal(1, marker.CueCount);

        // Gone for a while, then back: a new chance, a new cue.
        Hover(f, OutOfReach);
        f.Step(40);
        Hover(f, InReach);
        f.Step(3);
        Assert.Equal(2, marker.CueCount);

        // The strike belongs to the chance it was launched in; the catch ends it, and a full grip offers none.
        f.Character.forwardSpeed = f.Character.meanForwardSpeed = 3f;
        f.Input.SetKey(Key.F, true);
        f.Step();
        f.Input.SetKey(Key.F, false);
        f.Step();
        Assert.Equal(PreyMarkerState.Striking, marker.State);
        f.StepUntil(() => f.Health.picked, 100);
        Assert.Same(goat, f.Health.PickedObj);
        f.StepSeconds(2f);
        // The same offset from the eagle as the goat had from InReach, 2.2 m down and 2.5 m ahead,
        // so distance alone would make this one catchable.
        EagleFixture.Prey(goat.Scene, AnimalType.goat, f.Eagle.Transform.Position + new Vector3(0f, -2.2f, 2.5f), ai: false);
        Hover(f, f.Eagle.Transform.Position);
        f.Step(10);
        Assert.NotEqual(PreyMarkerState.Catchable, marker.State);
        Assert.Equal(2, marker.CueCount);
    }
}
