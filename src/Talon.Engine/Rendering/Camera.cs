using System.Numerics;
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

    /// <summary>World-to-view matrix (row-vector): view space has +X right, +Y up and +Z ahead.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    /// <summary>
    /// View-to-clip matrix (row-vector) for a picture <paramref name="aspect"/> wide per unit of height: depth runs
    /// from −1 at the near plane to +1 at the far plane and w is the distance ahead.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>A perspective matrix (row-vector, +Z ahead) with clip depth from −1 (near) to +1 (far).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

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
