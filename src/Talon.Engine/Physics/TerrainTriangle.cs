using Jitter2.Collision.Shapes;

namespace Talon.Engine.Physics;

/// <summary>One triangle of a terrain collider's mesh.</summary>
internal sealed class TerrainTriangle : TriangleShape, IColliderShape
{
    public TerrainTriangle(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
