using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Engine.Rendering;

/// <summary>
/// A picture of a model for the interface (a shop card's eagle): the renderer draws the <see cref="Subject"/>'s
/// meshes once, lit by the scene's sun, into <see cref="Sprite"/>, which an <see cref="Image"/> shows like any sprite.
/// The subject is kept inactive so it never appears in the world; its parts that are themselves inactive (glasses
/// not worn) are left out. Without a window nothing is drawn and the sprite stays clear.
/// </summary>
public sealed class ModelPortrait
{
    /// <summary>A portrait of <paramref name="subject"/>, <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public ModelPortrait(string name, GameObject subject, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(subject);
        Subject = subject;
        Sprite = new UiSprite(name, width, height, new byte[width * height * 4]);
    }

    /// <summary>The model drawn.</summary>
    public GameObject Subject { get; }

    /// <summary>The picture: clear until it is drawn.</summary>
    public UiSprite Sprite { get; }

    /// <summary>Where the camera stands, in the subject's own space.</summary>
    public Vector3 Eye { get; set; } = new(0f, 0.5f, 3f);

    /// <summary>What the camera looks at, in the subject's own space.</summary>
    public Vector3 Target { get; set; }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 30f;

    /// <summary>True once the picture has been drawn.</summary>
    public bool IsDrawn { get; private set; }

    /// <summary>Asks for the picture to be drawn again (after the subject changed).</summary>
    public void Redraw() => IsDrawn = false;

    /// <summary>Called by the renderer once the pixels are in <see cref="Sprite"/>.</summary>
    public void MarkDrawn()
    {
        IsDrawn = true;
        Sprite.MarkChanged();
    }
}
