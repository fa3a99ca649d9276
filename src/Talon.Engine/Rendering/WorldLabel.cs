using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>A short text drawn over the picture at its object's place in the world (names in the gallery, debug marks).</summary>
public sealed class WorldLabel : Component
{
    /// <summary>The text.</summary>
    public string Text { get; set; } = "";

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Text height in pixels at a 720-pixel-high window.</summary>
    public float Size { get; set; } = 16f;

    /// <summary>Labels farther than this from the camera are not drawn.</summary>
    public float MaxDistance { get; set; } = 80f;

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(Host).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(Host).Remove(this);
}
