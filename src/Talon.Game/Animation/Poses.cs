using System.Numerics;
using Talon.Engine.Animation;

namespace Talon.Game.Animation;

/// <summary>
/// Helpers for keying the game's clips by hand: a part held in a pose, or swinging around a pose like a sine.
/// Angles are degrees from the part's bind pose (X pitches, +X tips a part's front down and its back up; Y turns;
/// Z rolls, +Z lowers a part on the left and raises one on the right).
/// </summary>
internal static class Poses
{
    private const int KeysPerCycle = 8;

    /// <summary>Holds a part in one pose for the whole clip.</summary>
    public static void Hold(AnimationClip clip, string part, Vector3 euler, Vector3 offset = default) =>
        clip.Track(part).Key(0f, euler, offset);

    /// <summary>
    /// Swings a part around <paramref name="center"/> by <paramref name="amplitude"/> (and shifts it by
    /// <paramref name="bob"/>), <paramref name="cycles"/> times over the clip, starting at <paramref name="phase"/>
    /// (in cycles; 0.5 swings opposite).
    /// </summary>
    public static void Swing(AnimationClip clip, string part, Vector3 center, Vector3 amplitude, float phase = 0f, int cycles = 1,
        Vector3 bob = default, Vector3 offset = default)
    {
        var track = clip.Track(part);
        var keys = KeysPerCycle * cycles;
        var last = clip.Loop ? keys - 1 : keys;
        for (var k = 0; k <= last; k++)
        {
            var time = clip.ClipLength * k / keys;
            var s = MathF.Sin((k / (float)KeysPerCycle + phase) * MathF.Tau);
            track.Key(time, center + amplitude * s, offset + bob * s);
        }
    }

    /// <summary>Moves a part through poses at the given times (seconds), easing between them.</summary>
    public static void Path(AnimationClip clip, string part, params (float Time, Vector3 Euler)[] keys)
    {
        var track = clip.Track(part);
        foreach (var (time, euler) in keys)
        {
            track.Key(time, euler);
        }
    }

    /// <summary>Moves a part through poses and offsets at the given times.</summary>
    public static void PathWithOffset(AnimationClip clip, string part, params (float Time, Vector3 Euler, Vector3 Offset)[] keys)
    {
        var track = clip.Track(part);
        foreach (var (time, euler, offset) in keys)
        {
            track.Key(time, euler, offset);
        }
    }

    /// <summary>Shorthand for an Euler triple.</summary>
    public static Vector3 E(float x, float y, float z) => new(x, y, z);
}
