using System.Numerics;

namespace Talon.Engine.Physics;

/// <summary>Two colliders found touching in a step (A has the lower id); the normal points from A to B.</summary>
internal readonly struct ContactPair
{
    public ContactPair(ulong key, Collider a, Collider b, bool isTrigger, Vector3 point, Vector3 normal)
    {
        Key = key;
        A = a;
        B = b;
        IsTrigger = isTrigger;
        Point = point;
        Normal = normal;
    }

    public ulong Key { get; }

    public Collider A { get; }

    public Collider B { get; }

    public bool IsTrigger { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }
}
