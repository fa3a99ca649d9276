using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Art;

/// <summary>Shared pieces of the model factories: parts with renderers, cached meshes, the plain vertex-colour material.</summary>
internal static class ModelKit
{
    private static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>One material for everything coloured by its vertices alone.</summary>
    public static Material VertexColored { get; } = new("vertex colour");

    /// <summary>A mesh built once per key and shared by every model.</summary>
    public static Mesh Cached(string key, Func<MeshBuilder, Mesh> build)
    {
        lock (s_lock)
        {
            if (!s_meshes.TryGetValue(key, out var mesh))
            {
                mesh = build(new MeshBuilder());
                s_meshes[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A child part with its pivot at <paramref name="pivot"/> (parent space) drawing <paramref name="mesh"/>.</summary>
    public static GameObject Part(GameObject parent, string name, Vector3 pivot, Mesh? mesh, params Material[] materials)
    {
        var part = parent.Scene.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = pivot;
        if (mesh != null)
        {
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Materials = materials.Length > 0 ? materials : [VertexColored];
        }

        return part;
    }

    /// <summary>The colour <paramref name="c"/> as an engine colour from 0-255 bytes.</summary>
    public static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    /// <summary>Hermite smooth step: 0 at or below <paramref name="edge0"/>, 1 at or above <paramref name="edge1"/>.</summary>
    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The fractional part of <paramref name="x"/>, in [0, 1).</summary>
    public static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>A cheap repeatable hash noise in [0, 1).</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
