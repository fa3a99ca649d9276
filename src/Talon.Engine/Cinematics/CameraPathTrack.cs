using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Cinematics;

/// <summary>
/// Flies a camera (usually a virtual camera's object) through keyed points on a smooth curve through every point
/// (Catmull-Rom), looking at keyed targets: from each look key on it turns, over <see cref="LookBlend"/> seconds, from
/// the previous target to the new one. Without look keys it looks along its path.
/// </summary>
public sealed class CameraPathTrack : CutsceneTrack
{
    private readonly List<(double Time, Vector3 Position)> _points = new();
    private readonly List<(double Time, Transform Target, Vector3 Offset)> _looks = new();

    /// <summary>Creates a track that moves <paramref name="camera"/>.</summary>
    public CameraPathTrack(Transform camera) => Camera = camera;

    /// <summary>The transform moved.</summary>
    public Transform Camera { get; }

    /// <summary>Seconds the view takes to turn from one look target to the next.</summary>
    public float LookBlend { get; set; } = 0.75f;

    /// <inheritdoc />
    public override double End
    {
        get
        {
            var end = _points.Count == 0 ? 0.0 : _points[^1].Time;
            return _looks.Count == 0 ? end : Math.Max(end, _looks[^1].Time);
        }
    }

    /// <summary>Adds a point the camera passes at <paramref name="time"/> seconds.</summary>
    public CameraPathTrack Point(double time, Vector3 position)
    {
        var index = _points.Count;
        while (index > 0 && _points[index - 1].Time > time)
        {
            index--;
        }

        _points.Insert(index, (time, position));
        return this;
    }

    /// <summary>From <paramref name="time"/> on, the camera looks at <paramref name="target"/> (plus an offset in world space).</summary>
    public CameraPathTrack LookAt(double time, Transform target, Vector3 offset = default)
    {
        var index = _looks.Count;
        while (index > 0 && _looks[index - 1].Time > time)
        {
            index--;
        }

        _looks.Insert(index, (time, target, offset));
        return this;
    }

    /// <summary>Where the camera is at <paramref name="time"/> seconds.</summary>
    public Vector3 PositionAt(double time)
    {
        var n = _points.Count;
        if (n == 0)
        {
            return Camera.Position;
        }

        if (n == 1 || time <= _points[0].Time)
        {
            return _points[0].Position;
        }

        if (time >= _points[n - 1].Time)
        {
            return _points[n - 1].Position;
        }

        var i = 1;
        while (_points[i].Time < time)
        {
            i++;
        }

        var p1 = _points[i - 1];
        var p2 = _points[i];
        var p0 = i >= 2 ? _points[i - 2].Position : p1.Position * 2f - p2.Position;
        var p3 = i + 1 < n ? _points[i + 1].Position : p2.Position * 2f - p1.Position;
        var span = p2.Time - p1.Time;
        var t = span > 1e-9 ? (float)((time - p1.Time) / span) : 1f;
        return CatmullRom(p0, p1.Position, p2.Position, p3, t);
    }

    /// <inheritdoc />
    protected internal override void Evaluate(CutscenePlayer player, double previous, double time, bool jumped)
    {
        if (Camera.GameObject.IsDestroyed)
        {
            return;
        }

        var position = PositionAt(time);
        Camera.Position = position;
        var look = LookPoint(time, position);
        if (look is { } point && (point - position).LengthSquared() > 1e-8f)
        {
            Camera.Rotation = Transform.LookRotation(point - position, Vector3.UnitY);
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3? LookPoint(double time, Vector3 position)
    {
        if (_looks.Count == 0)
        {
            var ahead = PositionAt(time + 0.05);
            return ahead - position == Vector3.Zero ? null : ahead + (ahead - position) * 10f;
        }

        var index = -1;
        for (var i = 0; i < _looks.Count; i++)
        {
            if (_looks[i].Time <= time)
            {
                index = i;
            }
        }

        if (index < 0)
        {
            index = 0;
        }

        var current = _looks[index];
        var target = current.Target.Position + current.Offset;
        if (index == 0 || LookBlend <= 0f)
        {
            return target;
        }

        var u = Math.Clamp((float)((time - current.Time) / LookBlend), 0f, 1f);
        if (u >= 1f)
        {
            return target;
        }

        var before = _looks[index - 1];
        u = u * u * (3f - 2f * u);
        return Vector3.Lerp(before.Target.Position + before.Offset, target, u);
    }
}
