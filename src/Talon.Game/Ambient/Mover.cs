using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>Follows its route of waypoints in a loop, facing the next one, at <see cref="speed"/> units per second.</summary>
public class Mover : Component
{
    /// <summary>The route, in order.</summary>
    public GameObject[] waypoints = [];

    private int current;

    /// <summary>Travel speed.</summary>
    public float speed;

    private readonly float WPradius = 1f;

    /// <summary>The mover moves only while this is true.</summary>
    public bool move = true;

    /// <summary>Index of the waypoint being approached.</summary>
    public int Current => current;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!move || waypoints.Length == 0)
        {
            return;
        }

        var position = Transform.Position;
        if (Vector3.Distance(position, waypoints[current].Transform.Position) < WPradius)
        {
            current = (current + 1) % waypoints.Length;
        }

        var goal = waypoints[current].Transform.Position;
        if (goal != position)
        {
            Transform.LookAt(goal, Vector3.UnitY);
        }

        var to = goal - position;
        var step = speed * Time.DeltaTime;
        var length = to.Length();
        Transform.Position = length <= step ? goal : position + to / length * step;
    }
}
