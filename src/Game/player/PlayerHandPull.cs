/// <summary>
/// How the hand's pull departs from the plain PID force: each setting, left at its default, keeps the plain
/// behaviour (force = pGain·e + iGain·∑e·dt + dGain·Δe/dt, added to the held part from script), so a template that
/// does not mention them pulls as before.
/// </summary>
[Serializable]
public class PlayerHandPull
{
    /// <summary>
    /// Pull through the physics solver as an implicit spring (pGain) and damper (dGain) toward the goal, worked
    /// out together with the ragdoll's joints: stable for any gains, where an explicit force with a damping term
    /// explodes on a light part once dGain·dt exceeds its mass. The damper then always works on velocity.
    /// </summary>
    public bool implicitDrive;

    /// <summary>
    /// Gains, limits and the gravity feed-forward are per kilogram of the mass hanging from the held part: its own
    /// and that of every body still joined to it. A foot and a head then pull the same body alike, and a torn-off
    /// hand is not flung by gains made for the whole ragdoll.
    /// </summary>
    public bool perHangingMass;

    /// <summary>
    /// The damping term works against the part's velocity (relative to the goal's, see goalVelocityShare) rather
    /// than on the change of the error, so the error jumping from zero at a grab gives no kick.
    /// </summary>
    public bool derivativeOnVelocity;

    /// <summary>
    /// Share (0–1) of the goal's own velocity the damping follows: 0 damps all motion and lags behind a moving
    /// finger; 1 lets the part keep pace with it.
    /// </summary>
    public float goalVelocityShare;

    /// <summary>Speed, in metres per second, above which the goal's velocity is not followed; 0 for no limit.</summary>
    public float goalSpeedLimit;

    /// <summary>
    /// Speed, in metres per second, at which the spring may at most close the gap to the goal against the damper:
    /// its pull is limited to dGain times this. A grab far from the part then reels it in instead of flinging it,
    /// whatever the stiffness. 0 for no limit.
    /// </summary>
    public float closingSpeedLimit;

    /// <summary>Share of the hanging weight the pull carries up front, so that a held body hangs on the goal, not below it.</summary>
    public float gravityFeedForward;

    /// <summary>Largest force the integral term may reach (its sum stops growing there); 0 for no limit.</summary>
    public float integralLimit;

    /// <summary>Largest force the pull may use; 0 for no limit.</summary>
    public float forceLimit;

    /// <summary>
    /// Largest force while the pointer rests or moves slowly (below restingSpeed) and the part keeps close to it
    /// (within restingError); it rises to forceLimit as the pointer moves at fullForceSpeed or the part falls
    /// fullForceError behind. A body carried gently into a wall meets it with little more than its weight, while
    /// a swipe, a whirl or a slam gets the whole force. 0 to use forceLimit throughout.
    /// </summary>
    public float restingForceLimit;

    /// <summary>Pointer speed, in metres per second, up to which restingForceLimit holds.</summary>
    public float restingSpeed;

    /// <summary>Pointer speed, in metres per second, from which forceLimit holds.</summary>
    public float fullForceSpeed;

    /// <summary>
    /// Distance, in metres, of the part from the goal up to which restingForceLimit holds; beyond it, while the
    /// part runs away from the goal, the limit rises, reaching forceLimit at fullForceError, so a body that slips
    /// away (a fall, a kick) is caught, while one pressed against a wall is not shoved into it.
    /// </summary>
    public float restingError;

    /// <summary>Distance of the part from the goal, in metres, from which forceLimit holds.</summary>
    public float fullForceError;

    /// <summary>
    /// While the held part's ragdoll stands or lies on the ground and the goal lies below the part, the pull keeps
    /// to the resting limit however fast the pointer moves (in full when straight down, less as the pull turns
    /// sideways): the ground holds the body up, and a harder push only presses its lowest parts into the ground.
    /// A pointer that moved at <see cref="groundSlamSpeed"/> or faster of late slams, and keeps the whole force.
    /// </summary>
    public bool restingIntoGround;

    /// <summary>Pointer speed of late, in metres per second, from which <see cref="restingIntoGround"/> lets the whole force through; 0 for never.</summary>
    public float groundSlamSpeed;

    /// <summary>
    /// On letting go, the body joined to the held part leaves no faster than the pointer moved of late (plus
    /// <see cref="releaseSpeedMargin"/>): what the body carries beyond that (its own swing under a still hand, a
    /// rebound) is taken off its centre's velocity, the motion of its parts about the centre kept. A release
    /// then throws as fast as the finger flicked and no faster; a hand held still drops the body.
    /// </summary>
    public bool releaseAtPointerSpeed;

    /// <summary>Metres per second the released body may leave faster than the pointer when <see cref="releaseAtPointerSpeed"/> is set.</summary>
    public float releaseSpeedMargin;

    /// <summary>
    /// Seconds over which an implicit drive's pull eases off after letting go, from the force it used last to
    /// none, the goal carried on at the pointer's last velocity; 0 lets go at once. A body the hand pressed into
    /// the ground or pulled hard holds that load in its joints' and contacts' give, and a sudden release hands it
    /// back as a kick; eased off, the pull takes it back.
    /// </summary>
    public float releaseFadeTime;

    /// <summary>Whether any setting departs from the plain PID force.</summary>
    public bool Tuned =>
        implicitDrive || perHangingMass || derivativeOnVelocity || goalVelocityShare != 0f || goalSpeedLimit > 0f
        || closingSpeedLimit > 0f
        || gravityFeedForward != 0f || integralLimit > 0f || forceLimit > 0f || restingForceLimit > 0f;
}
