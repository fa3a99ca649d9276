using System.Numerics;
using Jitter2.Dynamics;
using Talon.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Talon.Engine.Physics;

/// <summary>
/// Puts its object under the physics world. A dynamic body is moved by the simulation and its pose is copied to
/// the transform after every step (moving the transform from code teleports it). A kinematic body follows its
/// transform, pushes dynamic bodies on its way and is pushed by nothing. The colliders on the object and below
/// it move with it. A body that becomes active joins the simulation at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; an impulse changes the velocity by impulse ÷ mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is larger than 0.");
            }

            _mass = value;
            if (Body != null)
            {
                Body.SetMassInertia(value);
            }
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// True for a kinematic body: it follows its transform (its velocity is worked out from the transform's motion
    /// each step, and writing it does nothing), pushes others and is pushed by nothing. Switching stops the body.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            if (Body != null)
            {
                lock (PhysicsWorld.LibraryLock)
                {
                    Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                }

                Body.Velocity = default;
                Body.AngularVelocity = default;
                if (!value)
                {
                    Body.SetMassInertia(_mass);
                }

                World?.SyncBodyToTransform(this);
            }
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToV() ?? _velocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            _velocity = value;
            if (Body != null)
            {
                Body.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes (positive about Y turns right).</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? _angularVelocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>The body's position (its transform's before it has joined the simulation).</summary>
    public Vector3 Position => Body?.Position.ToV() ?? Transform.Position;

    /// <summary>The body's rotation (its transform's before it has joined the simulation).</summary>
    public Quaternion Rotation => Body?.Orientation.ToQ() ?? Transform.Rotation;

    /// <summary>A number unique in the body's world, given when it first joins.</summary>
    public int Id { get; internal set; }

    /// <summary>True once the body takes part in the simulation (from the physics step after it became active).</summary>
    public bool IsSimulated => Body != null;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool MassDirty;

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> ÷ <see cref="Mass"/> (a kinematic body ignores it).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic)
        {
            return;
        }

        if (Body != null)
        {
            var j = impulse.ToJ();
            Body.ApplyImpulse(in j, true);
            return;
        }

        _velocity += impulse / _mass;
    }

    /// <summary>Applies an impulse at a world point: the velocity changes as <see cref="AddImpulse(Vector3)"/> and the body spins.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (_isKinematic)
        {
            return;
        }

        if (Body == null)
        {
            // Before the body joins there is no inertia yet: only the velocity change is kept.
            _velocity += impulse / _mass;
            return;
        }

        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Body.ApplyImpulse(in j, in p, true);
    }

    /// <summary>Places the body (and its transform) at a position: a teleport for a dynamic body, the next target for a kinematic one.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body (and its transform) to a rotation, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld.Of(GameObject).Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>Puts the values set before the body joined onto the new Jitter body.</summary>
    internal void ApplyPending(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;

        // No drag on straight-line motion (a thrown body keeps its speed); Jitter's light spin damping stays.
        body.Damping = (0f, body.Damping.angular);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Keeps the last velocity so a body that leaves and joins again carries on.</summary>
    internal void KeepState()
    {
        if (Body != null && !_isKinematic)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
    }
}
