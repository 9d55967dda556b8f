using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One contact point, seen from the collider that receives the callback.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>
/// What a contact callback receives: the other collider, its body and object, this step's contact points (normals
/// point from the other collider toward this one) and the total impulse of this step on this side.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts;

    internal Collision(Collider other, Vector3 impulse, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    public Collider Collider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;

    public Vector3 Impulse { get; }

    /// <summary>Velocity of this body relative to the other at the first contact (or their centres).</summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
    public ContactPoint[] Contacts => (ContactPoint[])contacts.Clone();
}

/// <summary>A ray hit: where, which way the surface faces, how far along the ray, and what was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}
