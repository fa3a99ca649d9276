using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>When it starts, creates <see cref="spawnAmount"/> movers on each of the first <see cref="spawnLength"/> routes.</summary>
public class Spawner : Component
{
    /// <summary>The routes.</summary>
    public Waypoints[] waypoints = [];

    /// <summary>The creature to create (it carries a <see cref="Mover"/>).</summary>
    public ObjectTemplate? toSpawn;

    /// <summary>Creatures per route.</summary>
    public int spawnAmount;

    /// <summary>Number of routes used, from the first.</summary>
    public int spawnLength;

    /// <inheritdoc />
    protected override void Start()
    {
        if (toSpawn == null)
        {
            return;
        }

        for (var r = 0; r < spawnLength; r++)
        {
            var route = waypoints[r];
            for (var s = 0; s < spawnAmount; s++)
            {
                var at = route.spawnPoints[s];
                var copy = Instantiate(toSpawn, at.Position, at.Rotation);
                copy.Transform.SetParent(Transform, worldPositionStays: true);
                var mover = copy.GetComponent<Mover>();
                if (mover != null)
                {
                    var points = new GameObject[route.waypoints.Length];
                    for (var i = 0; i < points.Length; i++)
                    {
                        points[i] = route.waypoints[i].GameObject;
                    }

                    mover.waypoints = points;
                }
            }
        }
    }
}
