using System.Numerics;
using Jitter2.Dynamics;
using Talon.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Talon.Engine.Physics;

// Bodies and colliders joining and leaving: queued as they come and put into the library at the next step or query,
// with a collider's shape and static body kept for its return and spares made ahead for parts of a level shown later.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Rigidbody> _scratchBodies = new();
    private readonly Stack<JBody> _spareBodies = new();
    private readonly Stack<JBody> _spareMovingBodies = new();
    private int _nextColliderId;
    private int _nextBodyId;

    internal void Register(Collider collider)
    {
        if (_disposed || collider.World == this)
        {
            return;
        }

        Physics.Install(collider.Host);
        collider.World = this;
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }

        _colliders.Add(collider);
        Queue(collider);
    }

    internal void Unregister(Collider collider)
    {
        lock (LibraryLock)
        {
            UnregisterUnderLock(collider);
        }
    }

    private void UnregisterUnderLock(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        Detach(collider);
        RemoveSame(_colliders, collider);
        if (collider.PendingAttach)
        {
            RemoveSame(_pendingColliders, collider);
            collider.PendingAttach = false;
        }

        collider.World = null;
        ForgetPairs(collider);
    }

    internal void Reattach(Collider collider)
    {
        lock (LibraryLock)
        {
            ReattachUnderLock(collider);
        }
    }

    private void ReattachUnderLock(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        Detach(collider);
        Queue(collider);
    }

    internal void Register(Rigidbody body)
    {
        if (_disposed || body.World == this)
        {
            return;
        }

        Physics.Install(body.Host);
        body.World = this;
        if (body.Id == 0)
        {
            body.Id = ++_nextBodyId;
        }

        _bodies.Add(body);
        _pendingBodies.Add(body);

        // Colliders already in the world below this body move onto it.
        _scratchColliders.Clear();
        body.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var collider in _scratchColliders)
        {
            Reattach(collider);
        }

        _scratchColliders.Clear();
    }

    internal void Unregister(Rigidbody body)
    {
        lock (LibraryLock)
        {
            UnregisterBodyUnderLock(body);
        }
    }

    private void UnregisterBodyUnderLock(Rigidbody body)
    {
        if (body.World != this)
        {
            return;
        }

        body.KeepState();
        foreach (var collider in _colliders)
        {
            if (collider.AttachedRigidbody == body)
            {
                Reattach(collider);
            }
        }

        if (body.Body != null)
        {
            RemoveBody(body.Body);
            body.Body = null;
        }

        RemoveSame(_bodies, body);
        RemoveSame(_pendingBodies, body);
        body.World = null;
    }

    private void Queue(Collider collider)
    {
        if (!collider.PendingAttach)
        {
            collider.PendingAttach = true;
            _pendingColliders.Add(collider);
        }
    }

    private void Flush()
    {
        lock (LibraryLock)
        {
            FlushUnderLock();
        }
    }

    private void FlushUnderLock()
    {
        DropUnclaimedGround();

        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0)
        {
            return;
        }

        foreach (var body in _pendingBodies)
        {
            // A spare made ahead (parked far away, without shapes) becomes this one: the body's settings below.
            if (!_spareMovingBodies.TryPop(out var jitter))
            {
                jitter = _world.CreateRigidBody();
                MakeShapeRoom(jitter);
                NoteNewBody(jitter);
            }

            jitter.Tag = body;
            var pose = body.Transform;
            jitter.Position = pose.Position.ToJ();
            jitter.Orientation = pose.Rotation.ToJ();
            body.ApplyPending(jitter);

            // Our bodies never sleep (contacts and kinematic motion stay exact); only static ones go quiet.
            jitter.DeactivationTime = TimeSpan.MaxValue;
            body.Body = jitter;
            body.WrittenPosition = pose.Position;
            body.WrittenRotation = pose.Rotation;
            body.MassDirty = true;
        }

        _pendingBodies.Clear();

        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var collider = _pendingColliders[i];
            if (!collider.PendingAttach || collider.World != this)
            {
                continue;
            }

            collider.PendingAttach = false;
            Attach(collider);
        }

        _pendingColliders.Clear();

        foreach (var body in _bodies)
        {
            if (body.MassDirty && body.Body != null)
            {
                body.MassDirty = false;
                body.Body.SetMassInertia(body.Mass);
            }
        }
    }

    private void Attach(Collider collider)
    {
        var transform = collider.Transform;
        if (collider is TerrainCollider terrain)
        {
            AttachGround(terrain);
            return;
        }

        var scale = transform.LossyScale;
        var owner = FindBody(collider);
        if (owner?.Body != null)
        {
            // Place the collider inside its body's frame.
            var bodyRotation = owner.Transform.Rotation;
            var inverse = Quaternion.Inverse(bodyRotation);
            var relativeRotation = Quaternion.Normalize(inverse * transform.Rotation);
            var relativePosition = Vector3.Transform(transform.Position - owner.Transform.Position, inverse);
            var offset = relativePosition + Vector3.Transform(collider.Center * scale, relativeRotation);
            var shape = ShapeFor(collider, scale, offset, relativeRotation);
            owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.MassDirty = true;
            collider.Shapes.Add(shape);
            collider.ShapeBody = owner.Body;
            collider.AttachedRigidbody = owner;
            return;
        }

        var body = NewStaticBody(collider);
        var own = ShapeFor(collider, scale, collider.Center * scale, Quaternion.Identity);
        body.AddShape(own, MassInertiaUpdateMode.Preserve);
        collider.Shapes.Add(own);
    }

    /// <summary>
    /// Gets the colliders below <paramref name="root"/> that are not in the world yet (inactive ones included) ready
    /// to join it without making anything: each static one's shape, and a static body for each to join on. A game
    /// calls it when a level is built, so the parts of the level shown later (the next objective's prey, the meat
    /// they leave) join the physics in the middle of play for free.
    /// </summary>
    public void Prepare(GameObject root)
    {
        lock (LibraryLock)
        {
            PrepareUnderLock(root);
        }
    }

    private void PrepareUnderLock(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _scratchColliders.Clear();
        root.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        var waiting = 0;
        var colliders = 0;
        foreach (var collider in _scratchColliders)
        {
            if (collider.World != null || collider is TerrainCollider || collider.IsDestroyed)
            {
                continue;
            }

            // One below a body joins that body's shapes; the rest have a static body each.
            colliders++;
            if (collider.GameObject.GetComponentInParent<Rigidbody>() == null)
            {
                waiting++;
            }

            var scale = collider.Transform.LossyScale;
            if (!SpareFits(collider, scale))
            {
                collider.SpareShape = NewShape(collider, scale);
            }
        }

        _scratchColliders.Clear();

        // Bodies shown or switched on later (those disabled until needed included) take a spare body too.
        _scratchBodies.Clear();
        root.GetComponentsInChildren(_scratchBodies, includeInactive: true);
        var bodies = 0;
        foreach (var body in _scratchBodies)
        {
            if (body.World == null && !body.IsDestroyed)
            {
                bodies++;
            }
        }

        _scratchBodies.Clear();
        _colliders.EnsureCapacity(_colliders.Count + colliders);
        _pendingColliders.EnsureCapacity(_pendingColliders.Count + colliders);
        _staticColliders.EnsureCapacity(_staticColliders.Count + colliders);
        _bodies.EnsureCapacity(_bodies.Count + bodies);
        _pendingBodies.EnsureCapacity(_pendingBodies.Count + bodies);
        while (_spareBodies.Count < waiting)
        {
            _spareBodies.Push(CreateStaticBody(Vector3.Zero, Quaternion.Identity));
        }

        // PERF: moving ones wait as moving bodies, parked far away without gravity until they are taken (a static body
        // made to move later would keep the library's note that it was never asleep, and stay still).
        while (_spareMovingBodies.Count < bodies)
        {
            var spare = ParkedMovingBody();
            MakeShapeRoom(spare);
            NoteNewBody(spare);
            _spareMovingBodies.Push(spare);
        }
    }

    // A collider's shape, placed in its body's frame (a static collider's sits at its centre in a body of its own).
    // PERF: the one it had last is used again when its size, centre and scale are as they were: a collider that leaves and
    // comes back, or moves from one body to another (prey carried in the talons), makes nothing new.
    private static ColliderShape ShapeFor(Collider collider, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        ColliderShape shape;
        if (SpareFits(collider, scale))
        {
            shape = collider.SpareShape!;
            collider.SpareShape = null;
        }
        else
        {
            shape = NewShape(collider, scale);
        }

        shape.Translation = offset.ToJ();
        shape.Transformation = JitterMath.ToMatrix(rotation * collider.SpareTurn);
        return shape;
    }

    // Scales equal to a few parts in a million: moving an object under a new parent keeps its world scale only to
    // within rounding.
    private static bool SpareFits(Collider collider, Vector3 scale)
    {
        if (collider.SpareShape == null || collider.SpareVersion != collider.ShapeVersion)
        {
            return false;
        }

        var kept = collider.SpareScale;
        var tolerance = 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
        return MathF.Abs(kept.X - scale.X) <= tolerance && MathF.Abs(kept.Y - scale.Y) <= tolerance && MathF.Abs(kept.Z - scale.Z) <= tolerance;
    }

    // A new shape for the collider's present size at that scale, noted as what its kept shape is made for.
    private static ColliderShape NewShape(Collider collider, Vector3 scale)
    {
        var primitive = collider.CreatePrimitive(scale, out var turn);
        collider.SpareVersion = collider.ShapeVersion;
        collider.SpareScale = scale;
        collider.SpareTurn = turn;
        return new ColliderShape(collider, primitive, (collider.Center * scale).ToJ(), JitterMath.ToMatrix(turn));
    }

    private JBody NewStaticBody(Collider collider)
    {
        var pose = collider.Transform;
        JBody body;
        if (collider is not TerrainCollider && _spareBodies.TryPop(out var spare))
        {
            body = spare;
            body.Position = pose.Position.ToJ();
            body.Orientation = pose.Rotation.ToJ();
        }
        else
        {
            body = CreateStaticBody(pose.Position, pose.Rotation);
        }

        body.Tag = collider;
        collider.StaticPosition = pose.Position;
        collider.StaticRotation = pose.Rotation;
        collider.StaticBody = body;
        collider.ShapeBody = body;
        _staticColliders.Add(collider);
        return body;
    }

    private JBody CreateStaticBody(Vector3 position, Quaternion rotation)
    {
        var body = _world.CreateRigidBody();
        NoteNewBody(body);
        body.MotionType = MotionType.Static;

        // A static body that stays active costs every step; let it go quiet at once.
        body.DeactivationTime = TimeSpan.Zero;
        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
        return body;
    }

    private Rigidbody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && body.World == this && body.IsActiveAndEnabled && !body.IsDestroyed)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void Detach(Collider collider)
    {
        if (collider.StaticBody != null && collider is not TerrainCollider && !_disposed)
        {
            // PERF: a static collider that leaves gives its body back for the next one, and keeps its shape for its return.
            var body = collider.StaticBody;
            foreach (var shape in collider.Shapes)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            // Kept with the version and scale it was made for; a change of size since then makes it stale.
            collider.SpareShape = collider.Shapes.Count == 1 ? collider.Shapes[0] as ColliderShape : null;

            body.Tag = null;
            _spareBodies.Push(body);
            RemoveSame(_staticColliders, collider);
        }
        else if (collider.StaticBody != null)
        {
            RemoveBody(collider.StaticBody);
            RemoveSame(_staticColliders, collider);
        }
        else if (collider.ShapeBody != null && collider.AttachedRigidbody?.Body == collider.ShapeBody)
        {
            foreach (var shape in collider.Shapes)
            {
                collider.ShapeBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            // Kept as a static collider's is, for wherever it joins next.
            collider.SpareShape = collider.Shapes.Count == 1 ? collider.Shapes[0] as ColliderShape : null;
            collider.AttachedRigidbody.MassDirty = true;
        }

        collider.Shapes.Clear();
        collider.StaticBody = null;
        collider.ShapeBody = null;
        collider.AttachedRigidbody = null;
    }

    // PERF: removal by identity: the lists hold each object once, and no equality comparer is made for their type on the
    // first removal in the process (which the default one would be, in the middle of play).
    private static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private void RemoveBody(JBody body)
    {
        ForgetNewBody(body);
        _world.Remove(body);
    }
}
