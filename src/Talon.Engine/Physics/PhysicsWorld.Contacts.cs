using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Talon.Engine.Core;

namespace Talon.Engine.Physics;

// Contacts and triggers: the pairs touching in a step (recorded by the narrow-phase filter), set against the last
// step's to find those that began, and the contact-began hooks run for them in order of their colliders' ids.
public sealed partial class PhysicsWorld
{
    // PERF: contact bookkeeping sized for a busy level from the start, so a crowd of new contacts does not grow it in play.
    private readonly List<ContactPair> _began = new(64);
    private readonly List<ulong> _staleKeys = new(32);
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _pairFilter;
    private Dictionary<ulong, ContactPair> _touching = new(128);
    private Dictionary<ulong, ContactPair> _touchingBefore = new(128);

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
}
