using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Ambient;

/// <summary>Scrolls a material's main and detail textures in steps on a repeating call.</summary>
public class Movertex : Component
{
    /// <summary>The material whose textures scroll.</summary>
    public Material? mat;

    /// <summary>Seconds between scroll steps.</summary>
    public float invokeSpeed = 0.01f;

    /// <summary>Factor on the step size.</summary>
    public float speed = 1f;

    private Vector2 sec;

    /// <summary>Step size per scroll step.</summary>
    public float value;

    /// <summary>Scroll along the texture's vertical axis.</summary>
    public bool y;

    /// <summary>Scroll along the texture's horizontal axis.</summary>
    public bool x;

    /// <summary>The accumulated offset.</summary>
    public Vector2 Offset => sec;

    /// <inheritdoc />
    protected override void Start()
    {
        if (mat != null)
        {
            mat.MainTextureOffset = Vector2.Zero;
            mat.SetTextureOffset(Material.DetailAlbedoProperty, Vector2.Zero);
        }

        InvokeRepeating(nameof(Animate), 0.01f, invokeSpeed);
    }

    /// <summary>One scroll step; past 100000 both offsets return to 0 and the count starts again.</summary>
    public void Animate()
    {
        if (mat == null)
        {
            return;
        }

        if (mat.MainTextureOffset.Y < 100000f)
        {
            if (x)
            {
                sec.X += value * speed;
            }

            if (y)
            {
                sec.Y += value * speed;
            }

            mat.MainTextureOffset = sec;
            mat.SetTextureOffset(Material.DetailAlbedoProperty, sec);
        }

        if (mat.MainTextureOffset.Y >= 100000f)
        {
            // Clearing the count too keeps the texture moving instead of pinning it at zero.
            sec = Vector2.Zero;
            mat.MainTextureOffset = Vector2.Zero;
            mat.SetTextureOffset(Material.DetailAlbedoProperty, Vector2.Zero);
        }
    }
}
