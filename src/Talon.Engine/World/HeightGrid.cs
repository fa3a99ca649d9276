using System.Numerics;

namespace Talon.Engine.World;

/// <summary>
/// A grid of ground heights: <see cref="Width"/> × <see cref="Depth"/> samples <see cref="CellSize"/> apart, the first
/// at <see cref="Origin"/> (x and z), row by row along +Z. The renderer builds the ground's mesh from it and a
/// terrain collider can take the same grid.
/// </summary>
public sealed class HeightGrid
{
    /// <summary>A flat grid at height 0.</summary>
    public HeightGrid(int width, int depth, float cellSize, Vector2 origin)
    {
        if (width < 2 || depth < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A height grid has at least 2 × 2 samples.");
        }

        if (!(cellSize > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "Cells have a positive size.");
        }

        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Origin = origin;
        Heights = new float[width * depth];
    }

    /// <summary>Samples along X.</summary>
    public int Width { get; }

    /// <summary>Samples along Z.</summary>
    public int Depth { get; }

    /// <summary>Distance between neighbouring samples.</summary>
    public float CellSize { get; }

    /// <summary>World X and Z of sample (0, 0).</summary>
    public Vector2 Origin { get; }

    /// <summary>Heights, index x + z × <see cref="Width"/>.</summary>
    public float[] Heights { get; }

    /// <summary>World size along X.</summary>
    public float SizeX => (Width - 1) * CellSize;

    /// <summary>World size along Z.</summary>
    public float SizeZ => (Depth - 1) * CellSize;

    /// <summary>The height of sample (x, z), clamped to the grid.</summary>
    public float this[int x, int z]
    {
        get => Heights[Math.Clamp(x, 0, Width - 1) + Math.Clamp(z, 0, Depth - 1) * Width];
        set => Heights[x + z * Width] = value;
    }

    /// <summary>The world position of sample (x, z).</summary>
    public Vector3 SamplePosition(int x, int z) => new(Origin.X + x * CellSize, this[x, z], Origin.Y + z * CellSize);

    /// <summary>True when world (x, z) lies over the grid.</summary>
    public bool Contains(float x, float z) =>
        x >= Origin.X && z >= Origin.Y && x <= Origin.X + SizeX && z <= Origin.Y + SizeZ;

    /// <summary>The ground height under world (x, z), following the two triangles of each cell; clamped at the edges.</summary>
    public float Sample(float x, float z) => Sample(x, z, out _);

    /// <summary>The ground height and its unit normal under world (x, z).</summary>
    public float Sample(float x, float z, out Vector3 normal)
    {
        var gx = Math.Clamp((x - Origin.X) / CellSize, 0f, Width - 1f);
        var gz = Math.Clamp((z - Origin.Y) / CellSize, 0f, Depth - 1f);
        var ix = Math.Min((int)gx, Width - 2);
        var iz = Math.Min((int)gz, Depth - 2);
        var fx = gx - ix;
        var fz = gz - iz;
        var h00 = this[ix, iz];
        var h10 = this[ix + 1, iz];
        var h01 = this[ix, iz + 1];
        var h11 = this[ix + 1, iz + 1];
        float h;
        float dx;
        float dz;

        // Each cell is split along its (0,0)-(1,1) diagonal, as the ground's mesh is.
        if (fx >= fz)
        {
            h = h00 + (h10 - h00) * fx + (h11 - h10) * fz;
            dx = h10 - h00;
            dz = h11 - h10;
        }
        else
        {
            h = h00 + (h11 - h01) * fx + (h01 - h00) * fz;
            dx = h11 - h01;
            dz = h01 - h00;
        }

        normal = Vector3.Normalize(new Vector3(-dx, CellSize, -dz));
        return h;
    }
}
