namespace Talon.Engine.Physics;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal,

    /// <summary>Skip trigger volumes.</summary>
    Ignore,

    /// <summary>Include trigger volumes.</summary>
    Collide,
}
