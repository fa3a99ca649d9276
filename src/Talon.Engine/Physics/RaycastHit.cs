using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Physics;

/// <summary>The first thing a ray, line test or sweep met.</summary>
public readonly struct RaycastHit
{
    /// <summary>Creates a hit record.</summary>
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit (null for an empty record).</summary>
    public Collider? Collider { get; }

    /// <summary>Where it was hit, in the world.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, facing back along the query.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the query's direction the hit lies.</summary>
    public float Distance { get; }

    /// <summary>The object of the collider hit.</summary>
    public GameObject? GameObject => Collider?.GameObject;

    /// <summary>The transform of the collider hit.</summary>
    public Transform? Transform => Collider?.Transform;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
