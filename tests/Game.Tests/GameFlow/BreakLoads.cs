using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Game.Tests.GameFlow;

/// <summary>
/// Watches what a ragdoll's joints and contacts carry, in the quantities the break rules compare: the largest
/// joint load (N) and the largest contact impact (impulse per fixed step, N) against anything but the ground,
/// walls and ragdolls. Loads are read at the start of each fixed step, so every step is seen.
/// </summary>
sealed class BreakLoads : Behaviour
{
    public ActiveRagdoll? ragdoll;
    public float maxJointForce;
    public string maxJointName = "";
    public float maxImpact;
    public string maxImpactOn = "";
    public readonly Dictionary<HumanBodyBones, float> jointForceByBone = new();

    public static BreakLoads Watch(ActiveRagdoll ragdoll)
    {
        var loads = ragdoll.GameObject.AddComponent<BreakLoads>();
        loads.ragdoll = ragdoll;
        foreach (var joint in ragdoll.joints) joint.GameObject.AddComponent<ImpactProbe>().loads = loads;
        return loads;
    }

    public void Reset()
    {
        maxJointForce = 0f;
        maxImpact = 0f;
        jointForceByBone.Clear();
    }

    public string ByBone() => string.Join(" ", jointForceByBone.OrderByDescending(p => p.Value).Select(p => $"{p.Key}:{p.Value:0}"));

    protected override void FixedUpdate()
    {
        if (ragdoll == null) return;
        foreach (var joint in ragdoll.joints)
        {
            // The hips hang on the world, free in the plane: what they carry is the drive, not a tear.
            if (joint.joint == null || joint.bone == HumanBodyBones.Hips) continue;
            float f = joint.joint.CurrentForce.Length();
            jointForceByBone[joint.bone] = MathF.Max(f, jointForceByBone.GetValueOrDefault(joint.bone));
            if (f > maxJointForce)
            {
                maxJointForce = f;
                maxJointName = joint.GameObject.Name;
            }
        }
    }

    public override string ToString() => $"joint {maxJointForce,7:0} N ({maxJointName}), impact {maxImpact,7:0} N ({maxImpactOn})";
}

sealed class ImpactProbe : Behaviour, ICollisionEnterHandler
{
    public BreakLoads? loads;

    public void OnCollisionEnter(Collision collision)
    {
        if (loads == null) return;
        if (collision.Collider.GameObject.Name.Contains("Ground")) return;
        var other = ActiveRagdollJoint.OtherBodyObject(collision);
        if (other.Name.Contains("Wall") || other.GetComponentInParent<ActiveRagdoll>() != null) return;
        // A hit slower than the bone's closing speed never breaks it, whatever its force.
        var joint = GetComponent<ActiveRagdollJoint>();
        if (joint != null && joint.breakCollisionSpeed > 0f && joint.ClosingSpeed(collision) <= joint.breakCollisionSpeed) return;
        float impact = collision.Impulse.Length() / Time.FixedDeltaTime;
        if (impact > loads.maxImpact)
        {
            loads.maxImpact = impact;
            loads.maxImpactOn = $"{GameObject.Name} on {other.Name}";
        }
    }
}
