using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>A release that eases the pull off over a few fixed steps instead of dropping it at once.</summary>
public partial class PlayerHand
{
    /// <summary>The drive of the part just let go, while its pull eases off; null once it is gone.</summary>
    [NonSerializedField] public TargetJoint? releasingDrive;
    /// <summary>Where the released pointer's goal has gone on to, at its last velocity; the player keeps it in view.</summary>
    [NonSerializedField] public Vector3 releaseGoal;
    float releaseStartForce;
    float releaseElapsed;
    Vector3 releaseGoalVelocity;
    /// <summary>The drive's target less the goal at the release: the lead for the goal's velocity and the carried weight.</summary>
    Vector3 releaseLead;
    /// <summary>The part of <see cref="releaseLead"/> that follows the goal's velocity.</summary>
    Vector3 releaseVelocityLead;

    /// <summary>Whether the hand still pulls on a part it has let go of (see <see cref="PlayerHandPull.releaseFadeTime"/>).</summary>
    public bool Releasing => releasingDrive != null;

    /// <summary>
    /// Hands the held part's drive over to the release: it keeps pulling toward where the goal was going, with at
    /// most the force it used in the last step, and that limit falls to nothing over the fade time. The joints the
    /// pull loaded then unload gradually instead of springing back all at once.
    /// </summary>
    bool StartReleaseFade()
    {
        if (pull.releaseFadeTime <= 0f || drive == null) return false;
        EndReleaseFade();
        releasingDrive = drive;
        drive = null;
        releaseStartForce = MathF.Min(releasingDrive.MaximumForce, releasingDrive.AppliedForce.Length());
        releaseElapsed = 0f;
        releaseGoalVelocity = FollowedGoalVelocity();
        releaseGoal = targetPosition;
        releaseLead = releasingDrive.Target - targetPosition;
        releaseVelocityLead = VelocityLead(releasingDrive.Spring, releasingDrive.Damper, releaseGoalVelocity);
        return true;
    }

    void StepReleaseFade()
    {
        if (releasingDrive == null) return;
        float dt = Time.FixedDeltaTime;
        releaseElapsed += dt;
        // The limit for the coming step: the last step of the fade pulls with a share of the force, never with none.
        float left = 1f - releaseElapsed / pull.releaseFadeTime;
        if (left <= 0f || releasingDrive.IsDestroyed)
        {
            EndReleaseFade();
            return;
        }
        releasingDrive.MaximumForce = releaseStartForce * left;
        releaseGoal += releaseGoalVelocity * dt;
        releasingDrive.Target = releaseGoal + releaseLead;
    }

    /// <summary>
    /// Puts the released goal where <paramref name="kept"/> says it may be; where that stops it (at the edge of
    /// the view), it goes no further and no longer leads the part for its speed.
    /// </summary>
    public void KeepReleaseGoal(Vector3 kept)
    {
        if (releasingDrive == null || kept == releaseGoal) return;
        releaseGoal = kept;
        releaseGoalVelocity = Vector3.Zero;
        releaseLead -= releaseVelocityLead;
        releaseVelocityLead = Vector3.Zero;
        releasingDrive.Target = releaseGoal + releaseLead;
    }

    void EndReleaseFade()
    {
        if (releasingDrive != null && !releasingDrive.IsDestroyed) Object.Destroy(releasingDrive);
        releasingDrive = null;
    }
}
