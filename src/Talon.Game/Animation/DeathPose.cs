using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Animation;

/// <summary>
/// Keys the fall of one animal's death clip from its own model: the parts turn as keyed, and at each of the body's
/// keys the body is lowered by as much as the posed model then stands clear of the ground, worked out from the
/// kind's meshes (where its joints are, how wide its body is). A rabbit and a cow both end on their side on the
/// ground their root stands on, neither sunk into it nor held above it.
/// </summary>
internal sealed class DeathPose
{
    private const float KeysPerSecond = 30f;

    private readonly IReadOnlyList<(string Name, Vector3 Pivot, Mesh Mesh)> _parts;
    private readonly (float Time, Vector3 Euler)[] _body;
    private readonly Dictionary<string, (float Time, Vector3 Euler)[]> _limbs = [];

    /// <summary>A fall of the model made of <paramref name="parts"/> (the body first), the body turning through <paramref name="body"/>.</summary>
    public DeathPose(IReadOnlyList<(string Name, Vector3 Pivot, Mesh Mesh)> parts, (float Time, Vector3 Euler)[] body)
    {
        if (parts.Count == 0 || parts[0].Name != "Body" || body.Length == 0)
        {
            throw new ArgumentException("A fall needs the model's body first and at least one key for it.");
        }

        _parts = parts;
        _body = body;
    }

    /// <summary>Keys a part other than the body, and remembers the keys for working out the drop.</summary>
    public void Path(AnimationClip clip, string part, params (float Time, Vector3 Euler)[] keys)
    {
        Poses.Path(clip, part, keys);
        _limbs[part] = keys;
    }

    /// <summary>
    /// Keys the body, once every other part is keyed: its turn eased between its keys as any part's is, and with it
    /// the drop that rests the model on the ground, keyed thirty times a second (at an even pace between those keys)
    /// since the drop that keeps its lowest point on the ground is no simple curve as the animal goes over.
    /// </summary>
    public void KeyBody(AnimationClip clip)
    {
        var track = clip.Track("Body");
        track.Linear = true;
        var end = _body[^1].Time;
        var steps = Math.Max(1, (int)MathF.Ceiling(end * KeysPerSecond));
        for (var i = 0; i <= steps; i++)
        {
            var time = end * i / steps;
            track.Key(time, BodyEuler(time), new Vector3(0f, -Lowest(time), 0f));
        }
    }

    /// <summary>The height (above the root) of the lowest point of the model posed as it is at <paramref name="time"/>, before any drop.</summary>
    public float Lowest(float time)
    {
        var bodyPivot = _parts[0].Pivot;
        var bodyTurn = EulerMath.FromEuler(BodyEuler(time));
        var lowest = float.PositiveInfinity;
        foreach (var (name, pivot, mesh) in _parts)
        {
            var own = name != "Body" && _limbs.TryGetValue(name, out var keys) ? Sample(keys, time) : Quaternion.Identity;
            var joint = name == "Body" ? Vector3.Zero : pivot - bodyPivot;
            foreach (var p in mesh.Positions)
            {
                var q = Vector3.Transform(Vector3.Transform(p, own) + joint, bodyTurn) + bodyPivot;
                lowest = MathF.Min(lowest, q.Y);
            }
        }

        return lowest;
    }

    // The body's turn at a time, eased between its keys. The body only rolls (or only turns about one axis), so
    // easing the angles is the same as easing the turn.
    private Vector3 BodyEuler(float time)
    {
        if (time <= _body[0].Time)
        {
            return _body[0].Euler;
        }

        for (var i = 1; i < _body.Length; i++)
        {
            if (time < _body[i].Time)
            {
                var (t0, a) = _body[i - 1];
                var (t1, b) = _body[i];
                return Vector3.Lerp(a, b, Ease((time - t0) / (t1 - t0)));
            }
        }

        return _body[^1].Euler;
    }

    private static float Ease(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    // A part's turn at a time, eased between its keys as the animator eases them (held before the first, after the last).
    private static Quaternion Sample((float Time, Vector3 Euler)[] keys, float time)
    {
        if (time <= keys[0].Time)
        {
            return EulerMath.FromEuler(keys[0].Euler);
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                var (t0, a) = keys[i - 1];
                var (t1, b) = keys[i];
                return Quaternion.Slerp(EulerMath.FromEuler(a), EulerMath.FromEuler(b), Ease((time - t0) / (t1 - t0)));
            }
        }

        return EulerMath.FromEuler(keys[^1].Euler);
    }
}
