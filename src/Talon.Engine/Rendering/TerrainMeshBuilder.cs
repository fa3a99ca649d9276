using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.World;

namespace Talon.Engine.Rendering;

/// <summary>Turns a <see cref="HeightGrid"/> into flat-shaded ground meshes, one per square chunk of cells, in world coordinates.</summary>
public static class TerrainMeshBuilder
{
    /// <summary>
    /// Builds the chunks: <paramref name="chunkCells"/> cells a side each, coloured per triangle by
    /// <paramref name="colorOf"/>(centre, normal). Cells split along the same diagonal as <see cref="HeightGrid.Sample(float, float)"/>.
    /// </summary>
    public static List<Mesh> Build(HeightGrid grid, int chunkCells, Func<Vector3, Vector3, Color> colorOf)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkCells, 1);
        var chunks = new List<Mesh>();
        var builder = new MeshBuilder();
        for (var cz = 0; cz < grid.Depth - 1; cz += chunkCells)
        {
            for (var cx = 0; cx < grid.Width - 1; cx += chunkCells)
            {
                builder.Clear();
                for (var z = cz; z < Math.Min(cz + chunkCells, grid.Depth - 1); z++)
                {
                    for (var x = cx; x < Math.Min(cx + chunkCells, grid.Width - 1); x++)
                    {
                        var p00 = grid.SamplePosition(x, z);
                        var p10 = grid.SamplePosition(x + 1, z);
                        var p01 = grid.SamplePosition(x, z + 1);
                        var p11 = grid.SamplePosition(x + 1, z + 1);
                        Triangle(builder, p00, p11, p10, colorOf);
                        Triangle(builder, p00, p01, p11, colorOf);
                    }
                }

                chunks.Add(builder.Build($"terrain {cx / chunkCells},{cz / chunkCells}"));
            }
        }

        return chunks;
    }

    private static void Triangle(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Func<Vector3, Vector3, Color> colorOf)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        builder.Color = colorOf((a + b + c) / 3f, n);
        builder.AddTriangle(a, b, c, n, n, n, new Vector2(a.X, a.Z) * 0.05f, new Vector2(b.X, b.Z) * 0.05f, new Vector2(c.X, c.Z) * 0.05f);
    }
}
