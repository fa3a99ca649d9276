using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>
/// A camera on an object: it looks along the object's forward axis. The scene is drawn from the live camera: the
/// active and enabled one with the highest <see cref="Depth"/> (a virtual-camera brain moves that one).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Farthest distance drawn.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour the frame is cleared to behind the sky (null: the scene's clear colour).</summary>
    public Color? ClearColor { get; set; }

    /// <summary>Order among cameras: the highest active one is live.</summary>
    public float Depth { get; set; }

    /// <summary>The live camera of the active scene (and kept objects), or null when none is active.</summary>
    public static Camera? Live(GameHost host)
    {
        var cameras = host.GetService<CameraRegistry>();
        return cameras?.Live();
    }

    /// <inheritdoc />
    protected override void OnEnable() => Registry.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Registry.Remove(this);

    private CameraRegistry Registry
    {
        get
        {
            var registry = Host.GetService<CameraRegistry>();
            if (registry == null)
            {
                registry = new CameraRegistry();
                Host.SetService(registry);
            }

            return registry;
        }
    }
}
