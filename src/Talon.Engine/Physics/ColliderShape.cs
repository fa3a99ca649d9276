using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Talon.Engine.Physics;

/// <summary>A primitive placed inside its body (the collider's centre and the child's offset), tagged with its collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
