using Engine.Animation;
using Engine.Core;

/// <summary>
/// Leg drives while the ragdoll is on the ground. After a long fall the standing forces stay off for a second and
/// then ramp up from nothing; the ordinary drives alone let the knees fold in that time, and a body that folded
/// comes back up in a slow bob that keeps its head low for seconds. Stiffer legs while grounded keep it upright
/// through the wait. Both values at 0 keep the ordinary drives on the ground too.
/// </summary>
public partial class ActiveRagdoll
{
    /// <summary>Spring of the leg drives on the ground after a long fall, until standing is back at full strength; 0 keeps <see cref="spring"/>.</summary>
    public float groundedLegSpring;
    /// <summary>Maximum force of the leg drives on the ground after a long fall, until standing is back at full strength; 0 keeps <see cref="force"/>.</summary>
    public float groundedLegForce;

    [NonSerializedField] bool legsGrounded;
    /// <summary>From a fall long enough to switch standing off until the standing forces are back at full strength.</summary>
    [NonSerializedField] bool recoveringFromFall;

    static bool IsLeg(HumanBodyBones bone) => bone is HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg
        or HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightLowerLeg
        or HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot or HumanBodyBones.Spine or HumanBodyBones.Chest;

    /// <summary>Switches the leg drives between their grounded and ordinary values when the ground flag changes.</summary>
    void UpdateLegDrives()
    {
        if (groundedLegSpring <= 0f && groundedLegForce <= 0f) return;
        if (!standUp) recoveringFromFall = true;
        else if (groundTime >= 3f) recoveringFromFall = false;
        bool grounded = ground && recoveringFromFall && !killed;
        if (grounded == legsGrounded) return;
        legsGrounded = grounded;
        var (fromSpring, fromForce) = LegDrive(!grounded);
        var (toSpring, toForce) = LegDrive(grounded);
        foreach (var joint in joints)
        {
            if (!IsLeg(joint.bone) || joint.breaked || joint.joint is not { } cj) continue;
            // A drive someone else set (a limp body, a tool) is theirs: only the ragdoll's own values are switched.
            var drive = cj.SlerpDrive;
            if (drive.PositionSpring != fromSpring || drive.MaximumForce != fromForce || drive.PositionDamper != damper) continue;
            joint.SetRotationDrive(toSpring, damper, toForce);
        }
    }

    (float spring, float force) LegDrive(bool grounded) =>
        (grounded && groundedLegSpring > 0f ? groundedLegSpring : spring, grounded && groundedLegForce > 0f ? groundedLegForce : force);
}
