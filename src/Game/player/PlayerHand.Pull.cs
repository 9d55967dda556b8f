using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>The tuned pull: per hanging kilogram, damped on velocity, fed forward, limited, or through the solver.</summary>
public partial class PlayerHand
{
    /// <summary>The solver's spring toward the goal while a part is held with an implicit drive.</summary>
    [NonSerializedField] public TargetJoint? drive;
    /// <summary>The mass hanging from the held part, as of the last fixed step.</summary>
    [NonSerializedField] public float hangingMass;
    [NonSerializedField] public Vector3 goalVelocity;
    /// <summary>The pointer's speed of late: its current speed, or a fading memory of a faster one.</summary>
    [NonSerializedField] public float recentGoalSpeed;
    Vector3 lastGoal;
    bool pullStarted;
    bool[] joinedBuffer = [];

    /// <summary>The pointer moves once a frame, in steps of a pixel: its velocity is smoothed over this long.</summary>
    const float GoalSmoothing = 0.05f;
    const float RecentSpeedMemory = 1f;
    /// <summary>Speed away from the goal at which a part far from it counts as slipping away rather than held back.</summary>
    const float SlipSpeed = 1.5f;

    void StartTunedPull()
    {
        pullStarted = false;
        goalVelocity = Vector3.Zero;
        recentGoalSpeed = 0f;
    }

    void LetGoOfDrive()
    {
        if (drive != null) Object.Destroy(drive);
        drive = null;
    }

    void TunedPull(PlayerHandTarget held, Rigidbody body)
    {
        float dt = Time.FixedDeltaTime;
        var p = held.Transform.Position;
        var e = targetPosition - p;
        var pulled = e;
        if (pull.closingSpeedLimit > 0f && pGain > 0f)
        {
            float reach = pull.closingSpeedLimit * dGain / pGain;
            if (pulled.Length() > reach) pulled = Vector3.Normalize(pulled) * reach;
        }
        var ragdoll = held.GetComponentInParent<ActiveRagdoll>();
        hangingMass = HangingMass(ragdoll, body);
        float perMass = pull.perHangingMass ? hangingMass : 1f;

        errorSum += e * dt;
        if (pull.integralLimit > 0f && iGain > 0f)
        {
            // The sum stops where the integral force reaches its limit, so a part pressed against a wall does not
            // store a push that is let loose when it comes free.
            float maxSum = pull.integralLimit / iGain;
            if (errorSum.Length() > maxSum) errorSum = Vector3.Normalize(errorSum) * maxSum;
        }
        var steady = perMass * iGain * errorSum - pull.gravityFeedForward * hangingMass * Physics.Gravity;
        // How fast the part runs away from the goal: a falling body does, one pressed against a wall does not.
        float away = e.LengthSquared() > 1e-8f ? -Vector3.Dot(body.Velocity, Vector3.Normalize(e)) : 0f;
        bool slam = pull.groundSlamSpeed > 0f && recentGoalSpeed >= pull.groundSlamSpeed;
        bool intoGround = pull.restingIntoGround && !slam && ragdoll is { ground: true };
        float down = intoGround && e.LengthSquared() > 1e-8f ? MathF.Max(0f, -e.Y / e.Length()) : 0f;
        float maxForce = ForceLimit(e.Length(), away, steady.Length() / perMass, down) * perMass;

        if (pull.implicitDrive) DriveToward(held, p + pulled, perMass * pGain, perMass * dGain, steady, maxForce);
        else
        {
            LetGoOfDrive();
            var damping = pull.derivativeOnVelocity
                ? -dGain * (body.Velocity - pull.goalVelocityShare * FollowedGoalVelocity())
                : dGain * (e - lastError) / dt;
            var force = perMass * (pGain * pulled + damping) + steady;
            if (force.Length() > maxForce) force = Vector3.Normalize(force) * maxForce;
            body.AddForce(force, ForceMode.Force);
        }
        lastError = e;
    }

    /// <summary>
    /// Sets the solver's spring toward <paramref name="pulledTo"/> (the goal, or short of it where the closing
    /// speed is limited): stiffness k, damping c against the part's velocity less the followed share of the
    /// goal's, and the steady force. Both extras are folded into the spring's rest point, k·(g + c/k·v + F/k − x) −
    /// c·ẋ = k·(g − x) − c·(ẋ − v) + F, so everything the hand does stays inside the one implicit, capped pull.
    /// </summary>
    void DriveToward(PlayerHandTarget held, Vector3 pulledTo, float k, float c, Vector3 steady, float maxForce)
    {
        if (drive == null || drive.GameObject != held.GameObject)
        {
            LetGoOfDrive();
            drive = held.GameObject.AddComponent<TargetJoint>();
        }
        drive.Spring = k;
        drive.Damper = c;
        drive.MaximumForce = maxForce;
        var goal = pulledTo;
        if (k > 0f) goal += VelocityLead(k, c, FollowedGoalVelocity()) + steady / k;
        drive.Target = goal;
    }

    /// <summary>How far ahead of the goal the drive aims so that its damper follows the goal's speed.</summary>
    Vector3 VelocityLead(float k, float c, Vector3 goalVelocity) =>
        k > 0f ? (c / k) * pull.goalVelocityShare * goalVelocity : Vector3.Zero;

    /// <summary>
    /// The goal's velocity, followed once a frame as the pointer moves it, smoothed; zero until the frame after a
    /// grab. A jump of the pointer reads as a burst of speed, which is what it asks of the hand.
    /// </summary>
    protected override void LateUpdate()
    {
        if (target == null || !usePid || pull is not { Tuned: true }) return;
        float dt = Time.DeltaTime;
        if (!pullStarted)
        {
            pullStarted = true;
            lastGoal = targetPosition;
            return;
        }
        if (dt <= 0f) return;
        var raw = (targetPosition - lastGoal) / dt;
        lastGoal = targetPosition;
        float blend = dt / (GoalSmoothing + dt);
        goalVelocity += (raw - goalVelocity) * blend;
        // The force a swing asks for outlasts the pointer's speed: the body is still moving when the finger stops.
        recentGoalSpeed = MathF.Max(goalVelocity.Length(), recentGoalSpeed * MathF.Exp(-dt / RecentSpeedMemory));
    }

    Vector3 FollowedGoalVelocity() =>
        pull.goalSpeedLimit > 0f && goalVelocity.Length() > pull.goalSpeedLimit ? Vector3.Normalize(goalVelocity) * pull.goalSpeedLimit : goalVelocity;

    /// <summary>
    /// The force limit for how fast the pointer has moved of late and how far the part slips away from it; a part
    /// held back by a wall while the pointer rests presses with the resting limit only.
    /// </summary>
    float ForceLimit(float error, float away, float steady, float down)
    {
        float limit = pull.forceLimit > 0f ? pull.forceLimit : float.PositiveInfinity;
        // The resting limit comes on top of the weight the pull carries up front, so all of it is left for moving.
        float resting = pull.restingForceLimit + steady;
        if (pull.restingForceLimit <= 0f || resting >= limit) return limit;
        float slipping = Ramp(error, pull.restingError, pull.fullForceError) * Ramp(away, SlipSpeed * 0.5f, SlipSpeed);
        float moving = Ramp(recentGoalSpeed, pull.restingSpeed, pull.fullForceSpeed) * (1f - down);
        float share = MathF.Max(moving, slipping);
        return resting + (limit - resting) * share;
    }

    /// <summary>Takes off the released body's centre velocity what exceeds the pointer's recent speed (see <see cref="PlayerHandPull.releaseAtPointerSpeed"/>).</summary>
    void LimitReleaseSpeed(PlayerHandTarget held, Rigidbody body)
    {
        var bodies = JoinedBodies(held, body);
        Vector3 momentum = Vector3.Zero;
        float mass = 0f;
        foreach (var b in bodies)
        {
            momentum += b.Mass * b.Velocity;
            mass += b.Mass;
        }
        if (mass <= 0f) return;
        var centre = momentum / mass;
        float allowed = goalVelocity.Length() + MathF.Max(0f, pull.releaseSpeedMargin);
        float speed = centre.Length();
        if (speed <= allowed) return;
        var excess = centre * (1f - allowed / speed);
        foreach (var b in bodies) b.Velocity -= excess;
    }

    /// <summary>The held part's body and every body of its ragdoll still joined to it.</summary>
    List<Rigidbody> JoinedBodies(PlayerHandTarget held, Rigidbody body)
    {
        var bodies = new List<Rigidbody> { body };
        var ragdoll = held.GetComponentInParent<ActiveRagdoll>();
        if (ragdoll == null || IndexOf(ragdoll.joints, body) < 0) return bodies;
        HangingMass(ragdoll, body);
        for (int i = 0; i < ragdoll.joints.Length; i++)
            if (joinedBuffer[i] && ragdoll.joints[i].rigidbody is { } rb && rb != body) bodies.Add(rb);
        return bodies;
    }

    /// <summary>0 up to <paramref name="from"/>, 1 from <paramref name="to"/>, linear between.</summary>
    static float Ramp(float value, float from, float to) =>
        to > from ? Math.Clamp((value - from) / (to - from), 0f, 1f) : value >= to ? 1f : 0f;

    /// <summary>
    /// The held part's mass and that of every body of its ragdoll still joined to it (marked in the joined
    /// buffer); a part outside a ragdoll carries its own mass only.
    /// </summary>
    float HangingMass(ActiveRagdoll? ragdoll, Rigidbody body)
    {
        if (ragdoll == null || ragdoll.joints.Length == 0) return body.Mass;
        var joints = ragdoll.joints;
        if (joinedBuffer.Length < joints.Length) joinedBuffer = new bool[joints.Length];
        Array.Clear(joinedBuffer);
        int start = IndexOf(joints, body);
        if (start < 0) return body.Mass;
        joinedBuffer[start] = true;
        float mass = body.Mass;
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int i = 0; i < joints.Length; i++)
            {
                // Each joint ties its bone to the connected one; a broken joint is gone and ties nothing.
                var joint = joints[i].joint;
                if (joint == null || joint.ConnectedBody is not { } connected) continue;
                int other = IndexOf(joints, connected);
                if (other < 0 || joinedBuffer[i] == joinedBuffer[other]) continue;
                int added = joinedBuffer[i] ? other : i;
                joinedBuffer[added] = true;
                mass += joints[added].rigidbody?.Mass ?? 0f;
                grew = true;
            }
        }
        return mass;
    }

    static int IndexOf(ActiveRagdollJoint[] joints, Rigidbody body)
    {
        for (int i = 0; i < joints.Length; i++) if (joints[i].rigidbody == body) return i;
        return -1;
    }
}
