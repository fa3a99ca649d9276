using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Art;

/// <summary>Moves a texture offset of its renderer's material every frame (the shimmer running round a ring's glow).</summary>
public sealed class TextureScroll : Component
{
    /// <summary>The texture property to move ("_MainTex" or "_DetailAlbedoMap").</summary>
    public string Property = Material.DetailAlbedoProperty;

    /// <summary>Texture units per second.</summary>
    public Vector2 Speed = new(0.35f, 0f);

    private Material? _material;

    /// <inheritdoc />
    protected override void Start() => _material = GetComponent<MeshRenderer>()?.Material;

    /// <inheritdoc />
    protected override void Update()
    {
        if (_material == null)
        {
            return;
        }

        var offset = _material.GetTextureOffset(Property) + Speed * Time.DeltaTime;
        _material.SetTextureOffset(Property, new Vector2(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y)));
    }
}
