using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Talon.Engine.Physics;

// Rays, line tests, box sweeps and sphere overlaps against the world's colliders, filtered by layer and by whether
// trigger volumes count.
public sealed partial class PhysicsWorld
{
    private const float MaxQueryDistance = 1e6f;

    // PERF: the filters are made once with the world and the lists reused, so a query allocates nothing.
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<Collider> _overlaps = new(32);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;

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

    // PERF: a cached comparison over the list's span keeps the sort allocation-free; an insertion sort was quadratic
    // for crowded scans.
    private static readonly Comparison<Collider> ByColliderId = static (a, b) => a.Id.CompareTo(b.Id);

    private static void SortById(List<Collider> colliders) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colliders).Sort(ByColliderId);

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
