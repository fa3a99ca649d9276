using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Talon.Engine.Physics;

/// <summary>
/// The ground as a static triangle mesh built from <see cref="Heights"/>, with corner (0, 0) at the object's origin
/// (its position and rotation apply; its scale does not). A terrain never moves with a rigid body.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainHeights? _heights;

    /// <summary>The height grid; set it (or call <see cref="Rebuild"/> after editing it) to rebuild the mesh.</summary>
    public TerrainHeights? Heights
    {
        get => _heights;
        set
        {
            _heights = value;
            ShapeChanged();
        }
    }

    /// <summary>Rebuilds the mesh at the next physics step, after the heights were edited in place.</summary>
    public void Rebuild() => ShapeChanged();

    /// <summary>The surface height under a world point, or null outside the grid or without heights.</summary>
    public float? SampleHeight(Vector3 worldPoint)
    {
        if (_heights == null)
        {
            return null;
        }

        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.X < 0f || local.Z < 0f || local.X > _heights.SizeX || local.Z > _heights.SizeZ)
        {
            return null;
        }

        var h = _heights.SampleHeight(local.X, local.Z);
        return Vector3.Transform(new Vector3(local.X, h, local.Z), Transform.Rotation).Y + Transform.Position.Y;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion turn) =>
        throw new InvalidOperationException("A terrain is built as a mesh.");

    internal void CreateTriangles(List<RigidBodyShape> into)
    {
        if (_heights != null)
        {
            CreateTriangles(_heights, this, into);
        }
    }

    internal static void CreateTriangles(TerrainHeights heights, Collider? owner, List<RigidBodyShape> into)
    {
        var mesh = TriangleMesh.Create<Vector3>(heights.BuildVertices(), heights.BuildIndices(), ignoreDegenerated: true);
        var count = mesh.Indices.Length;
        into.EnsureCapacity(into.Count + count);
        for (var i = 0; i < count; i++)
        {
            into.Add(new TerrainTriangle(owner, mesh, i));
        }
    }
}
