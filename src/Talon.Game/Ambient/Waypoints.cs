using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>One route: the points to visit in order, and where its movers are created.</summary>
public class Waypoints : Component
{
    /// <summary>The points of the route, in order.</summary>
    public Transform[] waypoints = [];

    /// <summary>Where movers of this route are created.</summary>
    public Transform[] spawnPoints = [];
}
