using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Animation;

/// <summary>
/// The keyed motion of one named part of a model within a clip: rotations (Euler degrees, Z then X then Y) and
/// position offsets, both relative to the part's bind pose, so a clip fits any model whose parts carry the names.
/// Between keys the pose eases in and out (or, for a <see cref="Linear"/> track, goes at an even pace); a looping
/// clip goes from its last key back to its first.
/// </summary>
public sealed class PartTrack
{
    private readonly List<float> _times = new();
    private readonly List<Quaternion> _rotations = new();
    private readonly List<Vector3> _offsets = new();

    /// <summary>Creates an empty track for the part called <paramref name="part"/>.</summary>
    public PartTrack(string part)
    {
        Part = part;
        PartId = PartNames.IdOf(part);
    }

    /// <summary>The part's name under the animated object.</summary>
    public string Part { get; }

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Count;

    internal int PartId { get; }

    /// <summary>
    /// True when the pose goes from key to key at an even pace instead of easing in and out of each: for a motion
    /// keyed densely, whose pace the keys themselves give, which would otherwise stop at every key.
    /// </summary>
    public bool Linear { get; set; }

    /// <summary>Adds a key at <paramref name="time"/> seconds: a turn from the bind pose and an optional offset from the bind position.</summary>
    public PartTrack Key(float time, Vector3 eulerDegrees, Vector3 offset = default)
    {
        var index = _times.Count;
        while (index > 0 && _times[index - 1] > time)
        {
            index--;
        }

        _times.Insert(index, time);
        _rotations.Insert(index, EulerMath.FromEuler(eulerDegrees));
        _offsets.Insert(index, offset);
        return this;
    }

    /// <summary>Adds a key turning the part by (x, y, z) degrees from its bind pose.</summary>
    public PartTrack Key(float time, float x, float y, float z) => Key(time, new Vector3(x, y, z));

    internal void Sample(float time, float length, bool loop, out Quaternion rotation, out Vector3 offset)
    {
        var count = _times.Count;
        if (count == 0)
        {
            rotation = Quaternion.Identity;
            offset = Vector3.Zero;
            return;
        }

        if (count == 1 || time <= _times[0] && !loop)
        {
            rotation = _rotations[0];
            offset = _offsets[0];
            return;
        }

        var next = 0;
        while (next < count && _times[next] <= time)
        {
            next++;
        }

        int a, b;
        float t0, t1;
        if (next == 0)
        {
            // Before the first key of a looping clip: coming round from the last key.
            a = count - 1;
            b = 0;
            t0 = _times[a] - length;
            t1 = _times[0];
        }
        else if (next == count)
        {
            if (!loop)
            {
                rotation = _rotations[count - 1];
                offset = _offsets[count - 1];
                return;
            }

            a = count - 1;
            b = 0;
            t0 = _times[a];
            t1 = _times[0] + length;
        }
        else
        {
            a = next - 1;
            b = next;
            t0 = _times[a];
            t1 = _times[b];
        }

        var span = t1 - t0;
        var u = span > 1e-6f ? Math.Clamp((time - t0) / span, 0f, 1f) : 1f;
        if (!Linear)
        {
            u = u * u * (3f - 2f * u);
        }

        rotation = Quaternion.Slerp(_rotations[a], _rotations[b], u);
        offset = Vector3.Lerp(_offsets[a], _offsets[b], u);
    }
}
