/*
 * Builds meshes with MeshBuilder and checks their geometry, sub-mesh ranges, colours, texture
 * coordinates and normals. The shape theory picks one recipe by name, builds it and hands the mesh
 * to MeshChecks.AssertSolid, which the softened box goes through as well. Builder settings such as
 * Matrix, Color and NextSubMesh affect what is added after them, so the order of calls in each
 * recipe matters.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name selects a case in the switch below; "rotated cylinder" has none of its own and
    /// takes the default branch.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", true }, { "box", false }, { "sphere", true }, { "sphere", false }, { "cylinder", true }, { "cone", true },
        { "lathe", true }, { "convex extrusion", true }, { "concave extrusion", true }, { "mirrored box", true },
        { "merged", true }, { "rotated cylinder", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_closed_outward_and_have_unit_normals(string shape, bool flat)
    {
        var b = new MeshBuilder { Flat = flat };
        switch (shape)
        {
            case "box":
                b.AddBox(new Vector3(1, 2, 3), new Vector3(1, 2, 0.5f));
                break;
            case "sphere":
                b.AddSphere(Vector3.Zero, new Vector3(1, 0.5f, 2), 7, 5);
                break;
            case "cylinder":
                b.AddCylinder(Vector3.Zero, new Vector3(1, 2, 3), 0.5f, 0.2f, 6);
                break;
            case "cone":
                b.AddCone(new Vector3(0, 1, 0), new Vector3(0, -1, 0), 0.7f, 5);
                break;
            case "lathe":
                b.AddLathe([new(0.5f, 0), new(1, 0.5f), new(0.3f, 1), new(0, 1.2f)], 9);
                break;
            case "convex extrusion":
                // This outline runs clockwise and the concave one below counter-clockwise, so
                // between them they check that faces point outward for either direction.
                b.AddExtrusion([new(0, 0), new(0, 1), new(1, 1), new(1, 0)], 0.2f);
                break;
            case "concave extrusion":
                b.AddExtrusion([new(0, 0), new(2, 0), new(2, 2), new(1, 0.5f), new(0, 2)], 0.3f);
                break;
            case "mirrored box":
                // A negative scale on one axis reverses triangle winding, so the builder has to
                // turn it back for the box to face outward.
                b.Matrix = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0);
                b.AddBox(Vector3.Zero, Vector3.One);
                break;
            case "merged":
                var inner = new MeshBuilder();
                inner.AddSphere(Vector3.Zero, Vector3.One, 6, 4);
                // Mirrors as well, but through the matrix given to AddMesh rather than the
                // builder's own.
                b.AddMesh(inner.Build("inner"), Matrix4x4.CreateScale(1, 1, -1) * Matrix4x4.CreateTranslation(0, 3, 0));
                b.AddBox(Vector3.Zero, Vector3.One);
                break;
            default:
                // Uneven scale after a rotation skews the cylinder; normals transformed like
                // positions would be neither unit length nor square to the surface.
                b.Matrix = Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateScale(2, 1, 1);
                b.AddCylinder(Vector3.Zero, Vector3.UnitY, 0.3f, 0.3f, 8);
                break;
        }

        MeshChecks.AssertSolid(b.Build(shape));
    }

    [Fact]
    public void Sub_meshes_split_the_indices_in_order_and_may_be_empty()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        b.NextSubMesh();
        // The second call in a row closes a sub-mesh that received nothing, leaving slot 1 empty.
        b.NextSubMesh();
        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX);
        var mesh = b.Build("slots");

        Assert.Equal(3, mesh.SubMeshCount);
        mesh.GetSubMesh(0, out var s0, out var c0);
        mesh.GetSubMesh(1, out _, out var c1);
        mesh.GetSubMesh(2, out var s2, out var c2);
        // A box has 6 faces × 2 triangles × 3 = 36 indices, so the lone triangle's 3 begin at 36.
        Assert.Equal((0, 36, 0, 36, 3), (s0, c0, c1, s2, c2));
    }

    [Fact]
    public void Colors_and_uv_projection_follow_the_placed_position()
    {
        var b = new MeshBuilder { Color = new Color(1, 0, 0), UvProjection = (new Vector4(1, 0, 0, 0.5f), new Vector4(0, 0, 1, 0)) };
        b.Matrix = Matrix4x4.CreateTranslation(2, 0, 0);
        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ);
        var mesh = b.Build("t");

        Assert.All(mesh.Colors, c => Assert.Equal(new Color(1, 0, 0), c));
        // The first plane dotted with the moved corner (2, 0, 0, 1) gives 2 + 0.5 = 2.5; without
        // the translation it would be 0.5.
        Assert.Equal(new Vector2(2.5f, 0), mesh.Uvs[0]);
        Assert.Equal(new Vector2(2.5f, 1), mesh.Uvs[2]);
    }

    [Fact]
    public void Soften_normals_averages_faces_meeting_at_a_corner()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        var soft = MeshBuilder.SoftenNormals(b.Build("box"));
        var corner = Array.FindIndex(soft.Positions, p => p == new Vector3(0.5f));

        // Three faces meet here with normals along +X, +Y and +Z, which average to the diagonal.
        Assert.Equal(Vector3.Normalize(Vector3.One), soft.Normals[corner], new Vector3Comparer(1e-4f));
        MeshChecks.AssertSolid(soft);
    }

    [Fact]
    public void Mesh_rejects_indices_past_the_vertices()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Color.White], [Vector2.Zero], [0, 0, 1]));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, so they need equal hashes; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
