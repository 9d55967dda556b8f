using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Callbacks queued during the step and sent afterwards, in the order they were found.</summary>
public sealed partial class PhysicsWorld
{
    internal enum EventKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, object? Pair);

    readonly List<PhysicsEvent> events = new();
    readonly List<(Joint joint, float breakForce)> jointBreaks = new();
    readonly List<Behaviour> receivers = new();
    static readonly ContactPoint[] noContacts = [];

    /// <summary>Contact and trigger callbacks in the order found, then joint breaks.</summary>
    void DispatchEvents()
    {
        // Callbacks may queue their subjects for destruction or deactivate them; what is gone is skipped.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is EventKind.TriggerEnter or EventKind.TriggerStay or EventKind.TriggerExit)
            {
                SendTrigger(e.Kind, e.A, e.B);
                SendTrigger(e.Kind, e.B, e.A);
            }
            else
            {
                SendCollision(e.Kind, e.A, e.B, e.Pair as PairState, towardA: true);
                SendCollision(e.Kind, e.B, e.A, e.Pair as PairState, towardA: false);
            }
        }
        events.Clear();
        for (int i = 0; i < jointBreaks.Count; i++)
        {
            var (joint, breakForce) = jointBreaks[i];
            if (joint.IsAttached && !joint.IsDestroyed) Send(joint.GameObject, Callbacks.JointBreak, b => b.CallOnJointBreak(breakForce));
        }
        jointBreaks.Clear();
    }

    void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        if (self.IsDestroyed || !self.IsAttached || !HasListener(self, Callbacks.Trigger)) return;
        Action<Behaviour> call = kind switch
        {
            EventKind.TriggerEnter => b => b.CallOnTriggerEnter(other),
            EventKind.TriggerStay => b => b.CallOnTriggerStay(other),
            _ => b => b.CallOnTriggerExit(other),
        };
        SendToOwners(self, Callbacks.Trigger, call);
    }

    void SendCollision(EventKind kind, Collider self, Collider other, PairState? pair, bool towardA)
    {
        if (self.IsDestroyed || !self.IsAttached || !HasListener(self, Callbacks.Collision)) return;
        var collision = MakeCollision(self, other, pair, towardA);
        Action<Behaviour> call = kind switch
        {
            EventKind.CollisionEnter => b => b.CallOnCollisionEnter(collision),
            EventKind.CollisionStay => b => b.CallOnCollisionStay(collision),
            _ => b => b.CallOnCollisionExit(collision),
        };
        SendToOwners(self, Callbacks.Collision, call);
    }

    static Collision MakeCollision(Collider self, Collider other, PairState? pair, bool towardA)
    {
        var selfVelocity = self.AttachedRigidbody?.Velocity ?? Vector3.Zero;
        var otherVelocity = other.AttachedRigidbody?.Velocity ?? Vector3.Zero;
        if (pair is null) return new Collision(other, Vector3.Zero, selfVelocity - otherVelocity, noContacts);
        float sign = towardA ? 1f : -1f;
        var points = new ContactPoint[pair.Points.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var (point, normal, separation) = pair.Points[i];
            points[i] = new ContactPoint(point, normal * sign, self, other, separation);
        }
        return new Collision(other, pair.ImpulseOnA * sign, selfVelocity - otherVelocity, points);
    }

    void SendToOwners(Collider self, Callbacks kind, Action<Behaviour> call)
    {
        Send(self.GameObject, kind, call);
        var rb = self.AttachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.GameObject, self.GameObject)) Send(rb.GameObject, kind, call);
    }

    /// <summary>Calls every behaviour of a live object that listens; like the engine the game was written for, disabled ones too.</summary>
    void Send(GameObject go, Callbacks kind, Action<Behaviour> call)
    {
        if (!go.IsLive) return;
        receivers.Clear();
        foreach (var c in go.Components)
            if (c is Behaviour b && !b.IsDestroyed && CallbackTable.Has(b.GetType(), kind)) receivers.Add(b);
        if (receivers.Count == 0) return;
        var snapshot = receivers.ToArray();
        var lifecycle = Runtime.Lifecycle;
        foreach (var b in snapshot)
            if (!b.IsDestroyed && b.GameObject.IsLive) lifecycle.Invoke(b, call);
    }
}
