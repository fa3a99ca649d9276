using System.Numerics;
using Raylib_cs;
using EngineMesh = Talon.Engine.Rendering.Mesh;
using EngineTexture = Talon.Engine.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;

namespace Talon.Desktop.Rendering;

/// <summary>
/// The uploaded copies of meshes and textures, made on first use and kept. A mesh becomes one GPU mesh per
/// sub-mesh, split further where it passes 65,000 vertices (raylib's indices are 16-bit); triangles are turned
/// to OpenGL's counter-clockwise front faces on the way. A tiered mesh (sub-mesh i holds detail tier i) is uploaded
/// with its sub-meshes in one run, so tiers 0 to n draw as one range. Small meshes also keep a copy ready for the
/// <see cref="MeshBatcher"/>.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int MaxVertices = 65_000;
    private readonly Dictionary<EngineMesh, Piece[]> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, Piece[]> _tiered = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, MeshBatcher.Source> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public int MeshCount => _meshes.Count + _tiered.Count;

    public int TextureCount => _textures.Count;

    public Piece[] Mesh(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var pieces))
        {
            pieces = Upload(mesh, tiers: false);
            _meshes[mesh] = pieces;
        }

        return pieces;
    }

    /// <summary>The mesh uploaded with its sub-meshes (tiers) in order in as few pieces as fit; see <see cref="Piece.TrianglesThrough"/>.</summary>
    public Piece[] Tiered(EngineMesh mesh)
    {
        if (!_tiered.TryGetValue(mesh, out var pieces))
        {
            pieces = Upload(mesh, tiers: true);
            _tiered[mesh] = pieces;
        }

        return pieces;
    }

    /// <summary>The mesh's vertices and front-face indices as the batcher copies them (made once per mesh).</summary>
    public MeshBatcher.Source BatchSource(EngineMesh mesh)
    {
        if (!_sources.TryGetValue(mesh, out var source))
        {
            var colors = new Raylib_cs.Color[mesh.VertexCount];
            for (var i = 0; i < colors.Length; i++)
            {
                colors[i] = ToBytes(mesh.Colors[i]);
            }

            var indices = new ushort[mesh.Indices.Length];
            for (var t = 0; t < indices.Length; t += 3)
            {
                indices[t] = (ushort)mesh.Indices[t];
                indices[t + 1] = (ushort)mesh.Indices[t + 2];
                indices[t + 2] = (ushort)mesh.Indices[t + 1];
            }

            source = new MeshBatcher.Source(mesh.Positions, mesh.Normals, colors, mesh.Uvs, indices);
            _sources[mesh] = source;
        }

        return source;
    }

    public Texture2D Texture(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }

        if (entry.Texture.Id != 0)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        if (texture.Smooth && texture.Width > 1)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }

        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var pieces in _meshes.Values.Concat(_tiered.Values))
        {
            foreach (var piece in pieces)
            {
                Raylib.UnloadMesh(piece.Mesh);
            }
        }

        foreach (var (texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _meshes.Clear();
        _tiered.Clear();
        _sources.Clear();
        _textures.Clear();
    }

    private static Piece[] Upload(EngineMesh mesh, bool tiers)
    {
        var pieces = new List<Piece>();
        var remap = new Dictionary<int, int>();
        var vertices = new List<int>();
        var indices = new List<ushort>();
        var through = tiers ? new int[mesh.SubMeshCount] : null;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            mesh.GetSubMesh(s, out var start, out var count);
            for (var t = start; t < start + count; t += 3)
            {
                if (vertices.Count + 3 > MaxVertices)
                {
                    pieces.Add(Make(mesh, s, vertices, indices, Finish(through, s, indices.Count)));
                    vertices.Clear();
                    indices.Clear();
                    remap.Clear();
                    through = tiers ? new int[mesh.SubMeshCount] : null;
                }

                // Our front faces wind the other way from OpenGL's once Z is mirrored: swap two corners.
                Add(mesh.Indices[t]);
                Add(mesh.Indices[t + 2]);
                Add(mesh.Indices[t + 1]);
            }

            if (through != null)
            {
                through[s] = indices.Count / 3;
                continue;
            }

            if (indices.Count > 0)
            {
                pieces.Add(Make(mesh, s, vertices, indices, null));
            }

            vertices.Clear();
            indices.Clear();
            remap.Clear();
        }

        if (through != null && indices.Count > 0)
        {
            pieces.Add(Make(mesh, 0, vertices, indices, through));
        }

        return pieces.ToArray();

        void Add(int index)
        {
            if (!remap.TryGetValue(index, out var local))
            {
                local = vertices.Count;
                vertices.Add(index);
                remap[index] = local;
            }

            indices.Add((ushort)local);
        }
    }

    // A piece cut off in sub-mesh s holds everything of it so far; the later tiers add nothing to it.
    private static int[]? Finish(int[]? through, int s, int indexCount)
    {
        if (through == null)
        {
            return null;
        }

        for (var i = s; i < through.Length; i++)
        {
            through[i] = indexCount / 3;
        }

        return through;
    }

    private static Piece Make(EngineMesh source, int subMesh, List<int> vertices, List<ushort> indices, int[]? trianglesThrough)
    {
        var mesh = new RlMesh(vertices.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            positions[i] = source.Positions[v];
            normals[i] = source.Normals[v];
            colors[i] = ToBytes(source.Colors[v]);
            uvs[i] = source.Uvs[v];
        }

        for (var i = 0; i < indices.Count; i++)
        {
            idx[i] = indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return new Piece(mesh, subMesh, trianglesThrough);
    }

    private static Raylib_cs.Color ToBytes(Talon.Engine.Core.Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    /// <summary>One uploaded piece; for a tiered mesh, <paramref name="TrianglesThrough"/>[i] is how many of its first triangles belong to tiers 0 to i.</summary>
    public readonly record struct Piece(RlMesh Mesh, int SubMesh, int[]? TrianglesThrough = null);
}
