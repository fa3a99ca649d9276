/*
 * Builds the eagle's keyframe clips, which EagleAnimator.Create puts into the controller's states,
 * its "Fly" blend tree and its gesture and carry layers. A public method makes a new clip, fills
 * its tracks through the helpers in Poses and returns it; nothing is cached here, so a second call
 * gives a separate clip. Beat, FoldWings and FlightLegs write whole groups of parts into the clip
 * they are handed, and no clip keys a part twice, so a method that calls one leaves those parts
 * alone. Mirrored left and right poses keep X and negate Y and Z. Clip lengths matter outside too,
 * because the controller leaves many states at a fraction of the clip.
 */
using System.Numerics;
using Talon.Engine.Animation;
using static Talon.Game.Animation.Poses;

namespace Talon.Game.Animation;

/// <summary>
/// The harpy eagle's clips, keyed over its parts: "Body", "Head", "CrestL", "CrestR", "Beak", "WingL", "WingR"
/// (with "WingTipL" / "WingTipR"), "Tail", "LegL", "LegR", "TalonsL", "TalonsR". The bind pose is the bird level
/// with wings spread, so gliding is close to rest; a wing beat raises the wings (WingL −Z, WingR +Z) and the tips
/// follow a little later.
/// </summary>
internal static class EagleClips
{
    /// <summary>
    /// The resting loop, and the pose that "Land" and "Eat" fade back into. Its body pitch of -8,
    /// tail at 25 and legs at 0 are also the last keys of Land, so changing them here means
    /// changing them there.
    /// </summary>
    public static AnimationClip Perch()
    {
        var c = new AnimationClip("Perch", 2.4f, loop: true);
        FoldWings(c, 0f);
        Swing(c, "Body", E(-8f, 0f, 0f), E(1.5f, 0f, 0f), bob: new Vector3(0f, 0.01f, 0f));
        // The last key is at 2 s in a 2.4 s loop, which leaves 0.4 s before the first pose
        // returns, only 3 degrees of pitch away.
        Path(c, "Head", (0f, E(5f, 0f, 0f)), (0.6f, E(5f, -35f, 0f)), (1.3f, E(0f, 25f, 4f)), (2f, E(8f, 0f, 0f)));
        Swing(c, "CrestL", E(-10f, 0f, 0f), E(6f, 0f, 0f), cycles: 2);
        // Two cycles in 2.4 s make each 1.2 s long, so a phase of 0.2 puts this crest 0.24 s ahead
        // of the left one and the two don't move in lockstep.
        Swing(c, "CrestR", E(-10f, 0f, 0f), E(6f, 0f, 0f), phase: 0.2f, cycles: 2);
        Hold(c, "Tail", E(25f, 0f, 0f));
        Hold(c, "LegL", E(0f, 0f, 0f));
        Hold(c, "LegR", E(0f, 0f, 0f));
        return c;
    }

    /// <summary>
    /// Perch's fold with the wings 10 degrees lower: FoldWings gets a droop of 10, so WingL's Z is
    /// 45 instead of 35.
    /// </summary>
    public static AnimationClip Crouch()
    {
        var c = new AnimationClip("Crouch", 1.6f, loop: true);
        FoldWings(c, 10f);
        Swing(c, "Body", E(5f, 0f, 0f), E(1f, 0f, 0f), offset: new Vector3(0f, -0.12f, 0f));
        Hold(c, "Head", E(-10f, 0f, 0f));
        Hold(c, "Tail", E(30f, 0f, 0f));
        // The legs are keyed 0.08 up while the body is keyed 0.12 down; the two offsets work
        // against each other, so adjust them together.
        Hold(c, "LegL", E(-35f, 0f, 0f), new Vector3(0f, 0.08f, 0f));
        Hold(c, "LegR", E(-35f, 0f, 0f), new Vector3(0f, 0.08f, 0f));
        return c;
    }

    /// <summary>The climbing flap of a take-off: two strong beats that lift the bird 1.6 m and carry it 0.8 m forward.</summary>
    public static AnimationClip TakeOff()
    {
        var c = new AnimationClip("TakeOff", 1f, loop: false);
        // Two beats in 1 s give 0.5 s a beat. As the clip doesn't loop, Swing also writes the
        // closing key, 17 in all for each wing part.
        Beat(c, amplitude: 60f, center: -15f, cycles: 2);
        Path(c, "Body", (0f, E(-10f, 0f, 0f)), (0.3f, E(-30f, 0f, 0f)), (1f, E(-15f, 0f, 0f)));
        Path(c, "LegL", (0f, E(-20f, 0f, 0f)), (0.25f, E(30f, 0f, 0f)), (1f, E(40f, 0f, 0f)));
        Path(c, "LegR", (0f, E(-20f, 0f, 0f)), (0.25f, E(30f, 0f, 0f)), (1f, E(40f, 0f, 0f)));
        Path(c, "Tail", (0f, E(20f, 0f, 0f)), (0.5f, E(-10f, 0f, 0f)), (1f, E(-5f, 0f, 0f)));
        Hold(c, "Head", E(-15f, 0f, 0f));
        // These keys move the whole bird and count only while the animator applies root motion,
        // which EagleAnimator.Attach turns on. The controller starts its fade to HoverOnce at 0.95
        // of the clip, just before the last key at 1 s.
        c.RootKey(0.15f, new Vector3(0f, 0.15f, 0f));
        c.RootKey(0.6f, new Vector3(0f, 1f, 0.4f));
        c.RootKey(1f, new Vector3(0f, 1.6f, 0.8f));
        return c;
    }

    /// <summary>One hovering beat, body upright; the flight model takes over while it plays.</summary>
    public static AnimationClip HoverOnce()
    {
        // The name equals EagleAnimator.HoverOnceClip, the constant that stands for the start of
        // the flight model; change both together. The same holds for GlideForward and
        // GlideForwardClip.
        var c = new AnimationClip("HoverOnce", 0.8f, loop: false);
        Beat(c, amplitude: 55f, center: -10f, cycles: 1);
        Path(c, "Body", (0f, E(-15f, 0f, 0f)), (0.8f, E(-5f, 0f, 0f)));
        // The legs swing back in steps through a take-off: 40 at the end of TakeOff, 45 here, 60
        // in GlideForward and 70 in FlightLegs, so no fade has far to carry them.
        Hold(c, "LegL", E(45f, 0f, 0f));
        Hold(c, "LegR", E(45f, 0f, 0f));
        Hold(c, "Tail", E(-8f, 0f, 0f));
        return c;
    }

    /// <summary>The short spread-winged glide that ends a take-off.</summary>
    public static AnimationClip GlideForward()
    {
        var c = new AnimationClip("GlideForward", 0.6f, loop: false);
        // The wings end at 5 degrees of raise, next to the 4 that Glide swings around, so the fade
        // into "Fly" at gliding speed barely shows.
        Path(c, "WingL", (0f, E(0f, 0f, -25f)), (0.6f, E(0f, 0f, -5f)));
        Path(c, "WingR", (0f, E(0f, 0f, 25f)), (0.6f, E(0f, 0f, 5f)));
        Hold(c, "WingTipL", E(0f, 0f, 5f));
        Hold(c, "WingTipR", E(0f, 0f, -5f));
        Path(c, "Body", (0f, E(-5f, 0f, 0f)), (0.6f, E(0f, 0f, 0f)));
        Hold(c, "LegL", E(60f, 0f, 0f));
        Hold(c, "LegR", E(60f, 0f, 0f));
        return c;
    }

    /// <summary>
    /// The no-thrust pose of the "Fly" tree, used both level and at full climb input. The wings
    /// drift by 3 degrees around a 4 degree raise, once in 3 s.
    /// </summary>
    public static AnimationClip Glide()
    {
        var c = new AnimationClip("Glide", 3f, loop: true);
        Swing(c, "WingL", E(0f, 0f, -4f), E(0f, 0f, 3f));
        Swing(c, "WingR", E(0f, 0f, 4f), E(0f, 0f, -3f));
        // A positive phase runs ahead: 0.15 of 3 s puts the tips 0.45 s before the wings, unlike
        // in Beat, where a negative phase makes them trail.
        Swing(c, "WingTipL", E(0f, 0f, -3f), E(0f, 0f, 2f), phase: 0.15f);
        Swing(c, "WingTipR", E(0f, 0f, 3f), E(0f, 0f, -2f), phase: 0.15f);
        Swing(c, "Tail", E(0f, 0f, 0f), E(0f, 4f, 0f));
        Swing(c, "Head", E(0f, 0f, 0f), E(2f, 6f, 0f), phase: 0.3f);
        FlightLegs(c);
        return c;
    }

    /// <summary>
    /// One wing beat per loop, so the length alone sets the rate: 0.6 s gives about 1.7 beats a
    /// second and 0.4 s gives 2.5. The amplitude is in degrees to each side of the beat's centre.
    /// </summary>
    public static AnimationClip Flap(string name, float length, float amplitude)
    {
        var c = new AnimationClip(name, length, loop: true);
        Beat(c, amplitude, center: -5f, cycles: 1);
        // A phase of 0.25 starts the sine at its peak, so the body is 0.03 up and pitched 3
        // degrees as the wings pass their centre on the way up, and lowest as they pass it on the
        // way down. The tail, at 0.5, swings opposite to the wings.
        Swing(c, "Body", E(0f, 0f, 0f), E(3f, 0f, 0f), phase: 0.25f, bob: new Vector3(0f, 0.03f, 0f));
        Swing(c, "Tail", E(0f, 0f, 0f), E(6f, 0f, 0f), phase: 0.5f);
        Hold(c, "Head", E(-4f, 0f, 0f));
        FlightLegs(c);
        return c;
    }

    /// <summary>Wings tucked back and half folded, tail closed: the stoop.</summary>
    public static AnimationClip Dive()
    {
        var c = new AnimationClip("Dive", 1f, loop: true);
        // Swept 55 degrees against 75 in FoldWings. The right wing negates the amplitude as well
        // as the centre; otherwise the two would sway the same way round instead of mirroring.
        Swing(c, "WingL", E(0f, -55f, 25f), E(0f, 2f, 2f));
        Swing(c, "WingR", E(0f, 55f, -25f), E(0f, -2f, -2f));
        Hold(c, "WingTipL", E(0f, -40f, 10f));
        Hold(c, "WingTipR", E(0f, 40f, -10f));
        Hold(c, "Tail", E(-5f, 0f, 0f), new Vector3(0f, 0f, 0.05f));
        Hold(c, "Head", E(-10f, 0f, 0f));
        FlightLegs(c);
        return c;
    }

    /// <summary>Flying backwards: body upright and quick beats that push forward.</summary>
    public static AnimationClip BackFlap()
    {
        var c = new AnimationClip("BackFlap", 0.45f, loop: true);
        Beat(c, amplitude: 50f, center: -10f, cycles: 1);
        Hold(c, "Body", E(-35f, 0f, 0f));
        Hold(c, "Tail", E(-20f, 0f, 0f));
        // Keyed here instead of through FlightLegs, so the legs hang at 20 rather than trail at
        // 70, and blending towards backward flight swings them down.
        Hold(c, "LegL", E(20f, 0f, 0f));
        Hold(c, "LegR", E(20f, 0f, 0f));
        return c;
    }

    /// <summary>Touch-down: wings braking high, legs reaching forward, settling 0.5 m forward and 0.9 m down onto the perch.</summary>
    public static AnimationClip Land()
    {
        var c = new AnimationClip("Land", 0.8f, loop: false);
        // The wings brake at a 60 degree raise at 0.4 s, then fold to within 5 degrees of
        // FoldWings, ready for the fade to "Perch" at the end of the clip.
        Path(c, "WingL", (0f, E(0f, 20f, -40f)), (0.4f, E(0f, 25f, -60f)), (0.8f, E(0f, -70f, 35f)));
        Path(c, "WingR", (0f, E(0f, -20f, 40f)), (0.4f, E(0f, -25f, 60f)), (0.8f, E(0f, 70f, -35f)));
        Path(c, "Body", (0f, E(-30f, 0f, 0f)), (0.5f, E(-20f, 0f, 0f)), (0.8f, E(-8f, 0f, 0f)));
        Path(c, "LegL", (0f, E(-40f, 0f, 0f)), (0.6f, E(-20f, 0f, 0f)), (0.8f, E(0f, 0f, 0f)));
        Path(c, "LegR", (0f, E(-40f, 0f, 0f)), (0.6f, E(-20f, 0f, 0f)), (0.8f, E(0f, 0f, 0f)));
        Path(c, "Tail", (0f, E(-25f, 0f, 0f)), (0.8f, E(25f, 0f, 0f)));
        // More than half of the drop, 0.5 of 0.9, is done by 0.3 s; the remaining 0.4 takes
        // another 0.5 s, so the descent slows towards the ground.
        c.RootKey(0.3f, new Vector3(0f, -0.5f, 0.35f));
        c.RootKey(0.8f, new Vector3(0f, -0.9f, 0.5f));
        return c;
    }

    /// <summary>Head down tearing at the prey twice, wings mantled over it.</summary>
    public static AnimationClip Eat()
    {
        var c = new AnimationClip("Eat", 1f, loop: false);
        Hold(c, "WingL", E(0f, -45f, 40f));
        Hold(c, "WingR", E(0f, 45f, -40f));
        Hold(c, "Body", E(15f, 0f, 0f));
        Path(c, "Head", (0f, E(10f, 0f, 0f)), (0.2f, E(65f, 0f, 0f)), (0.35f, E(40f, 0f, 8f)), (0.55f, E(70f, 0f, -5f)),
            (0.75f, E(35f, 0f, 0f)), (1f, E(10f, 0f, 0f)));
        // The beak opens at 0.2 s and 0.55 s, the same times as the head's two lowest points; move
        // the keys of both tracks together.
        Path(c, "Beak", (0f, E(0f, 0f, 0f)), (0.2f, E(15f, 0f, 0f)), (0.35f, E(0f, 0f, 0f)), (0.55f, E(15f, 0f, 0f)), (1f, E(0f, 0f, 0f)));
        Hold(c, "Tail", E(30f, 0f, 0f));
        return c;
    }

    /// <summary>The strike: talons thrown forward, wings raised and swept back, head up.</summary>
    public static AnimationClip Strike()
    {
        var c = new AnimationClip("Strike", 0.7f, loop: false);
        Path(c, "WingL", (0f, E(0f, -20f, -30f)), (0.3f, E(0f, -35f, -55f)), (0.7f, E(0f, -10f, -15f)));
        Path(c, "WingR", (0f, E(0f, 20f, 30f)), (0.3f, E(0f, 35f, 55f)), (0.7f, E(0f, 10f, 15f)));
        Path(c, "LegL", (0f, E(30f, 0f, 0f)), (0.25f, E(-80f, 0f, 0f)), (0.7f, E(-60f, 0f, 0f)));
        Path(c, "LegR", (0f, E(30f, 0f, 0f)), (0.25f, E(-80f, 0f, 0f)), (0.7f, E(-60f, 0f, 0f)));
        // The talons reach -40 at 0.2 s, just before the legs are fully forward at 0.25 s, and end
        // at 30, the angle FlightLegs holds, so they are already in place when "Fly" returns.
        Path(c, "TalonsL", (0f, E(0f, 0f, 0f)), (0.2f, E(-40f, 0f, 0f)), (0.35f, E(30f, 0f, 0f)));
        Path(c, "TalonsR", (0f, E(0f, 0f, 0f)), (0.2f, E(-40f, 0f, 0f)), (0.35f, E(30f, 0f, 0f)));
        Path(c, "Body", (0f, E(0f, 0f, 0f)), (0.25f, E(-35f, 0f, 0f)), (0.7f, E(-10f, 0f, 0f)));
        Hold(c, "Head", E(-20f, 0f, 0f));
        Hold(c, "Tail", E(-20f, 0f, 0f));
        return c;
    }

    /// <summary>The short gestures of the one-line actions, each moving only the parts it needs so it plays over any state.</summary>
    public static AnimationClip Gesture(string trigger)
    {
        // EagleAnimator.Create calls this once for each entry of GestureTriggers, so a trigger
        // added there needs a case here. The gestures other than SitDown and StandUp start and end
        // at zero, which lets them fade in and out over the base layer.
        switch (trigger)
        {
            case EagleAnimator.JumpLeftFoot:
                {
                    var c = new AnimationClip("JumpLeftFoot", 0.6f, loop: false);
                    Path(c, "LegL", (0f, E(0f, 0f, 0f)), (0.2f, E(-50f, 0f, 0f)), (0.6f, E(0f, 0f, 0f)));
                    PathWithOffset(c, "Body", (0f, E(0f, 0f, 0f), Vector3.Zero), (0.25f, E(-5f, 0f, -6f), new Vector3(0f, 0.12f, 0f)),
                        (0.6f, E(0f, 0f, 0f), Vector3.Zero));
                    return c;
                }

            case EagleAnimator.Hit:
                {
                    var c = new AnimationClip("Hit", 0.5f, loop: false);
                    Path(c, "Body", (0f, E(0f, 0f, 0f)), (0.1f, E(-20f, 0f, 12f)), (0.5f, E(0f, 0f, 0f)));
                    Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.12f, E(-25f, 15f, 0f)), (0.5f, E(0f, 0f, 0f)));
                    return c;
                }

            case EagleAnimator.SitDown:
                {
                    var c = new AnimationClip("SitDown", 0.8f, loop: false);
                    // The last pose here is the first of StandUp: pitch 8, 0.15 down, legs at -50.
                    // Keep the two in step.
                    PathWithOffset(c, "Body", (0f, E(0f, 0f, 0f), Vector3.Zero), (0.8f, E(8f, 0f, 0f), new Vector3(0f, -0.15f, 0f)));
                    Path(c, "LegL", (0f, E(0f, 0f, 0f)), (0.8f, E(-50f, 0f, 0f)));
                    Path(c, "LegR", (0f, E(0f, 0f, 0f)), (0.8f, E(-50f, 0f, 0f)));
                    return c;
                }

            case EagleAnimator.StandUp:
                {
                    var c = new AnimationClip("StandUp", 0.8f, loop: false);
                    PathWithOffset(c, "Body", (0f, E(8f, 0f, 0f), new Vector3(0f, -0.15f, 0f)), (0.8f, E(0f, 0f, 0f), Vector3.Zero));
                    Path(c, "LegL", (0f, E(-50f, 0f, 0f)), (0.8f, E(0f, 0f, 0f)));
                    Path(c, "LegR", (0f, E(-50f, 0f, 0f)), (0.8f, E(0f, 0f, 0f)));
                    return c;
                }

            case EagleAnimator.Down:
                {
                    var c = new AnimationClip("Down", 0.9f, loop: false);
                    Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.35f, E(55f, 0f, 0f)), (0.9f, E(0f, 0f, 0f)));
                    Path(c, "Body", (0f, E(0f, 0f, 0f)), (0.35f, E(20f, 0f, 0f)), (0.9f, E(0f, 0f, 0f)));
                    return c;
                }

            case EagleAnimator.Rebirth:
                {
                    var c = new AnimationClip("Rebirth", 1.2f, loop: false);
                    Path(c, "WingL", (0f, E(0f, 0f, 0f)), (0.5f, E(0f, 10f, -70f)), (1.2f, E(0f, 0f, 0f)));
                    Path(c, "WingR", (0f, E(0f, 0f, 0f)), (0.5f, E(0f, -10f, 70f)), (1.2f, E(0f, 0f, 0f)));
                    Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.5f, E(-35f, 0f, 0f)), (1.2f, E(0f, 0f, 0f)));
                    Path(c, "CrestL", (0f, E(0f, 0f, 0f)), (0.5f, E(-40f, 0f, 0f)), (1.2f, E(0f, 0f, 0f)));
                    Path(c, "CrestR", (0f, E(0f, 0f, 0f)), (0.5f, E(-40f, 0f, 0f)), (1.2f, E(0f, 0f, 0f)));
                    return c;
                }

            case EagleAnimator.Grooming:
                {
                    var c = new AnimationClip("Grooming", 1.2f, loop: false);
                    // The head turns only to the left, so just the left wing lifts; there is no
                    // mirrored track to add.
                    Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.3f, E(35f, -80f, 0f)), (0.6f, E(45f, -95f, 10f)), (0.9f, E(35f, -80f, 0f)),
                        (1.2f, E(0f, 0f, 0f)));
                    Path(c, "WingL", (0f, E(0f, 0f, 0f)), (0.4f, E(0f, 15f, -15f)), (1.2f, E(0f, 0f, 0f)));
                    return c;
                }

            case EagleAnimator.Attack2:
                {
                    var c = new AnimationClip("Attack2", 0.6f, loop: false);
                    Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.15f, E(-20f, 0f, 0f)), (0.3f, E(40f, 0f, 0f)), (0.6f, E(0f, 0f, 0f)));
                    // The beak is widest at 0.2 s, while the head is still on its way from -20 to
                    // 40, and shuts at 0.32 s, just after the head gets there at 0.3 s.
                    Path(c, "Beak", (0f, E(0f, 0f, 0f)), (0.2f, E(25f, 0f, 0f)), (0.32f, E(0f, 0f, 0f)));
                    return c;
                }

            case EagleAnimator.Call:
                {
                    var c = new AnimationClip("Call", 1f, loop: false);
                    // Two equal keys at 0.3 s and 0.8 s keep the head up while the beak opens
                    // twice.
                    Path(c, "Head", (0f, E(0f, 0f, 0f)), (0.3f, E(-40f, 0f, 0f)), (0.8f, E(-40f, 0f, 0f)), (1f, E(0f, 0f, 0f)));
                    Path(c, "Beak", (0f, E(0f, 0f, 0f)), (0.3f, E(22f, 0f, 0f)), (0.45f, E(10f, 0f, 0f)), (0.6f, E(22f, 0f, 0f)),
                        (1f, E(0f, 0f, 0f)));
                    Path(c, "CrestL", (0f, E(0f, 0f, 0f)), (0.3f, E(-35f, 0f, 0f)), (1f, E(0f, 0f, 0f)));
                    Path(c, "CrestR", (0f, E(0f, 0f, 0f)), (0.3f, E(-35f, 0f, 0f)), (1f, E(0f, 0f, 0f)));
                    return c;
                }

            default:
                // A null trigger ends up here too. Thrown during EagleAnimator.Create, it also
                // breaks the shared controller for good, since Lazy keeps the exception and throws
                // it again on later reads.
                throw new ArgumentOutOfRangeException(nameof(trigger), trigger, "No gesture for this trigger.");
        }
    }

    /// <summary>
    /// Keys both wings and their tips. Angles are given as raise, so a negative center puts the
    /// beat below level: with amplitude 60 and center -15, WingL's Z swings around 15, from -45 at
    /// the top to 75 at the bottom, and WingR mirrors it. The cycles are whole numbers, so a
    /// looping clip meets its own start.
    /// </summary>
    private static void Beat(AnimationClip c, float amplitude, float center, int cycles)
    {
        // Up on the first half of each beat, down on the second; the tips lag a quarter beat behind.
        Swing(c, "WingL", E(0f, 0f, -center), E(0f, 0f, -amplitude), cycles: cycles);
        Swing(c, "WingR", E(0f, 0f, center), E(0f, 0f, amplitude), cycles: cycles);
        // The tips swing by 0.45 of the wing's amplitude, 27 degrees for 60. The phase of -0.2 is
        // a delay of 0.12 s in a 0.6 s flap, and it means the tips start a clip bent down, near
        // the low end of their swing.
        Swing(c, "WingTipL", E(0f, 0f, 0f), E(0f, 0f, -amplitude * 0.45f), phase: -0.2f, cycles: cycles);
        Swing(c, "WingTipR", E(0f, 0f, 0f), E(0f, 0f, amplitude * 0.45f), phase: -0.2f, cycles: cycles);
    }

    /// <summary>
    /// The droop is in degrees below the normal fold. It is added on the left and subtracted on the
    /// right, since lowering a wing is +Z on one side and -Z on the other.
    /// </summary>
    private static void FoldWings(AnimationClip c, float droop)
    {
        // Swept back along the flanks and lowered; the tips lie along the tail.
        Hold(c, "WingL", E(0f, -75f, 35f + droop));
        Hold(c, "WingR", E(0f, 75f, -35f - droop));
        Hold(c, "WingTipL", E(0f, -15f, 0f));
        Hold(c, "WingTipR", E(0f, 15f, 0f));
    }

    /// <summary>Legs down and a little back under the body, talons clenched: the grip on carried prey.</summary>
    public static AnimationClip Carry()
    {
        var c = new AnimationClip("Carry", 1.6f, loop: true);
        // The weight sways the legs a little as the wings beat.
        Swing(c, "LegL", E(36f, 0f, 4f), E(3f, 0f, 0f));
        // Runs 0.16 s ahead of the left leg, so the load seems to sway. Only legs and talons are
        // keyed, which leaves wings, body and head to the layers below.
        Swing(c, "LegR", E(36f, 0f, -4f), E(3f, 0f, 0f), phase: 0.1f);
        Hold(c, "TalonsL", E(-28f, 0f, 0f));
        Hold(c, "TalonsR", E(-28f, 0f, 0f));
        return c;
    }

    /// <summary>
    /// Shared by Glide, Flap and Dive, so blending between them in "Fly" leaves the legs still. The
    /// Carry layer keys these same four parts over it.
    /// </summary>
    private static void FlightLegs(AnimationClip c)
    {
        // Legs trail back under the tail in flight.
        Hold(c, "LegL", E(70f, 0f, 0f));
        Hold(c, "LegR", E(70f, 0f, 0f));
        Hold(c, "TalonsL", E(30f, 0f, 0f));
        Hold(c, "TalonsR", E(30f, 0f, 0f));
    }
}
