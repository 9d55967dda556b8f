using Engine.Animation;
using Engine.Core;

/// <summary>
/// Drives of the load-bearing joints (legs, spine and chest) while the ragdoll gets up after a long fall. The
/// standing forces stay off for a second after such a landing and then ramp up from nothing; on the ordinary drives
/// the trunk and knees fold in that time, and a body that folded comes back up in a slow bob that keeps its head low
/// for seconds. Stiffer load-bearing joints on the ground, from the fall until the standing forces have been at full
/// strength for a while, keep it upright through the wait. Both values at 0 keep the ordinary drives throughout.
/// </summary>
public partial class ActiveRagdoll
{
    /// <summary>Spring of the load-bearing joints' drives on the ground while getting up after a fall; 0 keeps <see cref="spring"/>.</summary>
    public float recoverySpring;
    /// <summary>Maximum force of the load-bearing joints' drives on the ground while getting up after a fall; 0 keeps <see cref="force"/>.</summary>
    public float recoveryForce;
    /// <summary>How long (s) after the standing forces come back the stiffer drives stay; the ramp to full strength takes 1 s.</summary>
    public const float RecoveryHoldSeconds = 3f;

    [NonSerializedField] bool recoveryDrivesOn;
    /// <summary>From a fall long enough to switch standing off until standing has been on for <see cref="RecoveryHoldSeconds"/>.</summary>
    [NonSerializedField] bool recoveringFromFall;

    public static bool IsLoadBearing(HumanBodyBones bone) => bone is HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg
        or HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightLowerLeg
        or HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot
        or HumanBodyBones.Spine or HumanBodyBones.Chest;

    /// <summary>Switches the load-bearing drives between their recovery and ordinary values when that state changes.</summary>
    void UpdateRecoveryDrives()
    {
        if (recoverySpring <= 0f && recoveryForce <= 0f) return;
        if (!standUp) recoveringFromFall = true;
        else if (groundTime >= RecoveryHoldSeconds) recoveringFromFall = false;
        bool on = ground && recoveringFromFall && !killed;
        if (on == recoveryDrivesOn) return;
        recoveryDrivesOn = on;
        var (fromSpring, fromForce) = LoadBearingDrive(!on);
        var (toSpring, toForce) = LoadBearingDrive(on);
        foreach (var joint in joints)
        {
            if (!IsLoadBearing(joint.bone) || joint.breaked || joint.joint is not { } cj) continue;
            // A drive someone else set (a limp body, a tool) is theirs: only the ragdoll's own values are switched.
            var drive = cj.SlerpDrive;
            if (drive.PositionSpring != fromSpring || drive.MaximumForce != fromForce || drive.PositionDamper != damper) continue;
            joint.SetRotationDrive(toSpring, damper, toForce);
        }
    }

    (float spring, float force) LoadBearingDrive(bool recovering) =>
        (recovering && recoverySpring > 0f ? recoverySpring : spring, recovering && recoveryForce > 0f ? recoveryForce : force);
}
