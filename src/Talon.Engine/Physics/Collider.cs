using System.Numerics;
using Jitter2.Collision.Shapes;
using Talon.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Talon.Engine.Physics;

/// <summary>
/// A collision volume on an object. It joins its scene's <see cref="PhysicsWorld"/> when it becomes active and
/// leaves it when it becomes inactive or is destroyed. It belongs to the nearest active <see cref="Rigidbody"/> on
/// its object or above it; without one it is a static collider. A trigger volume reports contacts and never pushes.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    /// <summary>True for a trigger volume: it reports contacts and overlaps but nothing collides with it.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null while it is static (or not in a world).</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>
    /// A number unique in the collider's world, given when it first joins (in joining order). Overlap results
    /// and contact notifications are ordered by it, so a run repeats.
    /// </summary>
    public int Id { get; internal set; }

    /// <summary>True while the collider is part of a physics world.</summary>
    public bool IsInWorld => World != null;

    internal PhysicsWorld? World;

    /// <summary>The collider's own static body, while it has no <see cref="Rigidbody"/>.</summary>
    internal JBody? StaticBody;

    /// <summary>The body its shapes were added to (its rigid body's or its own static one).</summary>
    internal JBody? ShapeBody;

    /// <summary>The Jitter shapes made for this collider, while they are in the world.</summary>
    internal readonly List<RigidBodyShape> Shapes = new(1);

    internal bool PendingAttach;

    /// <summary>Counts the changes of size or centre, so a kept shape is known to be stale.</summary>
    internal int ShapeVersion;

    /// <summary>
    /// The collider's last shape, kept while it is out of the world for its return, with the version, scale and turn
    /// (the primitive's own rotation) that shape was made for; those describe the shape in use while it is in.
    /// </summary>
    internal ColliderShape? SpareShape;
    internal int SpareVersion;
    internal Vector3 SpareScale;
    internal Quaternion SpareTurn = Quaternion.Identity;
    internal int QueryStamp;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld.Of(GameObject).Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>Rebuilds the collider's shapes at the next physics step (after a size or centre change).</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        World?.Reattach(this);
    }

    /// <summary>
    /// The primitive for this collider at the given world scale, in the collider's own frame centred on the
    /// origin, and its turn inside that frame (a capsule along X or Z).
    /// </summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion turn);
}
