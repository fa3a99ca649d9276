using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Talon.Engine.Core;

namespace Talon.Engine.Physics;

/// <summary>
/// One scene's physics: a Jitter world with the scene's bodies and colliders, the step that moves them, the
/// contact-began notifications and the queries (rays, line tests, box sweeps, sphere overlaps). It is a per-scene
/// service (<c>scene.GetService&lt;PhysicsWorld&gt;()</c>) and is disposed with its scene.
/// </summary>
/// <remarks>
/// The world uses the game's own frame (Y up, +Z forward, +X right) as it is. It solves in Jitter's deterministic
/// mode, single-threaded, with rigid bodies that never sleep, so the same inputs give the same run. Changes made between
/// steps (bodies and colliders joining or leaving, sizes changing) are applied at the start of the next step or
/// query. Nothing here allocates once warm.
/// <para>
/// One job to a file: this one holds the world, its step and the moving of bodies to and from their transforms;
/// <c>PhysicsWorld.Bodies.cs</c> bodies and colliders joining and leaving; <c>PhysicsWorld.Queries.cs</c> the queries;
/// <c>PhysicsWorld.Contacts.cs</c> contacts and triggers; <c>PhysicsWorld.Ground.cs</c> the terrain, made here or
/// ahead on a worker; <c>PhysicsWorld.WarmUp.cs</c> the warm-up of the library's own tables and the lock around it.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    // PERF: how far a kinematic body may end a step from its transform, as a part of how far out it is, before it is put
    // there. Moved by its velocity it ends within rounding of the transform (a few parts in ten million) and the next
    // step's velocity takes that up; putting a body somewhere makes the library take its shapes out of the broad
    // phase and put them back, and leaves them without room to move, so they go through it again the next step.
    private const float KinematicSlack = 1e-5f;

    private readonly Jitter2.World _world;
    private bool _disposed;

    /// <summary>Creates an empty world with gravity of 9.81 downwards.</summary>
    public PhysicsWorld()
    {
        _world = new Jitter2.World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            SubstepCount = 2,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.NarrowPhaseFilter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _pairFilter = PairWanted;
        _world.DynamicTree.Filter = _pairFilter;
        _rayPre = proxy => proxy is IColliderShape shape && Accepts(shape.Owner);
        _rayPost = result => result.Lambda > 0f;
        _sweepPre = proxy => proxy is IColliderShape shape && Accepts(shape.Owner);
        _sweepPost = result => result.Lambda > 0f;
        lock (LibraryLock)
        {
            WarmUpLibrary();
        }
    }

    /// <summary>Gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>
    /// The global rule for trigger volumes: whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/>
    /// see them (true unless a scene says otherwise).
    /// </summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver sub-steps per step; two keep 0.02 s steps as stiff as the solver wants.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies in the world, those waiting for the next step included.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the world, those waiting for the next step included.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>The world an object's colliders and bodies join: its scene's, or the active scene's for kept objects.</summary>
    public static PhysicsWorld Of(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var scene = gameObject.Scene.IsKeptScene ? gameObject.Host.Scenes.ActiveScene : gameObject.Scene;
        return scene.GetService<PhysicsWorld>();
    }

    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds: applies waiting changes, moves kinematic bodies towards
    /// their transforms, steps, copies dynamic bodies to their transforms, then runs the contact-began hooks of
    /// the pairs that started touching.
    /// </summary>
    public void Step(float dt)
    {
        lock (LibraryLock)
        {
            StepUnderLock(dt);
        }
    }

    private void StepUnderLock(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(dt > 0f))
        {
            return;
        }

        AllocTrace.Begin(this, "Flush");
        Flush();
        AllocTrace.End();
        AllocTrace.Begin(this, "BeforeStep");
        BeforeStep(dt);
        WarmNewBodies();
        AllocTrace.End();
        _touching.Clear();
        AllocTrace.Begin(_world, "Step");
        _world.Step(dt, multiThread: false);
        AllocTrace.End();
        DropWarmContacts();
        StepCount++;
        AllocTrace.Begin(this, "AfterStep");
        AfterStep();
        AllocTrace.End();
        AllocTrace.Begin(this, "Deliver");
        DeliverContacts();
        AllocTrace.End();
    }

    /// <summary>Removes every body and collider from the simulation and releases the Jitter world.</summary>
    public void Dispose()
    {
        lock (LibraryLock)
        {
            DisposeUnderLock();
        }
    }

    private void DisposeUnderLock()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var collider in _colliders)
        {
            collider.World = null;
            collider.AttachedRigidbody = null;
            collider.StaticBody = null;
            collider.ShapeBody = null;
            collider.Shapes.Clear();
        }

        foreach (var body in _bodies)
        {
            body.World = null;
            body.Body = null;
        }

        _colliders.Clear();
        _bodies.Clear();
        _staticColliders.Clear();
        _pendingBodies.Clear();
        _pendingColliders.Clear();
        _prepared = null;
        _spareBodies.Clear();
        _spareMovingBodies.Clear();
        _newBodies.Clear();
        _world.Dispose();
    }

    /// <summary>Puts a body at its transform at once (after a switch between kinematic and dynamic).</summary>
    internal void SyncBodyToTransform(Rigidbody body)
    {
        if (body.Body == null)
        {
            return;
        }

        var pose = body.Transform;
        body.Body.Position = pose.Position.ToJ();
        body.Body.Orientation = pose.Rotation.ToJ();
        body.WrittenPosition = pose.Position;
        body.WrittenRotation = pose.Rotation;
    }

    private void BeforeStep(float dt)
    {
        var inverseDt = 1f / dt;
        foreach (var body in _bodies)
        {
            var jitter = body.Body;
            if (jitter == null)
            {
                continue;
            }

            var pose = body.Transform;
            var position = pose.Position;
            var rotation = pose.Rotation;
            if (body.IsKinematic)
            {
                // A kinematic body reaches its transform by the end of the step, pushing what is in the way.
                jitter.Velocity = ((position - jitter.Position.ToV()) * inverseDt).ToJ();
                jitter.AngularVelocity = (AngularStep(jitter.Orientation.ToQ(), rotation) * inverseDt).ToJ();
            }
            else if (position != body.WrittenPosition || rotation != body.WrittenRotation)
            {
                // Code moved the transform of a dynamic body since the last step: that is a teleport.
                jitter.Position = position.ToJ();
                jitter.Orientation = rotation.ToJ();
                body.WrittenPosition = position;
                body.WrittenRotation = rotation;
            }
        }

        foreach (var collider in _staticColliders)
        {
            var pose = collider.Transform;
            var position = pose.Position;
            var rotation = pose.Rotation;
            if (position != collider.StaticPosition || rotation != collider.StaticRotation)
            {
                collider.StaticPosition = position;
                collider.StaticRotation = rotation;
                collider.StaticBody!.Position = position.ToJ();
                collider.StaticBody.Orientation = rotation.ToJ();
            }
        }
    }

    private void AfterStep()
    {
        foreach (var body in _bodies)
        {
            var jitter = body.Body;
            if (jitter == null)
            {
                continue;
            }

            var pose = body.Transform;
            if (body.IsKinematic)
            {
                var target = pose.Position;
                var slack = KinematicSlack * MathF.Max(1f, MathF.Max(MathF.Abs(target.X), MathF.Max(MathF.Abs(target.Y), MathF.Abs(target.Z))));
                if (Vector3.DistanceSquared(target, jitter.Position.ToV()) > slack * slack)
                {
                    jitter.Position = target.ToJ();
                }

                continue;
            }

            pose.SetPositionAndRotation(jitter.Position.ToV(), jitter.Orientation.ToQ());
            body.WrittenPosition = pose.Position;
            body.WrittenRotation = pose.Rotation;
        }
    }

    /// <summary>The rotation vector (axis × angle, radians) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return axis * 2f;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis * (angle / sinHalf);
    }
}
