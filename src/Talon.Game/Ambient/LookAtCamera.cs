using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Ambient;

/// <summary>Turns its object to face a camera, once at start or every frame.</summary>
public class LookAtCamera : Component
{
    /// <summary>The camera to face; the live main camera when not set.</summary>
    public Camera? lookAtCamera;

    /// <summary>Face the camera once at start instead of every frame.</summary>
    public bool lookOnlyOnAwake;

    /// <inheritdoc />
    protected override void Start()
    {
        lookAtCamera ??= Camera.Live(Host);
        if (lookOnlyOnAwake)
        {
            Face();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!lookOnlyOnAwake)
        {
            Face();
        }
    }

    private void Face()
    {
        if (lookAtCamera != null && lookAtCamera.Transform.Position != Transform.Position)
        {
            Transform.LookAt(lookAtCamera.Transform.Position, System.Numerics.Vector3.UnitY);
        }
    }
}
