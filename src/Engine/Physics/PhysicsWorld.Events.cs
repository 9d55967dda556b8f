using System.Buffers;
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Callbacks queued during the step and sent afterwards, in the order they were found.</summary>
public sealed partial class PhysicsWorld
{
    internal enum EventKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, object? Pair);

    /// <summary>One callback to deliver: which one and its argument. A value, so sending allocates nothing.</summary>
    readonly record struct Delivery(Callbacks Kind, Collision? Collision, Collider? Other, float BreakForce);

    readonly List<PhysicsEvent> events = new();
    readonly List<(Joint joint, float breakForce)> jointBreaks = new();
    static readonly ContactPoint[] noContacts = [];

    internal static Callbacks FlagOf(EventKind kind) => kind switch
    {
        EventKind.CollisionEnter => Callbacks.CollisionEnter,
        EventKind.CollisionStay => Callbacks.CollisionStay,
        EventKind.CollisionExit => Callbacks.CollisionExit,
        EventKind.TriggerEnter => Callbacks.TriggerEnter,
        EventKind.TriggerStay => Callbacks.TriggerStay,
        _ => Callbacks.TriggerExit,
    };

    /// <summary>Contact and trigger callbacks in the order found, then joint breaks.</summary>
    void DispatchEvents()
    {
        // Callbacks may queue their subjects for destruction or deactivate them; what is gone is skipped.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var flag = FlagOf(e.Kind);
            if (e.Kind is EventKind.TriggerEnter or EventKind.TriggerStay or EventKind.TriggerExit)
            {
                SendTrigger(flag, e.A, e.B);
                SendTrigger(flag, e.B, e.A);
            }
            else
            {
                SendCollision(flag, e.A, e.B, e.Pair as PairState, towardA: true);
                SendCollision(flag, e.B, e.A, e.Pair as PairState, towardA: false);
            }
        }
        events.Clear();
        for (int i = 0; i < jointBreaks.Count; i++)
        {
            var (joint, breakForce) = jointBreaks[i];
            if (joint.IsAttached && !joint.IsDestroyed) Send(joint.GameObject, new Delivery(Callbacks.JointBreak, null, null, breakForce));
        }
        jointBreaks.Clear();
    }

    void SendTrigger(Callbacks kind, Collider self, Collider other)
    {
        if (self.IsDestroyed || !self.IsAttached || !HasListener(self, kind)) return;
        SendToOwners(self, new Delivery(kind, null, other, 0f));
    }

    void SendCollision(Callbacks kind, Collider self, Collider other, PairState? pair, bool towardA)
    {
        // The event (and its contact array) is built only when this side has a listener for this kind.
        if (self.IsDestroyed || !self.IsAttached || !HasListener(self, kind)) return;
        SendToOwners(self, new Delivery(kind, MakeCollision(self, other, pair, towardA), null, 0f));
    }

    /// <summary>
    /// Contact callbacks get one reused instance unless this is off (see <see cref="Collision"/>): with it on, a
    /// listener must not keep the collision past its callback.
    /// </summary>
    public bool ReuseCollisionCallbacks { get; set; } = true;

    readonly Collision reusedCollision = new(null!, Vector3.Zero, Vector3.Zero, new ContactPoint[4]);

    Collision MakeCollision(Collider self, Collider other, PairState? pair, bool towardA)
    {
        var selfVelocity = self.AttachedRigidbody?.Velocity ?? Vector3.Zero;
        var otherVelocity = other.AttachedRigidbody?.Velocity ?? Vector3.Zero;
        float sign = towardA ? 1f : -1f;
        int count = pair?.Points.Count ?? 0;
        var impulse = pair is null ? Vector3.Zero : pair.ImpulseOnA * sign;
        Collision collision;
        ContactPoint[] points;
        if (ReuseCollisionCallbacks)
        {
            collision = reusedCollision;
            collision.Refill(other, impulse, selfVelocity - otherVelocity, count);
            points = collision.Buffer;
        }
        else
        {
            points = count == 0 ? noContacts : new ContactPoint[count];
            collision = new Collision(other, impulse, selfVelocity - otherVelocity, points);
        }
        for (int i = 0; i < count; i++)
        {
            var (point, normal, separation) = pair!.Points[i];
            points[i] = new ContactPoint(point, normal * sign, self, other, separation);
        }
        return collision;
    }

    void SendToOwners(Collider self, in Delivery delivery)
    {
        Send(self.GameObject, delivery);
        var rb = self.AttachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.GameObject, self.GameObject)) Send(rb.GameObject, delivery);
    }

    /// <summary>Calls every behaviour of a live object that listens; like the engine the game was written for, disabled ones too.</summary>
    void Send(GameObject go, in Delivery delivery)
    {
        if (!go.IsLive || (go.ListenedCallbacks & delivery.Kind) == 0) return;
        var components = go.Components;
        // A snapshot from the shared pool: a callback may add or remove components while we go through them.
        var receivers = ArrayPool<Behaviour>.Shared.Rent(components.Count);
        int count = 0;
        foreach (var c in components)
            if (c is Behaviour b && !b.IsDestroyed && CallbackTable.Has(b.GetType(), delivery.Kind)) receivers[count++] = b;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = receivers[i];
                if (!b.IsDestroyed && b.GameObject.IsLive) Deliver(b, delivery);
            }
        }
        finally
        {
            Array.Clear(receivers, 0, count);
            ArrayPool<Behaviour>.Shared.Return(receivers);
        }
    }

    void Deliver(Behaviour b, in Delivery d)
    {
        try
        {
            switch (d.Kind)
            {
                case Callbacks.CollisionEnter: ((ICollisionEnterHandler)b).OnCollisionEnter(d.Collision!); break;
                case Callbacks.CollisionStay: ((ICollisionStayHandler)b).OnCollisionStay(d.Collision!); break;
                case Callbacks.CollisionExit: ((ICollisionExitHandler)b).OnCollisionExit(d.Collision!); break;
                case Callbacks.TriggerEnter: ((ITriggerEnterHandler)b).OnTriggerEnter(d.Other!); break;
                case Callbacks.TriggerStay: ((ITriggerStayHandler)b).OnTriggerStay(d.Other!); break;
                case Callbacks.TriggerExit: ((ITriggerExitHandler)b).OnTriggerExit(d.Other!); break;
                case Callbacks.JointBreak: b.CallOnJointBreak(d.BreakForce); break;
            }
        }
        catch (Exception e)
        {
            Runtime.Log.LogException(e, b);
        }
    }
}
