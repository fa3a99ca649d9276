using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Talon.Desktop.Rendering;

/// <summary>
/// PERF: joins small meshes that share a material into one draw: their vertices are placed in the world on the CPU and
/// copied into one of a few dynamic GPU meshes, drawn with no model transform. Far animals, the eagle's small parts
/// and the clouds cost a draw each otherwise, and on a software rasteriser a draw costs more than the copying.
/// Each GPU mesh remembers what it was filled with: a batch of the very meshes at the very places it held the frame
/// before (a still view, the parts of the level that do not move) is drawn again as it is, without placing or copying.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Meshes up to this many vertices are worth joining.</summary>
    public const int MaxSourceVertices = 1500;

    private const int VertexCapacity = 65_000;
    private const int IndexCapacity = VertexCapacity * 3;

    // Buffer slots of raylib's meshes: positions, texture coordinates, normals, colours, and (6) the indices.
    private const int PositionBuffer = 0;
    private const int UvBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int IndexBuffer = 6;

    private readonly List<Slot> _pool = new(8);
    private List<Entry> _entries = new(1024);
    private readonly Vector3[] _positions = new Vector3[VertexCapacity];
    private readonly Vector3[] _normals = new Vector3[VertexCapacity];
    private readonly RlColor[] _colors = new RlColor[VertexCapacity];
    private readonly Vector2[] _uvs = new Vector2[VertexCapacity];
    private readonly ushort[] _indices = new ushort[IndexCapacity];
    private int _vertexCount;
    private int _indexCount;
    private int _used;

    /// <summary>GPU meshes made for batches so far.</summary>
    public int PoolSize => _pool.Count;

    /// <summary>True when nothing waits to be drawn.</summary>
    public bool IsEmpty => _indexCount == 0;

    /// <summary>Batches drawn again as they were, without being rebuilt, since the batcher was made.</summary>
    public long Reused { get; private set; }

    /// <summary>Starts a frame: every pooled mesh is free again.</summary>
    public void BeginFrame() => _used = 0;

    /// <summary>Adds a mesh placed by <paramref name="world"/>; false when the batch is full (flush it, then add again).</summary>
    public bool TryAdd(Source source, in Matrix4x4 world)
    {
        var count = source.Positions.Length;
        if (_vertexCount + count > VertexCapacity || _indexCount + source.Indices.Length > IndexCapacity)
        {
            return false;
        }

        // Only noted here: the vertices are placed at the flush, and only when the batch differs from last time.
        _entries.Add(new Entry(source, world));
        _vertexCount += count;
        _indexCount += source.Indices.Length;
        return true;
    }

    /// <summary>Gives a GPU mesh holding what was added, ready to draw with an identity transform.</summary>
    public RlMesh Flush()
    {
        if (_used == _pool.Count)
        {
            _pool.Add(new Slot(MakeMesh()));
        }

        var slot = _pool[_used++];
        if (SameAs(slot.Entries))
        {
            Reused++;
        }
        else
        {
            Fill(slot);
        }

        _entries.Clear();
        _vertexCount = 0;
        _indexCount = 0;
        var mesh = slot.Mesh;
        // Raylib draws as many indices as the mesh says it has triangles: this copy says how many are filled.
        mesh.TriangleCount = slot.TriangleCount;
        return mesh;
    }

    private bool SameAs(List<Entry> before)
    {
        if (before.Count != _entries.Count)
        {
            return false;
        }

        for (var i = 0; i < before.Count; i++)
        {
            var a = before[i];
            var b = _entries[i];
            if (!ReferenceEquals(a.Source, b.Source) || a.World != b.World)
            {
                return false;
            }
        }

        return true;
    }

    private void Fill(Slot slot)
    {
        var vertices = 0;
        var indexCount = 0;
        foreach (var entry in _entries)
        {
            Place(entry.Source, entry.World, vertices, indexCount);
            vertices += entry.Source.Positions.Length;
            indexCount += entry.Source.Indices.Length;
        }

        var mesh = slot.Mesh;
        fixed (Vector3* p = _positions)
        {
            Raylib.UpdateMeshBuffer(mesh, PositionBuffer, p, vertices * sizeof(Vector3), 0);
        }

        fixed (Vector3* n = _normals)
        {
            Raylib.UpdateMeshBuffer(mesh, NormalBuffer, n, vertices * sizeof(Vector3), 0);
        }

        fixed (RlColor* c = _colors)
        {
            Raylib.UpdateMeshBuffer(mesh, ColorBuffer, c, vertices * sizeof(RlColor), 0);
        }

        fixed (Vector2* uv = _uvs)
        {
            Raylib.UpdateMeshBuffer(mesh, UvBuffer, uv, vertices * sizeof(Vector2), 0);
        }

        fixed (ushort* i = _indices)
        {
            Raylib.UpdateMeshBuffer(mesh, IndexBuffer, i, indexCount * sizeof(ushort), 0);
        }

        slot.TriangleCount = indexCount / 3;

        // The slot keeps this frame's list; its old one becomes the next batch's.
        (slot.Entries, _entries) = (_entries, slot.Entries);
    }

    private void Place(Source source, in Matrix4x4 world, int baseVertex, int baseIndex)
    {
        // Normals go through the inverse transpose, so a stretched part still lights right.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var count = source.Positions.Length;
        for (var i = 0; i < count; i++)
        {
            _positions[baseVertex + i] = Vector3.Transform(source.Positions[i], world);
            var n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
            var length = n.Length();
            _normals[baseVertex + i] = length > 1e-8f ? n / length : n;
        }

        source.Colors.AsSpan().CopyTo(_colors.AsSpan(baseVertex));
        source.Uvs.AsSpan().CopyTo(_uvs.AsSpan(baseVertex));
        var indices = source.Indices;
        for (var i = 0; i < indices.Length; i++)
        {
            _indices[baseIndex + i] = (ushort)(indices[i] + baseVertex);
        }
    }

    /// <summary>Frees the pooled GPU meshes.</summary>
    public void Dispose()
    {
        foreach (var slot in _pool)
        {
            Raylib.UnloadMesh(slot.Mesh);
        }

        _pool.Clear();
    }

    private static RlMesh MakeMesh()
    {
        var mesh = new RlMesh(VertexCapacity, IndexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        // Only the GPU copy is ever written again: the CPU arrays go, but the indices, whose presence tells raylib to
        // draw indexed.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.TexCoords = null;
        return mesh;
    }

    private readonly record struct Entry(Source Source, Matrix4x4 World);

    // One GPU mesh of the pool and what it was last filled with.
    private sealed class Slot(RlMesh mesh)
    {
        public RlMesh Mesh { get; } = mesh;

        public List<Entry> Entries { get; set; } = new(1024);

        public int TriangleCount { get; set; }
    }

    /// <summary>A mesh's vertices and its indices wound for OpenGL, as the batcher copies them.</summary>
    public sealed record Source(Vector3[] Positions, Vector3[] Normals, RlColor[] Colors, Vector2[] Uvs, ushort[] Indices);
}
