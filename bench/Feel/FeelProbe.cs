using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Feel.Bench;

/// <summary>
/// Runs in every fixed step and reads what the last physics step left: the loads of the ragdolls' joints and the
/// number of fixed steps taken. A reading in FixedUpdate sees the state after the previous step.
/// </summary>
sealed class FeelProbe : Behaviour
{
    public int FixedSteps { get; private set; }
    /// <summary>Largest joint force (N) seen since the last reset, the load the engine compares with the break force.</summary>
    public float MaxJointForce { get; private set; }
    public string MaxJointForceAt { get; private set; } = "";
    /// <summary>
    /// Largest joint force over that joint's own share of the ragdoll's break force (its breakForceScale): the
    /// figure that breaks when it passes the ragdoll's breakJointForce.
    /// </summary>
    public float MaxScaledJointForce { get; private set; }
    public string MaxScaledJointForceAt { get; private set; } = "";
    public Action? EachFixedStep { get; set; }
    /// <summary>The ragdoll whose joints are read; null reads every ragdoll of the level.</summary>
    public ActiveRagdoll? Only { get; set; }

    public void ResetLoads()
    {
        MaxJointForce = 0f;
        MaxJointForceAt = "";
        MaxScaledJointForce = 0f;
        MaxScaledJointForceAt = "";
    }

    protected override void FixedUpdate()
    {
        FixedSteps++;
        if (Data.level is { } level && level.player != null)
            foreach (var ragdoll in level.player.ragdolls)
            {
                if (Only != null && Only != ragdoll) continue;
                foreach (var part in ragdoll.joints)
                {
                    if (part == null || part.joint == null) continue;
                    float f = part.joint.CurrentForce.Length();
                    float scaled = f / MathF.Max(part.breakForceScale, 1e-3f);
                    if (scaled > MaxScaledJointForce)
                    {
                        MaxScaledJointForce = scaled;
                        MaxScaledJointForceAt = part.bone.ToString();
                    }
                    if (f <= MaxJointForce) continue;
                    MaxJointForce = f;
                    MaxJointForceAt = part.bone.ToString();
                }
            }
        EachFixedStep?.Invoke();
    }
}

/// <summary>Put on a ragdoll part: keeps the hardest collision force (impulse over the fixed step) it took.</summary>
sealed class ImpactProbe : Behaviour, ICollisionEnterHandler
{
    public float MaxForce;
    public float MaxGroundForce;

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody != null ? collision.Rigidbody.GameObject : collision.Collider.GameObject;
        if (other.GetComponentInParent<ActiveRagdoll>() != null) return;
        float force = collision.Impulse.Length() / Time.FixedDeltaTime;
        // A hit slower than the bone's closing speed never breaks it, whatever its force: it is not counted.
        var joint = GetComponent<ActiveRagdollJoint>();
        if (joint != null && joint.breakCollisionSpeed > 0f && joint.ClosingSpeed(collision) <= joint.breakCollisionSpeed) return;
        if (collision.Collider.GameObject.Name.Contains("Ground")) MaxGroundForce = MathF.Max(MaxGroundForce, force);
        else if (!other.Name.Contains("Wall")) MaxForce = MathF.Max(MaxForce, force);
    }
}
