using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One contact point, seen from the collider that receives the callback.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>
/// What a contact callback receives: the other collider, its body and object, this step's contact points (normals
/// point from the other collider toward this one) and the total impulse of this step on this side.
/// </summary>
/// <remarks>
/// While <see cref="PhysicsWorld.ReuseCollisionCallbacks"/> is on (the default) the world hands every contact
/// callback the same instance, filled anew for each one, so that contacts cost no allocation. A listener must then
/// read what it needs during the callback and not keep the object: kept past the callback, it shows whatever the
/// next callback was told. <see cref="Contacts"/> returns a copy that may be kept.
/// </remarks>
public sealed class Collision
{
    ContactPoint[] contacts;
    int contactCount;

    internal Collision(Collider other, Vector3 impulse, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
        contactCount = contacts.Length;
    }

    /// <summary>Refills a reused instance; the contact buffer grows to the largest count seen and is kept.</summary>
    internal void Refill(Collider other, Vector3 impulse, Vector3 relativeVelocity, int count)
    {
        Collider = other;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
        if (contacts.Length < count) contacts = new ContactPoint[Math.Max(count, 2 * contacts.Length)];
        contactCount = count;
    }

    /// <summary>The contact buffer, to be filled up to <see cref="ContactCount"/> after <see cref="Refill"/>.</summary>
    internal ContactPoint[] Buffer => contacts;

    public Collider Collider { get; private set; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;

    public Vector3 Impulse { get; private set; }

    /// <summary>Velocity of this body relative to the other at the first contact (or their centres).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => contactCount;

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)contactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {contactCount} contact(s)");

    /// <summary>A copy of the contact points, free to keep.</summary>
    public ContactPoint[] Contacts => contacts.AsSpan(0, contactCount).ToArray();
}

/// <summary>A ray hit: where, which way the surface faces, how far along the ray, and what was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}
