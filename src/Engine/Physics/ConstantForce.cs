using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Forces and torques added to the body on the same object at every fixed step, as continuous forces.</summary>
public sealed class ConstantForce : Behaviour
{
    [SerializeField] Vector3 force;
    [SerializeField] Vector3 relativeForce;
    [SerializeField] Vector3 torque;
    [SerializeField] Vector3 relativeTorque;
    Rigidbody? body;

    public Vector3 Force { get => force; set => force = SettingChecks.Finite(value); }
    public Vector3 RelativeForce { get => relativeForce; set => relativeForce = SettingChecks.Finite(value); }
    public Vector3 Torque { get => torque; set => torque = SettingChecks.Finite(value); }
    public Vector3 RelativeTorque { get => relativeTorque; set => relativeTorque = SettingChecks.Finite(value); }

    protected override void OnEnable()
    {
        var world = PhysicsWorld.Of(this);
        world.AddConstantForce(this);
        world.ConstantForcesChanged();
    }

    protected override void OnDisable()
    {
        var world = GameObject.Runtime?.FindSystem<PhysicsWorld>();
        world?.RemoveConstantForce(this);
        world?.ConstantForcesChanged();
    }

    /// <summary>The body on the same object, looked for again once the one found last is gone.</summary>
    internal Rigidbody? ResolveBody()
    {
        if (body is null || body.IsDestroyed || !ReferenceEquals(body.GameObject, GameObject)) body = GetComponent<Rigidbody>();
        return body;
    }

    internal void Apply()
    {
        // Most of a ragdoll's constant forces stand at zero most of the time: those need not look at the body.
        if (IsZero) return;
        var rb = ResolveBody();
        if (rb is null || rb.IsKinematic) return;
        if (force != Vector3.Zero) rb.AddForce(force);
        if (relativeForce != Vector3.Zero) rb.AddRelativeForce(relativeForce);
        if (torque != Vector3.Zero) rb.AddTorque(torque);
        if (relativeTorque != Vector3.Zero) rb.AddRelativeTorque(relativeTorque);
    }

    bool IsZero => force == Vector3.Zero && relativeForce == Vector3.Zero && torque == Vector3.Zero && relativeTorque == Vector3.Zero;

    /// <summary>
    /// <see cref="Apply"/> for the body the world found this force's on, from the motion pass of that body alone (any
    /// thread): the same adds in the same order. A part that comes out non-finite is left out, as the adds would, but
    /// reported by the caller, since the report is not the worker's to write.
    /// </summary>
    internal (bool forceFinite, bool torqueFinite) ApplyTo(Rigidbody rb)
    {
        if (IsZero || rb.IsKinematic) return (true, true);
        bool forceFinite = true, torqueFinite = true;
        if (force != Vector3.Zero) forceFinite &= Add(rb, force, torque: false);
        if (relativeForce != Vector3.Zero) forceFinite &= Add(rb, Vector3.Transform(relativeForce, rb.Rotation), torque: false);
        if (torque != Vector3.Zero) torqueFinite &= Add(rb, torque, torque: true);
        if (relativeTorque != Vector3.Zero) torqueFinite &= Add(rb, Vector3.Transform(relativeTorque, rb.Rotation), torque: true);
        return (forceFinite, torqueFinite);
    }

    static bool Add(Rigidbody rb, Vector3 value, bool torque)
    {
        if (!PhysicsWorld.IsFinite(value)) return false;
        if (torque) rb.AddTorque(value);
        else rb.AddForce(value);
        return true;
    }
}
