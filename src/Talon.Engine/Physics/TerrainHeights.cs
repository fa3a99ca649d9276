using System.Numerics;

namespace Talon.Engine.Physics;

/// <summary>
/// A grid of heights shared by the terrain's collider and its mesh: <see cref="Width"/> × <see cref="Depth"/> cells of
/// <see cref="CellSize"/>, with (Width + 1) × (Depth + 1) corner heights. Corner (x, z) sits at local
/// (x · CellSize, height, z · CellSize). Each cell is split along the diagonal from corner (x + 1, z) to (x, z + 1).
/// </summary>
public sealed class TerrainHeights
{
    private readonly float[] _heights;

    /// <summary>Creates a flat grid of heights 0.</summary>
    public TerrainHeights(int width, int depth, float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell must be larger than 0.");
        }

        Width = width;
        Depth = depth;
        CellSize = cellSize;
        _heights = new float[(width + 1) * (depth + 1)];
    }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    /// <summary>Side of a square cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>Extent along X in world units.</summary>
    public float SizeX => Width * CellSize;

    /// <summary>Extent along Z in world units.</summary>
    public float SizeZ => Depth * CellSize;

    /// <summary>The corner heights, row by row along X: index = z × (Width + 1) + x.</summary>
    public Span<float> Values => _heights;

    /// <summary>The height at corner (x, z).</summary>
    public float this[int x, int z]
    {
        get => _heights[Index(x, z)];
        set => _heights[Index(x, z)] = value;
    }

    /// <summary>Sets every corner from a function of its local position (x, z in world units).</summary>
    public void Fill(Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        for (var z = 0; z <= Depth; z++)
        {
            for (var x = 0; x <= Width; x++)
            {
                _heights[z * (Width + 1) + x] = height(x * CellSize, z * CellSize);
            }
        }
    }

    /// <summary>
    /// The height of the surface over a local point (x, z in world units), on the same triangles the collider uses.
    /// Points outside the grid take the nearest edge.
    /// </summary>
    public float SampleHeight(float x, float z)
    {
        var gx = Math.Clamp(x / CellSize, 0f, Width);
        var gz = Math.Clamp(z / CellSize, 0f, Depth);
        var cx = Math.Min((int)gx, Width - 1);
        var cz = Math.Min((int)gz, Depth - 1);
        var fx = gx - cx;
        var fz = gz - cz;
        var h00 = this[cx, cz];
        var h10 = this[cx + 1, cz];
        var h01 = this[cx, cz + 1];
        var h11 = this[cx + 1, cz + 1];
        return fx + fz <= 1f
            ? h00 + fx * (h10 - h00) + fz * (h01 - h00)
            : h11 + (1f - fx) * (h01 - h11) + (1f - fz) * (h10 - h11);
    }

    /// <summary>The corner positions in local space, row by row along X (the order of <see cref="Values"/>).</summary>
    public Vector3[] BuildVertices()
    {
        var vertices = new Vector3[_heights.Length];
        for (var z = 0; z <= Depth; z++)
        {
            for (var x = 0; x <= Width; x++)
            {
                var i = z * (Width + 1) + x;
                vertices[i] = new Vector3(x * CellSize, _heights[i], z * CellSize);
            }
        }

        return vertices;
    }

    /// <summary>
    /// Triangle corner indices into <see cref="BuildVertices"/>, two triangles per cell, wound so that
    /// (b − a) × (c − a) points up: the side rays from above hit. (On a map with +X right and +Z up the page
    /// this reads clockwise.)
    /// </summary>
    public int[] BuildIndices()
    {
        var indices = new int[Width * Depth * 6];
        var row = Width + 1;
        var n = 0;
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i00 = z * row + x;
                var i10 = i00 + 1;
                var i01 = i00 + row;
                var i11 = i01 + 1;
                indices[n++] = i00;
                indices[n++] = i01;
                indices[n++] = i10;
                indices[n++] = i10;
                indices[n++] = i01;
                indices[n++] = i11;
            }
        }

        return indices;
    }

    private int Index(int x, int z)
    {
        if ((uint)x > (uint)Width || (uint)z > (uint)Depth)
        {
            throw new ArgumentOutOfRangeException(x > Width || x < 0 ? nameof(x) : nameof(z), "Outside the grid.");
        }

        return z * (Width + 1) + x;
    }
}
