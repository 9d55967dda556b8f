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

    protected override void OnEnable() => PhysicsWorld.Of(this).AddConstantForce(this);
    protected override void OnDisable() => GameObject.Runtime?.FindSystem<PhysicsWorld>()?.RemoveConstantForce(this);

    internal void Apply()
    {
        // Most of a ragdoll's constant forces stand at zero most of the time: those need not look at the body.
        if (force == Vector3.Zero && relativeForce == Vector3.Zero && torque == Vector3.Zero && relativeTorque == Vector3.Zero) return;
        if (body is null || body.IsDestroyed || !ReferenceEquals(body.GameObject, GameObject)) body = GetComponent<Rigidbody>();
        if (body is null || body.IsKinematic) return;
        if (force != Vector3.Zero) body.AddForce(force);
        if (relativeForce != Vector3.Zero) body.AddRelativeForce(relativeForce);
        if (torque != Vector3.Zero) body.AddTorque(torque);
        if (relativeTorque != Vector3.Zero) body.AddRelativeTorque(relativeTorque);
    }
}
