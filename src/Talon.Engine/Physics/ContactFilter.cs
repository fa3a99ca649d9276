using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Talon.Engine.Physics;

/// <summary>
/// Sees every touching pair the narrow phase finds. Pairs with a trigger volume are recorded and dropped (so they
/// never push); solid pairs go on to Jitter's own filter (which stops snagging on mesh edges) and are recorded when
/// it keeps them.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly INarrowPhaseFilter? _inner;

    public ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner)
    {
        _world = world;
        _inner = inner;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
        ref float penetration)
    {
        var a = (shapeA as IColliderShape)?.Owner;
        var b = (shapeB as IColliderShape)?.Owner;
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            _world.RecordPair(a, b, true, pointA, pointB, normal);
            return false;
        }

        if (_inner != null && !_inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        if (a != null && b != null)
        {
            _world.RecordPair(a, b, false, pointA, pointB, normal);
        }

        return true;
    }
}
