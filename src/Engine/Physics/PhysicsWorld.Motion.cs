using System.Numerics;
using Engine.Core;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Pose exchange with transforms, gathered forces and drag, kinematic moves and recovery from non-finite bodies.</summary>
public sealed partial class PhysicsWorld
{
    void TeleportToTransform(BodyLink link)
    {
        var t = link.Transform;
        var rotation = t.Rotation;
        var position = t.Position + Vector3.Transform(link.CenterOfMass, rotation);
        if (!IsFinite(position) || !Core.Rotation.IsFinite(rotation))
        {
            // Code put the object at a non-finite place: keep the body where it was and put the transform back.
            ReportNonFinite(t, "transform pose");
            WritePose(t, link.LastGoodPosition - Vector3.Transform(link.CenterOfMass, link.LastGoodOrientation), link.LastGoodOrientation);
            link.SyncedVersion = t.Version;
            return;
        }
        var body = link.Body;
        Vector3 was = body.Position;
        Quaternion wasRotation = body.Orientation;
        if (was == position && wasRotation == rotation)
        {
            // Written back unchanged (a script setting a value the body already has): nothing to move, nothing to wake.
            link.SyncedVersion = t.Version;
            return;
        }
        CountTeleport();
        body.Position = position;
        body.Orientation = rotation;
        link.LastGoodPosition = position;
        link.LastGoodOrientation = rotation;
        link.SyncedVersion = t.Version;
        if (link.Rigidbody is not null) link.Body.SetActivationState(true);
    }

    void PushMovedTransforms()
    {
        bool reparented = false;
        foreach (var link in links)
        {
            if (link.Transform.Version == link.SyncedVersion) continue;
            TeleportToTransform(link);
            reparented |= !ReferenceEquals(link.Transform.Parent, link.SortedParent);
        }
        if (reparented) SortWriteOrder();
    }

    /// <summary>Moves one body to its transform now when code moved it (no full sync: cheap enough per call).</summary>
    internal void TeleportIfMoved(Rigidbody rb)
    {
        if (rb.Link is { } link && link.Transform.Version != link.SyncedVersion) TeleportToTransform(link);
    }

    /// <summary>The centre of mass in world space, following the transform if code moved it since the last step.</summary>
    internal static Vector3 CenterOfMassNow(BodyLink link)
    {
        var t = link.Transform;
        if (t.Version == link.SyncedVersion) return link.Body.Position;
        return t.Position + Vector3.Transform(link.CenterOfMass, t.Rotation);
    }

    internal static Vector3 TransformPositionOf(BodyLink link)
    {
        Quaternion q = link.Body.Orientation;
        return (Vector3)link.Body.Position - Vector3.Transform(link.CenterOfMass, q);
    }

    /// <summary>Forces, drag and kinematic moves gathered since the last step.</summary>
    void ApplyPendingMotion(float dt)
    {
        foreach (var cf in constantForces) cf.Apply();
        foreach (var link in links)
        {
            if (link.Rigidbody is not { } rb) continue;
            var body = link.Body;
            if (rb.IsKinematic)
            {
                rb.ClearPendingForces();
                MoveKinematic(link, rb, dt);
                continue;
            }
            if (rb.HasPendingForces)
            {
                var (impulse, delta, angularImpulse, angularDelta) = rb.TakePendingForces(dt);
                var inverseInertia = body.Data.InverseInertiaWorld;
                JVector angularImpulseJ = angularImpulse;
                Vector3 angularFromImpulse = JVector.Transform(angularImpulseJ, inverseInertia);
                body.Velocity = (Vector3)body.Velocity + impulse / rb.Mass + delta;
                body.AngularVelocity = (Vector3)body.AngularVelocity + angularFromImpulse + angularDelta;
                body.SetActivationState(true);
            }
            if (rb.CollisionDetectionMode != CollisionDetectionMode.Discrete) SetCcd(link, body.IsActive && MovesFast(link));
            if (!body.IsActive) continue;
            // Written through the raw data: the property setters would wake the body and it could never sleep.
            ref var data = ref body.Data;
            if (rb.Drag > 0f) data.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0f) data.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
        }
    }

    /// <summary>
    /// A step's travel of the body's farthest point above which its contacts are predicted. Slower bodies are held
    /// by the contacts found at the start of the step and are spared the solver's sweeps.
    /// </summary>
    const float CcdTravelPerStep = 0.02f;

    bool MovesFast(BodyLink link)
    {
        ref var data = ref link.Body.Data;
        float reach = ((Vector3)data.Velocity).Length() + ((Vector3)data.AngularVelocity).Length() * link.Extent;
        return reach * lastStepLength > CcdTravelPerStep;
    }

    static void MoveKinematic(BodyLink link, Rigidbody rb, float dt)
    {
        var body = link.Body;
        Vector3 velocity = Vector3.Zero, angular = Vector3.Zero;
        Quaternion current = body.Orientation;
        var targetRotation = rb.pendingMoveRotation ?? current;
        if (rb.pendingMoveRotation is { } r)
        {
            var delta = Quaternion.Normalize(r * Quaternion.Inverse(current));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            if (axis.LengthSquared() > 1e-12f) angular = Vector3.Normalize(axis) * (angle / dt);
        }
        if (rb.pendingMovePosition is { } p)
        {
            var targetCenter = p + Vector3.Transform(link.CenterOfMass, targetRotation);
            velocity = (targetCenter - (Vector3)body.Position) / dt;
        }
        rb.pendingMovePosition = null;
        rb.pendingMoveRotation = null;
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        link.KinematicMoved = velocity != Vector3.Zero || angular != Vector3.Zero;
        if (velocity != Vector3.Zero || angular != Vector3.Zero) body.SetActivationState(true);
    }

    /// <summary>
    /// Writes the solver's poses back to the transforms in one pass, parents first (so a child is not moved again by
    /// its parent), skipping bodies that sleep and were not moved; non-finite bodies go back to rest.
    /// </summary>
    void PullPoses()
    {
        foreach (var link in links)
        {
            if (link.Rigidbody is not { } rb) continue;
            var body = link.Body;
            if (!body.IsActive && link.Transform.Version == link.SyncedVersion && !link.KinematicMoved) continue;
            Vector3 position = body.Position;
            Quaternion orientation = body.Orientation;
            if (!IsFinite(position) || !Core.Rotation.IsFinite(orientation) || !IsFinite(body.Velocity) || !IsFinite(body.AngularVelocity))
            {
                ResetToRest(link);
                continue;
            }
            if (rb.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                if (!link.KinematicMoved) continue;
                link.KinematicMoved = false;
            }
            if (body.IsActive) LimitSpeeds(body, link.Rigidbody);
            link.LastGoodPosition = position;
            link.LastGoodOrientation = orientation;
            if (!body.IsActive && link.Transform.Version == link.SyncedVersion) continue;
            var origin = position - Vector3.Transform(link.CenterOfMass, orientation);
            var t = link.Transform;
            WritePose(t, origin, orientation);
            link.SyncedVersion = t.Version;
        }
    }

    /// <summary>Cuts speed and spin back to the body's limits, through the raw data so that a sleeping body stays asleep.</summary>
    static void LimitSpeeds(Jitter2.Dynamics.RigidBody body, Rigidbody rb)
    {
        ref var data = ref body.Data;
        float maxSpin = rb.MaxAngularVelocity;
        float spin2 = data.AngularVelocity.LengthSquared();
        if (spin2 > maxSpin * maxSpin) data.AngularVelocity *= maxSpin / MathF.Sqrt(spin2);
        float maxSpeed = rb.MaxLinearVelocity;
        float speed2 = data.Velocity.LengthSquared();
        if (speed2 > maxSpeed * maxSpeed) data.Velocity *= maxSpeed / MathF.Sqrt(speed2);
    }

    /// <summary>Sets a world pose with one change to the transform; unscaled parents skip the matrix inverse.</summary>
    static void WritePose(Transform t, Vector3 position, Quaternion rotation)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            t.SetLocalPositionAndRotation(position, rotation);
            return;
        }
        var parentRotation = parent.Rotation;
        var inverse = Quaternion.Inverse(parentRotation);
        var localRotation = Quaternion.Normalize(inverse * rotation);
        var localPosition = parent.LossyScale == Vector3.One
            ? Vector3.Transform(position - parent.Position, inverse)
            : parent.InverseTransformPoint(position);
        t.SetLocalPositionAndRotation(localPosition, localRotation);
    }

    void ResetToRest(BodyLink link)
    {
        if (!link.ReportedNonFinite)
        {
            link.ReportedNonFinite = true;
            Runtime.Log.Write(LogType.Error, $"[Physics] body '{link.Transform.GameObject.Name}' became non-finite and was reset to rest", link.Rigidbody);
        }
        var body = link.Body;
        body.Position = link.LastGoodPosition;
        body.Orientation = link.LastGoodOrientation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        WritePose(link.Transform, link.LastGoodPosition - Vector3.Transform(link.CenterOfMass, link.LastGoodOrientation), link.LastGoodOrientation);
        link.SyncedVersion = link.Transform.Version;
    }
}
