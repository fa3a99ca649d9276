using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Talon.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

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
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Held around everything that makes, removes or steps the physics library's bodies and contacts. The library
    /// keeps its pools of contacts and islands, and its lists for telling islands apart, in one set shared by every
    /// world, and says all calls to it must be serialized; a game steps its worlds on one thread, but tests and tools
    /// may run several at once.
    /// </summary>
    internal static readonly Lock LibraryLock = new();

    private const float MaxQueryDistance = 1e6f;

    // How far a kinematic body may end a step from its transform, as a part of how far out it is, before it is put
    // there. Moved by its velocity it ends within rounding of the transform (a few parts in ten million) and the next
    // step's velocity takes that up; putting a body somewhere makes the library take its shapes out of the broad
    // phase and put them back, and leaves them without room to move, so they go through it again the next step.
    private const float KinematicSlack = 1e-5f;

    private readonly Jitter2.World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Rigidbody> _scratchBodies = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    // Contact bookkeeping sized for a busy level from the start, so a crowd of new contacts does not grow it in play.
    private readonly List<ContactPair> _began = new(64);
    private readonly List<ulong> _staleKeys = new(32);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<Collider> _overlaps = new(32);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _pairFilter;
    private Dictionary<ulong, ContactPair> _touching = new(128);
    private Dictionary<ulong, ContactPair> _touchingBefore = new(128);
    private readonly Stack<JBody> _spareBodies = new();
    private readonly Stack<JBody> _spareMovingBodies = new();
    private PreparedGround? _prepared;
    private int _nextColliderId;
    private int _nextBodyId;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;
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
            Rehearse();
        }
    }

    // How much of the physics library's own bookkeeping a world makes room for when it is created: contacts at once,
    // and tree entries that may stand free at once (each collider that leaves frees two).
    private const int RehearsedContacts = 512;
    private const int RehearsedProxies = 128;

    // Moving bodies joined into one island and parted again: the library's pool of islands and its lists for
    // telling islands apart are shared by every world and only ever grow.
    private const int RehearsedIsland = 64;

    // Room a moving body's list of shapes is made with: its own colliders and what it may pick up (prey carried in
    // the talons) then join it without the list growing.
    private const int BodyShapeRoom = 6;
    private readonly List<RigidBodyShape> _roomShapes = new(BodyShapeRoom);

    // Bodies made since the last step, whose own contact lists the library has not made yet (see WarmNewBodies), and
    // the shapeless moving body far away that they get their first, empty contact with.
    private readonly List<JBody> _newBodies = new(64);
    private JBody _movingAnchor = null!;
    private ulong _nextWarmId = ulong.MaxValue - 2 * (RehearsedContacts + RehearsedIsland);
    private readonly List<ulong> _warmIds = new(64);

    // Contacts a body's own set makes room for at once: a body lying across several ground triangles touches each.
    private const int WarmContactsPerBody = 8;

    // Where the world's own bodies (the rehearsal's, the anchor, spares waiting to be taken) stay out of everything.
    private static readonly Vector3 FarAway = new(0f, -1e5f, 0f);

    /// <summary>
    /// Runs the physics library once through more contacts and tree entries than a level ever has at a time, and
    /// through a chain of moving bodies joined into one island and parted again, all far away, then takes it all out
    /// again. The library's tables (its contact table, split into parts that are each made on their first contact; its
    /// contact pool; its tree's list of free entries; its island pool and island search lists) only ever grow, so
    /// after this the first contacts of a level, and colliders leaving and moving, cost no allocation.
    /// </summary>
    private void Rehearse()
    {
        // Ids from the top of the range: the library numbers real shapes from the bottom.
        static ulong Id(ulong i) => ulong.MaxValue - 2 * i;

        var a = CreateStaticBody(FarAway, Quaternion.Identity);
        var b = CreateStaticBody(FarAway, Quaternion.Identity);
        var shapes = new List<RigidBodyShape>(RehearsedProxies);
        for (var i = 0; i < RehearsedProxies; i++)
        {
            shapes.Add(new SphereShape(0.5f));
        }

        a.AddShapes(shapes, MassInertiaUpdateMode.Preserve);

        for (var i = 0UL; i < RehearsedContacts; i++)
        {
            _world.GetOrCreateArbiter(Id(i), Id(i) - 1, a, b, out _);
        }

        var chain = new JBody[RehearsedIsland];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = ParkedMovingBody();
        }

        for (var i = 1UL; i < RehearsedIsland; i++)
        {
            _world.GetOrCreateArbiter(Id(RehearsedContacts + i), Id(RehearsedContacts + i) - 1, chain[i - 1], chain[i], out _);
        }

        _world.Step(1f / 60f, multiThread: false);
        for (var i = 0UL; i < RehearsedContacts + RehearsedIsland; i++)
        {
            if (_world.GetArbiter(Id(i), Id(i) - 1, out var arbiter))
            {
                _world.Remove(arbiter);
            }
        }

        foreach (var body in chain)
        {
            _world.Remove(body);
        }

        _world.Remove(a);
        _world.Remove(b);
        _movingAnchor = ParkedMovingBody();
        _newBodies.Clear();
        for (var i = 0; i < BodyShapeRoom; i++)
        {
            _roomShapes.Add(new SphereShape(0.5f));
        }
    }

    // A moving body without shapes or gravity, out of the way until it is given a use.
    private JBody ParkedMovingBody()
    {
        var body = _world.CreateRigidBody();
        body.AffectedByGravity = false;
        body.Position = FarAway.ToJ();
        return body;
    }

    /// <summary>
    /// The library makes a body's own set of contacts on its first contact, and a moving body's list of the moving
    /// bodies it touches on its first such contact. Each body made since the last step gets empty contacts with the
    /// anchor, a shapeless moving body far away (several, so the set has room for several contacts at once). That
    /// makes those in the step where the body arrives, a step that makes things anyway or a level's build, rather
    /// than when it first touches something in play. An empty contact has no points and pushes nothing; it is taken
    /// out again right after that step (see <see cref="DropWarmContacts"/>).
    /// </summary>
    private void WarmNewBodies()
    {
        foreach (var body in _newBodies)
        {
            for (var i = 0; i < WarmContactsPerBody; i++)
            {
                _world.GetOrCreateArbiter(_nextWarmId, _nextWarmId - 1, body, _movingAnchor, out _);
                _warmIds.Add(_nextWarmId);
                _nextWarmId -= 2;
            }
        }

        _newBodies.Clear();
    }

    // Left in, an empty contact would keep a moving body in one island with the anchor, and so with every other.
    private void DropWarmContacts()
    {
        foreach (var id in _warmIds)
        {
            if (_world.GetArbiter(id, id - 1, out var arbiter))
            {
                _world.Remove(arbiter);
            }
        }

        _warmIds.Clear();
    }

    // Removal by identity: the lists hold each object once, and no equality comparer is made for their type on the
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
        RemoveSame(_newBodies, body);
        _world.Remove(body);
    }

    // The library's list of a body's shapes starts with room for one and grows as shapes join; a few stand-in shapes
    // put in and taken out again leave it with room to spare.
    private void MakeShapeRoom(JBody body)
    {
        // One by one: the library's AddShapes walks its argument as a plain sequence, which costs an enumerator.
        foreach (var shape in _roomShapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        foreach (var shape in _roomShapes)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// Starts making a world with a terrain's triangles already in it. Putting tens of thousands of triangles into the
    /// world's tree takes a noticeable while, so a game can make the world ahead and hand it whole to the scene that
    /// loads later (<c>scene.SetService(world)</c>, before any collider joins). The world and its ground body are made
    /// here, on the game's thread, because the physics library keeps one book of bodies for every world; the
    /// <paramref name="ground"/> is asked for and its triangles are put in on a worker, which touches nothing but this
    /// world. Nothing may use the world before the task is done. The first <see cref="TerrainCollider"/> that joins
    /// with those very heights at that pose takes the triangles over instead of making its own; if none has by the
    /// first step or query, the made ground is dropped.
    /// </summary>
    public static Task<PhysicsWorld> WithGroundAsync(Func<(TerrainHeights Heights, Vector3 Position, Quaternion Rotation)> ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        var world = new PhysicsWorld();
        JBody body;
        lock (LibraryLock)
        {
            body = world.CreateStaticBody(Vector3.Zero, Quaternion.Identity);
        }

        return Task.Run(() =>
        {
            var (heights, position, rotation) = ground();
            ArgumentNullException.ThrowIfNull(heights);
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            var shapes = new List<RigidBodyShape>();
            TerrainCollider.CreateTriangles(heights, owner: null, shapes);
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            world._prepared = new PreparedGround(heights, position, rotation, body, shapes);
            return world;
        });
    }

    /// <summary>True while this world holds a ground made ahead that no terrain collider has taken over yet.</summary>
    public bool HasUnclaimedGround => _prepared != null;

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

    /// <summary>
    /// The first collider a ray meets within <paramref name="maxDistance"/>, on the layers of
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not met.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return false;
        }

        Flush();
        BeginQuery(layerMask, triggers);
        var dir = direction / length;
        var reach = MathF.Min(maxDistance, MaxQueryDistance);
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), reach, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
        {
            // A ray exactly along an edge shared by two triangles (straight down a terrain grid line) can slip
            // between them; a millimetre to the side it cannot.
            var side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            var nudged = origin + Vector3.Normalize(side) * 1e-3f + Vector3.Normalize(Vector3.Cross(dir, side)) * 7e-4f;
            if (!_world.DynamicTree.RayCast(nudged.ToJ(), dir.ToJ(), reach, _rayPre, _rayPost, out proxy, out normal, out lambda))
            {
                return false;
            }
        }

        hit = new RaycastHit(((IColliderShape)proxy!).Owner, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>True when a ray meets a collider (see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = ~(1 << Layers.IgnoreRaycast),
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        var length = delta.Length();
        if (!(length > 1e-12f))
        {
            hit = default;
            return false;
        }

        return Raycast(start, delta, out hit, length, layerMask, triggers);
    }

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask = ~(1 << Layers.IgnoreRaycast),
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// Sweeps a box (centre, half sizes, orientation) along <paramref name="direction"/> for up to
    /// <paramref name="maxDistance"/> and gives the first collider it meets; colliders the box overlaps at the
    /// start are not met. <see cref="RaycastHit.Distance"/> is how far the box moved.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = ~(1 << Layers.IgnoreRaycast),
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !IsFinite(center))
        {
            return false;
        }

        Flush();
        BeginQuery(layerMask, triggers);
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f)).ToJ();
        var rotation = Quaternion.Normalize(orientation).ToJ();
        var position = center.ToJ();
        var dir = (direction / length).ToJ();
        if (!_world.DynamicTree.SweepCastBox(in half, in rotation, in position, in dir, MathF.Min(maxDistance, MaxQueryDistance),
                _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda))
        {
            return false;
        }

        hit = new RaycastHit(((IColliderShape)proxy!).Owner, pointB.ToV(), -normal.ToV(), lambda);
        return true;
    }

    /// <summary>
    /// Writes the colliders that overlap a sphere into <paramref name="results"/> in order of <see cref="Collider.Id"/>
    /// and returns how many it wrote: never more than the buffer holds (the lowest ids win). A collider is listed
    /// once however many of its parts are inside.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius >= 0f) || !IsFinite(center))
        {
            return 0;
        }

        Flush();
        BeginQuery(layerMask, triggers);
        _queryStamp++;
        _candidates.Clear();
        _overlaps.Clear();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
        var sphere = new SphereSupport(MathF.Max(radius, 1e-5f));
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape owned)
            {
                continue;
            }

            var collider = owned.Owner;
            if (collider.QueryStamp == _queryStamp || !Accepts(collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position - center.ToJ();
            if (NarrowPhase.Overlap(in sphere, in shape, in orientation, in position))
            {
                collider.QueryStamp = _queryStamp;
                _overlaps.Add(collider);
            }
        }

        SortById(_overlaps);
        var count = Math.Min(_overlaps.Count, results.Length);
        for (var i = 0; i < count; i++)
        {
            results[i] = _overlaps[i];
        }

        _candidates.Clear();
        _overlaps.Clear();
        return count;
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

    /// <summary>Called by the narrow-phase filter for every touching pair of colliders during a step.</summary>
    internal void RecordPair(Collider a, Collider b, bool isTrigger, JVector pointA, JVector pointB, JVector normal)
    {
        var n = normal.ToV();
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            n = -n;
        }

        var key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        if (_touching.ContainsKey(key))
        {
            return;
        }

        var point = (pointA.ToV() + pointB.ToV()) * 0.5f;
        _touching.Add(key, new ContactPair(key, a, b, isTrigger, point, n));
    }

    /// <summary>
    /// Keeps a pair of shapes for the narrow phase only when one of them is on a dynamic body: Jitter never tests
    /// the others, and leaving them out spares the broad phase every prey that walks over the terrain.
    /// </summary>
    private static bool PairWanted(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB)
        {
            return true;
        }

        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        return bodyA != bodyB && (bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool Accepts(Collider collider) =>
        (_queryMask & (1 << collider.GameObject.Layer)) != 0 && (_queryTriggers || !collider.IsTrigger);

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
        if (_prepared != null && !IsClaimPending(_prepared))
        {
            RemoveBody(_prepared.Body);
            _prepared = null;
        }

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
                _newBodies.Add(jitter);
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
            if (_prepared != null && Claims(terrain, _prepared))
            {
                TakeOver(terrain, _prepared);
                _prepared = null;
                return;
            }

            _scratchShapes.Clear();
            terrain.CreateTriangles(_scratchShapes);
            var ground = NewStaticBody(collider);
            if (_scratchShapes.Count > 0)
            {
                ground.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
                collider.Shapes.AddRange(_scratchShapes);
            }

            _scratchShapes.Clear();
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

        // Moving ones wait as moving bodies, parked far away without gravity until they are taken (a static body
        // made to move later would keep the library's note that it was never asleep, and stay still).
        while (_spareMovingBodies.Count < bodies)
        {
            var spare = ParkedMovingBody();
            MakeShapeRoom(spare);
            _newBodies.Add(spare);
            _spareMovingBodies.Push(spare);
        }
    }

    // A collider's shape, placed in its body's frame (a static collider's sits at its centre in a body of its own).
    // The one it had last is used again when its size, centre and scale are as they were: a collider that leaves and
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
        _newBodies.Add(body);
        body.MotionType = MotionType.Static;

        // A static body that stays active costs every step; let it go quiet at once.
        body.DeactivationTime = TimeSpan.Zero;
        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
        return body;
    }

    private static bool Claims(TerrainCollider terrain, PreparedGround ground) =>
        terrain.Heights == ground.Heights && terrain.Transform.Position == ground.Position && terrain.Transform.Rotation == ground.Rotation;

    private bool IsClaimPending(PreparedGround ground)
    {
        foreach (var collider in _pendingColliders)
        {
            if (collider.PendingAttach && collider.World == this && collider is TerrainCollider terrain && Claims(terrain, ground))
            {
                return true;
            }
        }

        return false;
    }

    private void TakeOver(TerrainCollider terrain, PreparedGround ground)
    {
        foreach (var shape in ground.Shapes)
        {
            ((TerrainTriangle)shape).Owner = terrain;
        }

        ground.Body.Tag = terrain;
        terrain.StaticPosition = ground.Position;
        terrain.StaticRotation = ground.Rotation;
        terrain.StaticBody = ground.Body;
        terrain.ShapeBody = ground.Body;
        terrain.Shapes.AddRange(ground.Shapes);
        _staticColliders.Add(terrain);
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
            // A static collider that leaves gives its body back for the next one, and keeps its shape for its return.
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

    private void DeliverContacts()
    {
        _began.Clear();
        foreach (var pair in _touching)
        {
            if (!_touchingBefore.ContainsKey(pair.Key))
            {
                _began.Add(pair.Value);
            }
        }

        (_touching, _touchingBefore) = (_touchingBefore, _touching);
        _touching.Clear();
        if (_began.Count == 0)
        {
            return;
        }

        SortByKey(_began);
        for (var i = 0; i < _began.Count; i++)
        {
            var pair = _began[i];
            if (pair.A.World != this || pair.B.World != this)
            {
                continue;
            }

            var velocityA = VelocityOf(pair.A);
            var velocityB = VelocityOf(pair.B);
            Send(pair.A, pair.B, pair, -pair.Normal, velocityA - velocityB);
            if (pair.A.World == this && pair.B.World == this)
            {
                Send(pair.B, pair.A, pair, pair.Normal, velocityB - velocityA);
            }
        }

        _began.Clear();
    }

    private void Send(Collider own, Collider other, in ContactPair pair, Vector3 normal, Vector3 relativeVelocity)
    {
        var point = pair.IsTrigger ? other.Transform.TransformPoint(other.Center) : pair.Point;
        var contact = new Contact(other.GameObject, other, own, pair.IsTrigger, point, normal, relativeVelocity);
        var receiver = own.GameObject;
        receiver.SendContactBegan(in contact);
        var body = own.AttachedRigidbody;
        if (body != null && body.GameObject != receiver && own.World == this)
        {
            body.GameObject.SendContactBegan(in contact);
        }
    }

    private static Vector3 VelocityOf(Collider collider) => collider.AttachedRigidbody?.Body?.Velocity.ToV() ?? Vector3.Zero;

    private void ForgetPairs(Collider collider)
    {
        _staleKeys.Clear();
        foreach (var pair in _touchingBefore)
        {
            if (pair.Value.A == collider || pair.Value.B == collider)
            {
                _staleKeys.Add(pair.Key);
            }
        }

        foreach (var key in _staleKeys)
        {
            _touchingBefore.Remove(key);
        }

        _staleKeys.Clear();
    }

    private static void SortByKey(List<ContactPair> pairs)
    {
        // Insertion sort: the list is short, and this allocates nothing.
        for (var i = 1; i < pairs.Count; i++)
        {
            var item = pairs[i];
            var j = i - 1;
            while (j >= 0 && pairs[j].Key > item.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }

            pairs[j + 1] = item;
        }
    }

    // PERF: a cached comparison over the list's span keeps the sort allocation-free; an insertion sort was quadratic
    // for crowded scans.
    private static readonly Comparison<Collider> ByColliderId = static (a, b) => a.Id.CompareTo(b.Id);

    private static void SortById(List<Collider> colliders) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colliders).Sort(ByColliderId);

    /// <summary>A terrain's triangles put into the world ahead, waiting for the collider that takes them over.</summary>
    private sealed record PreparedGround(TerrainHeights Heights, Vector3 Position, Quaternion Rotation, JBody Body, List<RigidBodyShape> Shapes);

    /// <summary>Collects the proxies of a bounding-box query into a list.</summary>
    private readonly struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _into;

        public ProxySink(List<IDynamicTreeProxy> into) => _into = into;

        public void Add(in IDynamicTreeProxy item) => _into.Add(item);
    }

    /// <summary>A sphere at the origin for exact overlap tests.</summary>
    private readonly struct SphereSupport : ISupportMappable
    {
        private readonly float _radius;

        public SphereSupport(float radius) => _radius = radius;

        public void SupportMap(in JVector direction, out JVector result)
        {
            var length = direction.Length();
            result = length > 1e-12f ? direction * (_radius / length) : new JVector(_radius, 0f, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
