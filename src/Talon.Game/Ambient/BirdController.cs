using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;

namespace Talon.Game.Ambient;

/// <summary>A bird that flaps up on Space, keeps under a speed limit and turns to face where it flies.</summary>
public class BirdController : Component
{
    /// <summary>Impulse of one flap.</summary>
    public float flapForce = 5f;

    /// <summary>Speed limit.</summary>
    public float maxSpeed = 5f;

    private Rigidbody? rb;

    /// <inheritdoc />
    protected override void Start() => rb = GetComponent<Rigidbody>();

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Host.GetService<InputState>();
        if (rb != null && input != null && input.GetKeyDown(Key.Space))
        {
            rb.AddImpulse(Vector3.UnitY * flapForce);
        }
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (rb == null)
        {
            return;
        }

        var velocity = rb.Velocity;
        if (velocity.Length() > maxSpeed)
        {
            velocity = Vector3.Normalize(velocity) * maxSpeed;
            rb.Velocity = velocity;
        }

        if (velocity != Vector3.Zero)
        {
            var look = Transform.LookRotation(velocity, Vector3.UnitY);
            rb.MoveRotation(Quaternion.Slerp(Transform.Rotation, look, Time.DeltaTime * 10f));
        }
    }
}
