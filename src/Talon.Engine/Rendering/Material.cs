using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a colour and a main texture (both multiplied with the vertex colours), texture offsets
/// by property name ("_MainTex" moves the main texture, "_DetailAlbedoMap" the detail layer), a glow and a kind.
/// </summary>
public sealed class Material
{
    /// <summary>The property name of the main texture.</summary>
    public const string MainTexProperty = "_MainTex";

    /// <summary>The property name of the detail texture layer.</summary>
    public const string DetailAlbedoProperty = "_DetailAlbedoMap";

    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    /// <summary>A material with a name, a colour and an optional main texture.</summary>
    public Material(string name, Color? color = null, Texture? mainTexture = null)
    {
        Name = name;
        Color = color ?? Color.White;
        MainTexture = mainTexture;
    }

    /// <summary>A name for logs and tests.</summary>
    public string Name { get; set; }

    /// <summary>Tint multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; }

    /// <summary>The main texture, or null for plain white.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>The detail layer, multiplied over the main texture (null for none).</summary>
    public Texture? DetailTexture { get; set; }

    /// <summary>Light the surface gives off by itself (added after lighting, not fogged away as fast).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>How the surface is shaded.</summary>
    public SurfaceKind Kind { get; set; } = SurfaceKind.Lit;

    /// <summary>The offset of the main texture (the "_MainTex" offset).</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    /// <summary>The offset of the named texture; zero when never set.</summary>
    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    /// <summary>Sets the offset of the named texture ("_MainTex", "_DetailAlbedoMap" or any other name).</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        _offsets[property] = offset;
    }

    /// <summary>True when an offset has been set for the named texture.</summary>
    public bool HasTextureOffset(string property) => _offsets.ContainsKey(property);

    /// <summary>A copy with its own colour, textures and offsets (textures themselves are shared).</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, Color, MainTexture)
        {
            DetailTexture = DetailTexture,
            Emission = Emission,
            Kind = Kind,
        };
        foreach (var pair in _offsets)
        {
            copy._offsets[pair.Key] = pair.Value;
        }

        return copy;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
