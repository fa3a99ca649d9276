using System.Numerics;

namespace Talon.Engine.Cinematics;

/// <summary>
/// Solid shapes a camera keeps out of, made once and shared: capsules (a segment and a radius: trunks) and
/// ellipsoids (upright, the same radius across: crowns, rocks), filed in a grid of square cells on the ground plane so
/// a query looks only at the shapes near it. Made on any thread; read-only once <see cref="Seal"/> has run.
/// </summary>
public sealed class CameraObstacleSet
{
    private const float CellSize = 16f;

    private readonly List<Shape> _shapes = [];
    private int[] _cellStart = [];
    private int[] _cellShapes = [];
    private Vector2 _origin;
    private int _columns;
    private int _rows;
    private bool _sealed;

    /// <summary>The number of shapes.</summary>
    public int Count => _shapes.Count;

    /// <summary>Adds a capsule round the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void AddCapsule(Vector3 a, Vector3 b, float radius)
    {
        ThrowIfSealed();
        _shapes.Add(new Shape(false, a, b, new Vector3(radius)));
    }

    /// <summary>Adds an upright ellipsoid: <paramref name="across"/> its radius on the ground plane, <paramref name="up"/> its half height.</summary>
    public void AddEllipsoid(Vector3 center, float across, float up)
    {
        ThrowIfSealed();
        _shapes.Add(new Shape(true, center, center, new Vector3(across, up, across)));
    }

    /// <summary>Files the shapes into the grid; no shape can be added after.</summary>
    public void Seal()
    {
        if (_sealed)
        {
            return;
        }

        _sealed = true;
        if (_shapes.Count == 0)
        {
            _cellStart = [0];
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in _shapes)
        {
            s.Bounds(out var lo, out var hi);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }

        _origin = min;
        _columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize) + 1);
        _rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize) + 1);
        var counts = new int[_columns * _rows + 1];
        ForEachCell((cell, _) => counts[cell + 1]++);
        for (var i = 1; i < counts.Length; i++)
        {
            counts[i] += counts[i - 1];
        }

        _cellStart = counts;
        _cellShapes = new int[counts[^1]];
        var fill = (int[])counts.Clone();
        ForEachCell((cell, shape) => _cellShapes[fill[cell]++] = shape);
    }

    /// <summary>How far along the unit <paramref name="direction"/> from <paramref name="origin"/> a sphere of
    /// <paramref name="radius"/> moves before it meets a shape, up to <paramref name="length"/>; shapes the sphere
    /// starts in are passed through.</summary>
    public float Cast(Vector3 origin, Vector3 direction, float length, float radius)
    {
        var best = length;
        var end = origin + direction * length;
        Cells(new Vector2(MathF.Min(origin.X, end.X), MathF.Min(origin.Z, end.Z)) - new Vector2(radius),
            new Vector2(MathF.Max(origin.X, end.X), MathF.Max(origin.Z, end.Z)) + new Vector2(radius), out var c0, out var r0, out var c1, out var r1);
        for (var row = r0; row <= r1; row++)
        {
            for (var column = c0; column <= c1; column++)
            {
                var cell = row * _columns + column;
                for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    var t = _shapes[_cellShapes[i]].Hit(origin, direction, radius);
                    if (t >= 0f && t < best)
                    {
                        best = t;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>True when a sphere of <paramref name="radius"/> at <paramref name="point"/> reaches into a shape.</summary>
    public bool Overlaps(Vector3 point, float radius)
    {
        Cells(new Vector2(point.X, point.Z) - new Vector2(radius), new Vector2(point.X, point.Z) + new Vector2(radius), out var c0, out var r0, out var c1, out var r1);
        for (var row = r0; row <= r1; row++)
        {
            for (var column = c0; column <= c1; column++)
            {
                var cell = row * _columns + column;
                for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    if (_shapes[_cellShapes[i]].Contains(point, radius))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private void Cells(Vector2 lo, Vector2 hi, out int c0, out int r0, out int c1, out int r1)
    {
        if (!_sealed)
        {
            throw new InvalidOperationException("The obstacle set is read only once it is sealed.");
        }

        if (_columns == 0)
        {
            c0 = r0 = 0;
            c1 = r1 = -1;
            return;
        }

        c0 = Math.Clamp((int)MathF.Floor((lo.X - _origin.X) / CellSize), 0, _columns - 1);
        r0 = Math.Clamp((int)MathF.Floor((lo.Y - _origin.Y) / CellSize), 0, _rows - 1);
        c1 = Math.Clamp((int)MathF.Floor((hi.X - _origin.X) / CellSize), 0, _columns - 1);
        r1 = Math.Clamp((int)MathF.Floor((hi.Y - _origin.Y) / CellSize), 0, _rows - 1);
        if (hi.X < _origin.X || hi.Y < _origin.Y || lo.X > _origin.X + _columns * CellSize || lo.Y > _origin.Y + _rows * CellSize)
        {
            c1 = c0 - 1;
        }
    }

    private void ForEachCell(Action<int, int> visit)
    {
        for (var i = 0; i < _shapes.Count; i++)
        {
            _shapes[i].Bounds(out var lo, out var hi);
            Cells(lo, hi, out var c0, out var r0, out var c1, out var r1);
            for (var row = r0; row <= r1; row++)
            {
                for (var column = c0; column <= c1; column++)
                {
                    visit(row * _columns + column, i);
                }
            }
        }
    }

    private void ThrowIfSealed()
    {
        if (_sealed)
        {
            throw new InvalidOperationException("The obstacle set is sealed.");
        }
    }

    private readonly record struct Shape(bool Ellipsoid, Vector3 A, Vector3 B, Vector3 Size)
    {
        public void Bounds(out Vector2 lo, out Vector2 hi)
        {
            var r = Size.X;
            lo = new Vector2(MathF.Min(A.X, B.X) - r, MathF.Min(A.Z, B.Z) - r);
            hi = new Vector2(MathF.Max(A.X, B.X) + r, MathF.Max(A.Z, B.Z) + r);
        }

        public bool Contains(Vector3 p, float radius)
        {
            if (Ellipsoid)
            {
                var q = (p - A) / (Size + new Vector3(radius));
                return q.LengthSquared() < 1f;
            }

            return DistanceToSegment(p) < Size.X + radius;
        }

        // The distance along the ray at which the inflated shape is entered, or -1 (no hit, or the ray starts inside).
        public float Hit(Vector3 origin, Vector3 dir, float radius)
        {
            if (Contains(origin, radius))
            {
                return -1f;
            }

            if (Ellipsoid)
            {
                var scale = Size + new Vector3(radius);
                var o = (origin - A) / scale;
                var d = dir / scale;
                return Quadratic(Vector3.Dot(d, d), 2f * Vector3.Dot(o, d), Vector3.Dot(o, o) - 1f);
            }

            return CapsuleHit(origin, dir, Size.X + radius);
        }

        private float DistanceToSegment(Vector3 p)
        {
            var ab = B - A;
            var t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(p - A, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector3.Distance(p, A + ab * t);
        }

        private float CapsuleHit(Vector3 origin, Vector3 dir, float r)
        {
            // The side of the cylinder between the caps, then the two end spheres; the nearest entry wins.
            var best = float.MaxValue;
            var ab = B - A;
            var abLength = ab.LengthSquared();
            if (abLength > 1e-8f)
            {
                var axis = ab / MathF.Sqrt(abLength);
                var ao = origin - A;
                var dPerp = dir - axis * Vector3.Dot(dir, axis);
                var oPerp = ao - axis * Vector3.Dot(ao, axis);
                var t = Quadratic(Vector3.Dot(dPerp, dPerp), 2f * Vector3.Dot(oPerp, dPerp), Vector3.Dot(oPerp, oPerp) - r * r);
                if (t >= 0f)
                {
                    var along = Vector3.Dot(origin + dir * t - A, axis);
                    if (along >= 0f && along * along <= abLength)
                    {
                        best = t;
                    }
                }
            }

            best = MathF.Min(best, EndHit(origin - A, dir, r));
            best = MathF.Min(best, EndHit(origin - B, dir, r));
            return best == float.MaxValue ? -1f : best;
        }

        private static float EndHit(Vector3 fromCentre, Vector3 dir, float r)
        {
            var t = Quadratic(1f, 2f * Vector3.Dot(fromCentre, dir), Vector3.Dot(fromCentre, fromCentre) - r * r);
            return t >= 0f ? t : float.MaxValue;
        }

        private static float Quadratic(float a, float b, float c)
        {
            if (a < 1e-12f)
            {
                return -1f;
            }

            var disc = b * b - 4f * a * c;
            if (disc < 0f)
            {
                return -1f;
            }

            var t = (-b - MathF.Sqrt(disc)) / (2f * a);
            return t >= 0f ? t : -1f;
        }
    }
}
