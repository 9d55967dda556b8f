/*
 * Pulls one grabbed body part toward targetPosition. SetTarget opens a hold by storing the part
 * and preparing the pull, and closes it on null by fading or dropping the drive before clearing
 * target. In between, each FixedUpdate applies either TunedPull or PidPull and redraws the line
 * from part to goal. A release fade outlives the hold, so it is stepped apart from target.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The invisible hand: holds one body part and pulls it toward the goal point with a PID force, or, as the
/// template's <see cref="pull"/> settings ask, with a tuned pull (see <see cref="PlayerHandPull"/>).
/// </summary>
public partial class PlayerHand : Behaviour
{
    [NonSerializedField] public PlayerHandTarget? target;
    [NonSerializedField] public Vector3 targetPosition;
    [NonSerializedField] public LineRenderer? line;
    public bool usePid;
    public bool useLine;
    [NonSerializedField] public SpringJoint? spring;
    public float pGain = 1f;
    public float iGain = 0.1f;
    public float dGain = 0.1f;
    [NonSerializedField] public Vector3 errorSum;
    [NonSerializedField] public Vector3 lastError;
    public PlayerHandPull pull = new();

    public void StartLevel()
    {
        spring = this.Get<SpringJoint>();
        line = this.Get<LineRenderer>();
        if (line != null) line.Enabled = false;
    }

    public void SetTarget(PlayerHandTarget? newTarget)
    {
        if (newTarget != null)
        {
            // Grabbing the same part again skips this, so its drive is still there when
            // StartTunedPull runs.
            if (newTarget != target) LetGoOfDrive();
            // Cuts short a fade left from an earlier release, which would otherwise go on pulling
            // during the new hold.
            EndReleaseFade();
            target = newTarget;
            if (usePid)
            {
                errorSum = Vector3.Zero;
                lastError = Vector3.Zero;
                StartTunedPull();
            }
            if (useLine && line != null)
            {
                line.PositionCount = 0;
                line.Enabled = true;
            }
            Data.level?.PlaySe(SoundNames.Grab);
            return;
        }
        if (target == null) return;
        if (useLine && line != null)
        {
            line.PositionCount = 0;
            line.Enabled = false;
        }
        if (usePid && pull is { Tuned: true, releaseAtPointerSpeed: true } && target.rigidbody != null) LimitReleaseSpeed(target, target.rigidbody);
        // StartReleaseFade returns false when there is no fade time or no drive; on true it has
        // taken the drive over, so LetGoOfDrive must not run.
        if (!(usePid && pull is { implicitDrive: true } && StartReleaseFade())) LetGoOfDrive();
        target = null;
    }

    protected override void FixedUpdate()
    {
        // Comes before the null check because the fade runs after target has been cleared.
        StepReleaseFade();
        if (target == null) return;
        if (usePid && target.rigidbody != null)
        {
            if (pull is { Tuned: true }) TunedPull(target, target.rigidbody);
            else PidPull(target.rigidbody);
        }
        if (useLine && line != null)
        {
            line.PositionCount = 2;
            line.SetPosition(0, target.Transform.Position);
            line.SetPosition(1, targetPosition);
        }
    }

    /// <summary>The plain PID force: the derivative of an error that jumps from zero kicks on the first step.</summary>
    void PidPull(Rigidbody body)
    {
        float dt = Time.FixedDeltaTime;
        var p = target!.Transform.Position;
        var e = targetPosition - p;
        errorSum += e * dt;
        // With the default gains, a steady error of 1 and a step of 0.02 s, the first step gives 1
        // + 0.002 + 5 = 6.002 and the second 1 + 0.004 + 0 = 1.004.
        var force = pGain * e + iGain * errorSum + dGain * (e - lastError) / dt;
        body.AddForce(force, ForceMode.Force);
        lastError = e;
    }

    protected override void OnDisable()
    {
        LetGoOfDrive();
        EndReleaseFade();
    }
}
