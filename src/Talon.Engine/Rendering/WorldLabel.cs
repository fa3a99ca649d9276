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

    /// <summary>
    /// When true the text sits on a small slate plate and keeps clear of other plated labels (names over a crowd);
    /// when false it is drawn bare where it falls (numbers that float up from a hit).
    /// </summary>
    public bool Plate { get; set; }

    /// <summary>Labels farther than this from the camera are not drawn.</summary>
    public float MaxDistance { get; set; } = 80f;

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(Host).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(Host).Remove(this);
}
