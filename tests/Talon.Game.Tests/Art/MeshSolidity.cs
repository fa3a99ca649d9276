/*
 * Asserts that a triangle mesh encloses a volume and faces outwards. Vertices at the same place
 * are first merged into corners by Weld, then each triangle adds its three directed edges and its
 * share of a signed volume. The surface is closed and consistently wound when each edge is used as
 * often as its reverse, and a positive volume then means that the faces point out.
 */
using System.Numerics;
using Talon.Engine.Rendering;

namespace Talon.Game.Tests.Art;

/// <summary>Checks a mesh is a closed, consistently wound surface facing outwards, with unit normals.</summary>
internal static class MeshSolidity
{
    public static void AssertSolid(Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, $"{mesh.Name} has no triangles");
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Assert.True(MathF.Abs(mesh.Normals[i].Length() - 1f) < 1e-3f, $"{mesh.Name}: normal {i} is {mesh.Normals[i]}");
        }

        // Faces with their own normals repeat vertices at the same position. Comparing raw indices
        // would make each such seam look like an open edge.
        var weld = Weld(mesh.Positions);
        var edges = new Dictionary<(int, int), int>();
        var volume = 0.0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // Signed volume of the tetrahedron from the origin to the triangle: corners (1,0,0),
            // (0,1,0), (0,0,1) give 1/6, and swapping two gives -1/6. Over a closed surface the
            // parts outside the solid cancel out.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            var ia = weld[mesh.Indices[t]];
            var ib = weld[mesh.Indices[t + 1]];
            var ic = weld[mesh.Indices[t + 2]];
            Count(edges, ia, ib);
            Count(edges, ib, ic);
            Count(edges, ic, ia);
        }

        foreach (var ((from, to), count) in edges)
        {
            // A triangle with two corners welded together yields an edge from a corner to itself,
            // which has no reverse to compare. Its other two edges are each other's reverse and
            // balance.
            if (from.Equals(to))
            {
                continue;
            }

            // A missing reverse leaves back at 0, so the rim of a hole fails as 1 against 0.
            // Comparing counts instead of demanding 1 lets solids that touch along an edge pass
            // with 2 against 2.
            edges.TryGetValue((to, from), out var back);
            Assert.True(count == back, $"{mesh.Name}: edge {mesh.Positions[Array.IndexOf(weld, from)]}->{mesh.Positions[Array.IndexOf(weld, to)]} used {count} times, its reverse {back} times");
        }

        Assert.True(volume > 0, $"{mesh.Name}: faces point inwards (signed volume {volume})");
    }

    private static void Count(Dictionary<(int, int), int> edges, int a, int b) =>
        edges[(a, b)] = edges.TryGetValue((a, b), out var n) ? n + 1 : 1;

    // Vertices closer than a tenth of a millimetre are one corner.
    private static int[] Weld(Vector3[] positions)
    {
        var ids = new int[positions.Length];
        var corners = new List<Vector3>();
        var cells = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            // Cells are 0.001 wide, ten times the weld distance, so a match can only lie in this
            // cell or one of its 26 neighbours. Floor keeps cells even across zero: -0.0004 goes
            // to cell -1 and 0.0004 to cell 0.
            var cell = ((int)MathF.Floor(p.X * 1000), (int)MathF.Floor(p.Y * 1000), (int)MathF.Floor(p.Z * 1000));
            var found = -1;
            for (var dx = -1; dx <= 1 && found < 0; dx++)
            {
                for (var dy = -1; dy <= 1 && found < 0; dy++)
                {
                    for (var dz = -1; dz <= 1 && found < 0; dz++)
                    {
                        if (cells.TryGetValue((cell.Item1 + dx, cell.Item2 + dy, cell.Item3 + dz), out var list))
                        {
                            foreach (var c in list)
                            {
                                // The distance is squared, so 1e-8 stands for 0.0001. It is
                                // measured to the vertex that founded the corner, which does not
                                // move as others join.
                                if (Vector3.DistanceSquared(corners[c], p) < 1e-8f)
                                {
                                    found = c;
                                    break;
                                }
                            }
                        }
                    }
                }
            }

            // A new corner is filed only under its own cell; the search through neighbours makes
            // up for points just across a border.
            if (found < 0)
            {
                found = corners.Count;
                corners.Add(p);
                if (!cells.TryGetValue(cell, out var list))
                {
                    list = new List<int>();
                    cells[cell] = list;
                }

                list.Add(found);
            }

            ids[i] = found;
        }

        return ids;
    }
}
