namespace Talon.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was made for (queries and contacts map back through it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
