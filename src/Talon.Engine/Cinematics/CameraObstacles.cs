using System.Numerics;
using Talon.Engine.World;

namespace Talon.Engine.Cinematics;

/// <summary>
/// What a scene's cameras keep out of: the ground (and the water over it), and solid shapes such as trees and rocks
/// in shared <see cref="CameraObstacleSet"/>s. Put in place as a scene service; a <see cref="VirtualCamera"/> that
/// <see cref="VirtualCamera.AvoidsObstacles"/> casts against it every frame.
/// </summary>
public sealed class CameraObstacles
{
    private const float FloorStep = 0.4f;

    private readonly List<CameraObstacleSet> _sets = [];

    /// <summary>The ground under the cameras, or null for none.</summary>
    public HeightGrid? Ground { get; set; }

    /// <summary>The water surface where the ground lies below it (negative infinity for no water).</summary>
    public float WaterLevel { get; set; } = float.NegativeInfinity;

    /// <summary>The shape sets in place.</summary>
    public IReadOnlyList<CameraObstacleSet> Sets => _sets;

    /// <summary>Adds a sealed set of shapes.</summary>
    public void Add(CameraObstacleSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        set.Seal();
        _sets.Add(set);
    }

    /// <summary>The height of the ground or the water at x, z (negative infinity with no ground).</summary>
    public float FloorAt(float x, float z) =>
        Ground == null ? WaterLevel : MathF.Max(Ground.Sample(x, z), WaterLevel);

    /// <summary>How far a sphere of <paramref name="radius"/> moves from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/>, up to <paramref name="length"/>, before it meets the floor or a shape; what it
    /// starts in is passed through.</summary>
    public float Cast(Vector3 origin, Vector3 direction, float length, float radius)
    {
        var best = length;
        for (var i = 0; i < _sets.Count; i++)
        {
            best = MathF.Min(best, _sets[i].Cast(origin, direction, best, radius));
        }

        if (!float.IsNegativeInfinity(FloorAt(origin.X, origin.Z)) && !BelowFloor(origin, radius))
        {
            for (var t = FloorStep; t < best + FloorStep; t += FloorStep)
            {
                var along = MathF.Min(t, best);
                if (BelowFloor(origin + direction * along, radius))
                {
                    return MathF.Max(0f, along - FloorStep);
                }
            }
        }

        return best;
    }

    /// <summary>True when a sphere of <paramref name="radius"/> at <paramref name="point"/> reaches below the floor or into a shape.</summary>
    public bool Overlaps(Vector3 point, float radius)
    {
        if (BelowFloor(point, radius))
        {
            return true;
        }

        for (var i = 0; i < _sets.Count; i++)
        {
            if (_sets[i].Overlaps(point, radius))
            {
                return true;
            }
        }

        return false;
    }

    private bool BelowFloor(Vector3 p, float radius) => p.Y - radius < FloorAt(p.X, p.Z);
}
