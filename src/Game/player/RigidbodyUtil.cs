using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>Rotation-error helper for torque springs (kept for level scripts; the game itself does not use it).</summary>
public static class RigidbodyUtil
{
    public static Vector3 TorqueSpring(Transform transform, Vector3 targetPosition, bool world)
    {
        var d = world || transform.Parent == null
            ? targetPosition - transform.Position
            : Vector3.Transform(targetPosition - transform.Position, transform.Parent.Rotation);
        var q = Rotation.LookRotation(d, transform.Up);
        var r = q * Quaternion.Inverse(transform.Rotation);
        var axis = new Vector3(r.X, r.Y, r.Z);
        return r.W < 0f ? -axis : axis;
    }
}

/// <summary>An unfinished balance helper kept for its stored fields.</summary>
public class HeadController : Behaviour
{
    public ConstantForce? constantForce;
    public ActiveRagdollJoint? leftFoot;
    public ActiveRagdollJoint? rightFoot;
    public float error;

    public void Set(ActiveRagdoll humanoid) => constantForce = GameObject.AddComponent<ConstantForce>();
}
