using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Rendering;
using Talon.Game.Art;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;
using static Talon.Game.Animation.Poses;

namespace Talon.Game.Animation;

/// <summary>The prey's idle, walk, run and graze clips for each body plan, and each kind's death clip.</summary>
internal static class PreyClips
{
    // How deep a dead fish floats: its middle this many half-heights of its body under the surface.
    private const float FishUnderwater = 0.35f;

    /// <summary>The idle, walk, run and graze clips of a body plan, the same for every kind of it.</summary>
    public static (AnimationClip Idle, AnimationClip Walk, AnimationClip Run, AnimationClip Graze) For(PreyBodyPlan plan) =>
        plan switch
        {
            PreyBodyPlan.FourLegged => (QuadIdle(), QuadGait("Walk", 1f, 22f, 0.02f), QuadGait("Run", 0.45f, 42f, 0.07f), QuadGraze()),
            PreyBodyPlan.TwoLeggedBird => (BirdIdle(false), BirdWalk("Walk", 0.7f, 28f), BirdWalk("Run", 0.35f, 45f), BirdPeck()),
            PreyBodyPlan.FlyingBird => (BirdIdle(true), BirdWalk("Walk", 0.8f, 20f), BirdFly(), BirdPeck()),
            _ => (FishSwim("Idle", 2f, 8f), FishSwim("Walk", 1f, 18f), FishSwim("Run", 0.45f, 30f), FishNibble()),
        };

    /// <summary>
    /// The death clip of one kind, fitted to its model: land animals end on their side on the ground their root
    /// stands on, fish belly up at the surface.
    /// </summary>
    public static AnimationClip Death(AnimalType kind)
    {
        var row = PreyKinds.Of(kind);
        var parts = PreyModels.Parts(kind);
        return row.Clips switch
        {
            PreyBodyPlan.FourLegged => QuadDeath(parts),
            PreyBodyPlan.TwoLeggedBird => BirdDeath(parts, flying: false),
            PreyBodyPlan.FlyingBird => BirdDeath(parts, flying: true),
            _ => FishDeath(parts),
        };
    }

    private static AnimationClip QuadIdle()
    {
        var c = new AnimationClip("Idle", 3f, loop: true);
        Swing(c, "Body", E(0f, 0f, 0f), E(0.8f, 0f, 0f), bob: new Vector3(0f, 0.005f, 0f));
        Path(c, "Head", (0f, E(0f, 0f, 0f)), (1f, E(-5f, -20f, 0f)), (2f, E(0f, 15f, 0f)));
        Swing(c, "Tail", E(10f, 0f, 0f), E(0f, 15f, 0f), cycles: 2);
        return c;
    }

    /// <summary>A diagonal gait: front-left with back-right, front-right with back-left.</summary>
    private static AnimationClip QuadGait(string name, float length, float swing, float bounce)
    {
        var c = new AnimationClip(name, length, loop: true);
        Swing(c, "LegFL", E(0f, 0f, 0f), E(swing, 0f, 0f));
        Swing(c, "LegBR", E(0f, 0f, 0f), E(swing, 0f, 0f));
        Swing(c, "LegFR", E(0f, 0f, 0f), E(swing, 0f, 0f), phase: 0.5f);
        Swing(c, "LegBL", E(0f, 0f, 0f), E(swing, 0f, 0f), phase: 0.5f);
        Swing(c, "Body", E(0f, 0f, 0f), E(swing * 0.1f, 0f, 0f), phase: 0.25f, cycles: 2, bob: new Vector3(0f, bounce, 0f));
        Swing(c, "Head", E(-5f, 0f, 0f), E(swing * 0.15f, 0f, 0f), phase: 0.5f, cycles: 2);
        Swing(c, "Tail", E(-10f, 0f, 0f), E(0f, swing * 0.4f, 0f));
        return c;
    }

    private static AnimationClip QuadGraze()
    {
        var c = new AnimationClip("Graze", 2.5f, loop: true);
        Path(c, "Head", (0f, E(55f, 0f, 0f)), (0.6f, E(62f, 8f, 0f)), (1.2f, E(55f, 0f, 0f)), (1.9f, E(62f, -8f, 0f)));
        Hold(c, "Body", E(6f, 0f, 0f));
        Hold(c, "LegFL", E(-8f, 0f, 0f));
        Hold(c, "LegFR", E(-8f, 0f, 0f));
        Swing(c, "Tail", E(5f, 0f, 0f), E(0f, 20f, 0f), cycles: 3);
        return c;
    }

    // Falling onto the left side: the body rolls over, the head falls back, the legs go stiff.
    private static AnimationClip QuadDeath(List<(string Name, Vector3 Pivot, Mesh Mesh)> parts)
    {
        var c = new AnimationClip("Death", 0.9f, loop: false);
        var fall = new DeathPose(parts, [(0f, E(0f, 0f, 0f)), (0.5f, E(0f, 0f, 60f)), (0.9f, E(0f, 0f, 88f))]);
        fall.Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.9f, E(20f, 0f, 4f)));
        foreach (var leg in new[] { "LegFL", "LegFR", "LegBL", "LegBR" })
        {
            fall.Path(c, leg, (0f, E(0f, 0f, 0f)), (0.9f, E(leg.Contains('F') ? -25f : 25f, 0f, 0f)));
        }

        fall.Path(c, "Tail", (0f, E(20f, 0f, 0f)));
        fall.KeyBody(c);
        return c;
    }

    private static AnimationClip BirdIdle(bool perching)
    {
        var c = new AnimationClip("Idle", 2.2f, loop: true);
        Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.5f, E(0f, -40f, 0f)), (0.55f, E(0f, -40f, 0f)), (1.2f, E(0f, 35f, 0f)), (1.8f, E(-5f, 0f, 0f)));
        Swing(c, "Body", E(perching ? -5f : 0f, 0f, 0f), E(1f, 0f, 0f), bob: new Vector3(0f, 0.004f, 0f));
        Swing(c, "Tail", E(0f, 0f, 0f), E(5f, 0f, 0f), cycles: 2);
        FoldBirdWings(c);
        return c;
    }

    private static AnimationClip BirdWalk(string name, float length, float swing)
    {
        var c = new AnimationClip(name, length, loop: true);
        Swing(c, "LegL", E(0f, 0f, 0f), E(swing, 0f, 0f));
        Swing(c, "LegR", E(0f, 0f, 0f), E(swing, 0f, 0f), phase: 0.5f);
        Swing(c, "Body", E(0f, 0f, 0f), E(0f, 0f, 4f), bob: new Vector3(0f, 0.02f, 0f));
        // The head pumps forward and back twice a stride, as walking birds do.
        Swing(c, "Head", E(0f, 0f, 0f), E(3f, 0f, 0f), cycles: 2, bob: new Vector3(0f, 0f, 0.04f));
        Swing(c, "Tail", E(0f, 0f, 0f), E(0f, 0f, 6f), phase: 0.25f);
        if (swing > 35f)
        {
            // Running: wings held out for balance.
            Swing(c, "WingL", E(0f, -20f, -25f), E(0f, 0f, -10f), cycles: 2);
            Swing(c, "WingR", E(0f, 20f, 25f), E(0f, 0f, 10f), cycles: 2);
        }
        else
        {
            FoldBirdWings(c);
        }

        return c;
    }

    private static AnimationClip BirdFly()
    {
        var c = new AnimationClip("Run", 0.4f, loop: true);
        Swing(c, "WingL", E(0f, 0f, -5f), E(0f, 0f, -50f));
        Swing(c, "WingR", E(0f, 0f, 5f), E(0f, 0f, 50f));
        Swing(c, "Body", E(-5f, 0f, 0f), E(3f, 0f, 0f), phase: 0.25f, bob: new Vector3(0f, 0.03f, 0f));
        Hold(c, "LegL", E(70f, 0f, 0f));
        Hold(c, "LegR", E(70f, 0f, 0f));
        Hold(c, "Tail", E(-5f, 0f, 0f));
        return c;
    }

    private static AnimationClip BirdPeck()
    {
        var c = new AnimationClip("Graze", 1.4f, loop: true);
        Path(c, "Head", (0f, E(10f, 0f, 0f)), (0.2f, E(70f, 0f, 0f)), (0.35f, E(20f, 0f, 0f)), (0.55f, E(70f, 5f, 0f)), (0.8f, E(10f, 0f, 0f)));
        Path(c, "Body", (0f, E(10f, 0f, 0f)), (0.2f, E(25f, 0f, 0f)), (0.55f, E(25f, 0f, 0f)), (0.8f, E(10f, 0f, 0f)));
        Hold(c, "Tail", E(-15f, 0f, 0f));
        FoldBirdWings(c);
        return c;
    }

    // Falling onto the left side, the head thrown back, the legs stiff; the wing underneath folds against the body
    // (a spread one along its flank), so the bird lies on its side and not propped on a wing.
    private static AnimationClip BirdDeath(List<(string Name, Vector3 Pivot, Mesh Mesh)> parts, bool flying)
    {
        var c = new AnimationClip("Death", 0.8f, loop: false);
        var fall = new DeathPose(parts, [(0f, E(0f, 0f, 0f)), (0.8f, E(0f, 0f, 90f))]);
        fall.Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.8f, E(40f, 0f, 12f)));
        fall.Path(c, "WingL", (0f, E(0f, 0f, 0f)), (0.8f, flying ? E(75f, 0f, 88f) : E(-30f, 0f, 20f)));
        fall.Path(c, "WingR", (0f, E(0f, 0f, 0f)), (0.8f, flying ? E(70f, 0f, -84f) : E(0f, 0f, 20f)));
        fall.Path(c, "LegL", (0f, E(0f, 0f, 0f)), (0.8f, E(-40f, 0f, 0f)));
        fall.Path(c, "LegR", (0f, E(0f, 0f, 0f)), (0.8f, E(-30f, 0f, 0f)));
        fall.KeyBody(c);
        return c;
    }

    private static AnimationClip FishSwim(string name, float length, float sway)
    {
        var c = new AnimationClip(name, length, loop: true);
        Swing(c, "Tail", E(0f, 0f, 0f), E(0f, sway, 0f));
        Swing(c, "Body", E(0f, 0f, 0f), E(0f, -sway * 0.2f, 0f));
        Swing(c, "Head", E(0f, 0f, 0f), E(0f, -sway * 0.15f, 0f), phase: 0.1f);
        Swing(c, "FinL", E(0f, 0f, 20f), E(0f, 0f, 15f), cycles: 2);
        Swing(c, "FinR", E(0f, 0f, -20f), E(0f, 0f, -15f), cycles: 2);
        return c;
    }

    private static AnimationClip FishNibble()
    {
        var c = new AnimationClip("Graze", 1.6f, loop: true);
        Path(c, "Head", (0f, E(10f, 0f, 0f)), (0.3f, E(25f, 0f, 0f)), (0.5f, E(10f, 0f, 0f)), (0.8f, E(25f, 0f, 0f)));
        Hold(c, "Body", E(20f, 0f, 0f));
        Swing(c, "Tail", E(-10f, 0f, 0f), E(0f, 6f, 0f), cycles: 2);
        Swing(c, "FinL", E(0f, 0f, 25f), E(0f, 0f, 10f), cycles: 3);
        Swing(c, "FinR", E(0f, 0f, -25f), E(0f, 0f, -10f), cycles: 3);
        return c;
    }

    // Rolling belly up and floating at the surface, where a dead fish's root rises to: the body's middle a little under
    // the water, the belly showing above it.
    private static AnimationClip FishDeath(List<(string Name, Vector3 Pivot, Mesh Mesh)> parts)
    {
        var c = new AnimationClip("Death", 1.2f, loop: false);
        var (_, pivot, body) = parts[0];
        var afloat = new Vector3(0f, -pivot.Y - (body.BoundsMax.Y - body.BoundsMin.Y) * 0.5f * FishUnderwater, 0f);
        PathWithOffset(c, "Body", (0f, E(0f, 0f, 0f), Vector3.Zero), (1.2f, E(0f, 0f, 180f), afloat));
        Path(c, "Tail", (0f, E(0f, 25f, 0f)), (0.3f, E(0f, -25f, 0f)), (0.6f, E(0f, 10f, 0f)), (1.2f, E(0f, 0f, 0f)));
        Hold(c, "FinL", E(0f, 0f, 60f));
        Hold(c, "FinR", E(0f, 0f, -60f));
        return c;
    }

    private static void FoldBirdWings(AnimationClip c)
    {
        Hold(c, "WingL", E(0f, -10f, 5f));
        Hold(c, "WingR", E(0f, 10f, -5f));
    }
}
