using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.World;

namespace Talon.Engine.Rendering;

/// <summary>Turns a <see cref="HeightGrid"/> into faceted ground meshes, one per square chunk of cells, in world coordinates.</summary>
public static class TerrainMeshBuilder
{
    /// <summary>
    /// Builds the chunks: <paramref name="chunkCells"/> cells a side each, coloured per triangle by
    /// <paramref name="colorOf"/>(centre, the ground's smooth normal there). Cells split along the same diagonal as <see cref="HeightGrid.Sample(float, float)"/>.
    /// </summary>
    public static List<Mesh> Build(HeightGrid grid, int chunkCells, Func<Vector3, Vector3, Color> colorOf)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkCells, 1);
        var chunks = new List<Mesh>();
        var builder = new MeshBuilder { Flat = false };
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
                        var n00 = SmoothNormal(grid, x, z);
                        var n10 = SmoothNormal(grid, x + 1, z);
                        var n01 = SmoothNormal(grid, x, z + 1);
                        var n11 = SmoothNormal(grid, x + 1, z + 1);
                        Triangle(builder, (p00, n00), (p11, n11), (p10, n10), colorOf);
                        Triangle(builder, (p00, n00), (p01, n01), (p11, n11), colorOf);
                    }
                }

                chunks.Add(builder.Build($"terrain {cx / chunkCells},{cz / chunkCells}"));
            }
        }

        return chunks;
    }

    // How much of a triangle's own facing its lighting keeps. The rest follows the ground's smooth slope, so that
    // neighbouring facets differ a little (the ground still reads as facets from the air) but no cell edge becomes a
    // hard line in the light where big cells fill the view up close.
    private const float Facet = 0.35f;

    private static void Triangle(MeshBuilder builder, (Vector3 P, Vector3 N) a, (Vector3 P, Vector3 N) b, (Vector3 P, Vector3 N) c, Func<Vector3, Vector3, Color> colorOf)
    {
        var n = Vector3.Normalize(Vector3.Cross(b.P - a.P, c.P - a.P));
        // Coloured by the smooth slope under the facet, so the colour, like the light, changes gently from cell to cell.
        builder.Color = colorOf((a.P + b.P + c.P) / 3f, Vector3.Normalize(a.N + b.N + c.N));
        builder.AddTriangle(a.P, b.P, c.P, Lit(n, a.N), Lit(n, b.N), Lit(n, c.N),
            new Vector2(a.P.X, a.P.Z) * 0.05f, new Vector2(b.P.X, b.P.Z) * 0.05f, new Vector2(c.P.X, c.P.Z) * 0.05f);
    }

    private static Vector3 Lit(Vector3 facet, Vector3 smooth) => Vector3.Normalize(facet * Facet + smooth * (1f - Facet));

    // The slope at a sample from its neighbours (one-sided at the grid's edges).
    private static Vector3 SmoothNormal(HeightGrid grid, int x, int z)
    {
        var x0 = Math.Max(x - 1, 0);
        var x1 = Math.Min(x + 1, grid.Width - 1);
        var z0 = Math.Max(z - 1, 0);
        var z1 = Math.Min(z + 1, grid.Depth - 1);
        var dx = (grid[x1, z] - grid[x0, z]) / ((x1 - x0) * grid.CellSize);
        var dz = (grid[x, z1] - grid[x, z0]) / ((z1 - z0) * grid.CellSize);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }
}
