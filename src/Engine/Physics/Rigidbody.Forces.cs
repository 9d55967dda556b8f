using System.Numerics;

namespace Engine.Physics;

/// <summary>Forces gathered between steps and applied at the start of the next fixed step, then cleared.</summary>
public sealed partial class Rigidbody
{
    Vector3 pendingForce, pendingImpulse, pendingAcceleration, pendingVelocityChange;
    Vector3 pendingTorque, pendingAngularImpulse, pendingAngularAcceleration, pendingAngularVelocityChange;
    internal Vector3? pendingMovePosition;
    internal Quaternion? pendingMoveRotation;
    /// <summary>Something was added since the last step: the step need not look at the eight sums of a body no one pushed.</summary>
    bool anyPending;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.IsFinite(force)) { World?.ReportNonFinite(this, "force"); return; }
        anyPending = true;
        if (Link is { } l) l.Pushed = true;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            default: pendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.IsFinite(torque)) { World?.ReportNonFinite(this, "torque"); return; }
        anyPending = true;
        if (Link is { } l) l.Pushed = true;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            default: pendingAngularVelocityChange += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.IsFinite(force) || !PhysicsWorld.IsFinite(position)) { World?.ReportNonFinite(this, "force"); return; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    internal bool HasPendingForces
    {
        get
        {
            if (!anyPending) return false;
            // Adds that summed to nothing leave nothing to apply (and the flag down again).
            anyPending = pendingForce != Vector3.Zero || pendingImpulse != Vector3.Zero || pendingAcceleration != Vector3.Zero || pendingVelocityChange != Vector3.Zero
                || pendingTorque != Vector3.Zero || pendingAngularImpulse != Vector3.Zero || pendingAngularAcceleration != Vector3.Zero
                || pendingAngularVelocityChange != Vector3.Zero;
            return anyPending;
        }
    }

    /// <summary>The velocity changes the gathered forces make over one step of length dt.</summary>
    internal (Vector3 linearImpulse, Vector3 linearDelta, Vector3 angularImpulse, Vector3 angularDelta) TakePendingForces(float dt)
    {
        var result = (pendingForce * dt + pendingImpulse, pendingAcceleration * dt + pendingVelocityChange,
            pendingTorque * dt + pendingAngularImpulse, pendingAngularAcceleration * dt + pendingAngularVelocityChange);
        ClearPendingForces();
        return result;
    }

    internal void ClearPendingForces()
    {
        anyPending = false;
        pendingForce = pendingImpulse = pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularImpulse = pendingAngularAcceleration = pendingAngularVelocityChange = Vector3.Zero;
    }
}
