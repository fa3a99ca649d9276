using System.Numerics;

namespace Talon.Engine.Core;

/// <summary>A contact that began between one of the receiving object's colliders and another object.</summary>
public readonly struct Contact
{
    /// <summary>Creates a contact record.</summary>
    public Contact(GameObject other, Component? otherCollider, Component? ownCollider, bool isTrigger, Vector3 point, Vector3 normal,
        Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        OwnCollider = ownCollider;
        IsTrigger = isTrigger;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object.</summary>
    public GameObject Other { get; }

    /// <summary>The other object's collider that touched.</summary>
    public Component? OtherCollider { get; }

    /// <summary>The receiving object's own collider that touched.</summary>
    public Component? OwnCollider { get; }

    /// <summary>True when either collider is a trigger volume (an overlap, no push).</summary>
    public bool IsTrigger { get; }

    /// <summary>A point of the contact in the world (the other collider's centre for triggers).</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other object to the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the receiver relative to the other object when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }
}
