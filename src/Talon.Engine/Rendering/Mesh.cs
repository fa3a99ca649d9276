using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>
/// A triangle mesh held on the CPU: positions, normals, vertex colours, texture coordinates and indices, split into
/// sub-meshes that each take one material slot of a <see cref="MeshRenderer"/>. Front faces wind so that
/// cross(b − a, c − a) points out of the surface. The desktop uploads a mesh once and reuses it.
/// </summary>
public sealed class Mesh
{
    private readonly int[] _subMeshStarts;

    /// <summary>Makes a mesh from its arrays; <paramref name="subMeshStarts"/> are the first index of each sub-mesh (null: one).</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, Vector2[] uvs, int[] indices, int[]? subMeshStarts = null)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException("Every vertex needs a position, a normal, a colour and a texture coordinate.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), indices[i], "An index points past the vertices.");
            }
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        _subMeshStarts = subMeshStarts is { Length: > 0 } ? subMeshStarts : [0];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        if (positions.Length == 0)
        {
            min = max = Vector3.Zero;
        }

        BoundsMin = min;
        BoundsMax = max;
        BoundsCenter = (min + max) * 0.5f;
        BoundsRadius = (max - min).Length() * 0.5f;
    }

    /// <summary>A name for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Unit vertex normals.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Vertex colours (multiplied with the material colour and texture).</summary>
    public Color[] Colors { get; }

    /// <summary>Texture coordinates (0 to 1 across a texture).</summary>
    public Vector2[] Uvs { get; }

    /// <summary>Triangle indices, three per triangle.</summary>
    public int[] Indices { get; }

    /// <summary>Number of sub-meshes (material slots used).</summary>
    public int SubMeshCount => _subMeshStarts.Length;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Smallest corner of the bounding box.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Largest corner of the bounding box.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>Centre of the bounding box.</summary>
    public Vector3 BoundsCenter { get; }

    /// <summary>Radius of the sphere around the bounding box.</summary>
    public float BoundsRadius { get; }

    /// <summary>The index range of sub-mesh <paramref name="subMesh"/>.</summary>
    public void GetSubMesh(int subMesh, out int start, out int count)
    {
        start = _subMeshStarts[subMesh];
        var end = subMesh + 1 < _subMeshStarts.Length ? _subMeshStarts[subMesh + 1] : Indices.Length;
        count = end - start;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
