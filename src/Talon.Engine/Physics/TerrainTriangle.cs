using Jitter2.Collision.Shapes;

namespace Talon.Engine.Physics;

/// <summary>One triangle of a terrain collider's mesh.</summary>
internal sealed class TerrainTriangle : TriangleShape, IColliderShape
{
    /// <summary>
    /// Makes a triangle; a ground made ahead (see <see cref="PhysicsWorld.WithGroundAsync"/>) has no owner until its
    /// terrain collider claims it, and nothing reads the owner before that.
    /// </summary>
    public TerrainTriangle(Collider? owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner!;
    }

    public Collider Owner { get; set; }
}
