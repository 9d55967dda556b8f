using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>Joint lifetime in the solver: build around the rest pose, per-step drive updates, loads and breaking.</summary>
public sealed partial class PhysicsWorld
{
    readonly List<Joint> joints = new();
    readonly List<ConstantForce> constantForces = new();
    JointBuildContext? buildContextInstance;
    JointBuildContext BuildContext => buildContextInstance ??= new JointBuildContext(world);
    readonly Dictionary<object, (Joint joint, float ratio)> breakCandidates = new();

    internal void AddConstantForce(ConstantForce cf) { if (!shutDown && !constantForces.Contains(cf)) constantForces.Add(cf); }
    internal void RemoveConstantForce(ConstantForce cf) => constantForces.Remove(cf);

    internal void AddJoint(Joint joint)
    {
        if (shutDown || joints.Contains(joint)) return;
        joints.Add(joint);
        joint.NeedsRebuild = true;
    }

    internal void RemoveJoint(Joint joint)
    {
        TearDown(joint);
        joints.Remove(joint);
    }

    internal void WakeJoint(Joint joint)
    {
        joint.BodyLink?.Body.SetActivationState(true);
        joint.ConnectedLink?.Body.SetActivationState(true);
    }

    /// <summary>Takes the joint's constraints out of the solver; <paramref name="letGo"/> is false when it is rebuilt at once.</summary>
    void TearDown(Joint joint, bool letGo = true)
    {
        var released = letGo && joint.ForgetsLoadsWhenLetGo && joint.Built ? joint.BodyLink?.Body.Island : null;
        foreach (var c in joint.Constraints)
            if (c.IsValid) world.Remove(c);
        if (released != null) ForgetWarmStarts(released);
        joint.ForgetConstraints();
        if (joint.BodyLink is { } a) SetJointCollision(a, joint.ConnectedLink, collide: true);
        joint.Built = false;
        joint.BodyLink = null;
        joint.ConnectedLink = null;
    }

    /// <summary>
    /// A pull toward a target let go of: the joints and contacts of the bodies it held forget the impulses they
    /// carried. The solver starts each step from the last one's impulses; replayed without the pull against them,
    /// the angular limits that held a limb bent against a pull of kilonewtons flung the body's parts apart
    /// (a ragdoll whirled by its foot gained 28 J in the step after the release).
    /// </summary>
    static void ForgetWarmStarts(Jitter2.Collision.Island island)
    {
        foreach (var body in island.Bodies)
        {
            foreach (var constraint in body.Constraints) constraint.ResetWarmStart();
            foreach (var arbiter in body.Contacts) arbiter.Handle.Data.SkipWarmStart();
        }
    }

    void DetachJointsOf(BodyLink link)
    {
        foreach (var joint in joints)
        {
            if (!ReferenceEquals(joint.BodyLink, link) && !ReferenceEquals(joint.ConnectedLink, link)) continue;
            TearDown(joint);
            joint.NeedsRebuild = true;
        }
    }

    /// <summary>The built joints that can break (a finite break force or torque), gathered as the step's joints are synced.</summary>
    readonly List<Joint> breakableJoints = new();

    void SyncJoints(bool onWorkers = false, bool tuneNow = false)
    {
        jointLookQueued = false;
        tuneInSync = false;
        breakableJoints.Clear();
        solverTunedJoints.Clear();
        if (joints.Count == 0) return;
        BuildContext.SubstepLength = lastStepLength / world.SubstepCount;
        if (onWorkers && joints.Count >= ParallelPassMinimum)
        {
            // Looked at on the workers with the motion pass, which follows the sync at once.
            jointLookQueued = true;
            return;
        }
        // Nothing between this sync and the solve touches the joints' carried loads (the motion pass moves bodies
        // and the solver has not run), so a step on one thread limits them here, while each joint is at hand,
        // instead of in a second walk over the tuned joints right before the solve.
        tuneInSync = tuneNow;
        for (int i = 0; i < joints.Count; i++) SyncJoint(joints[i]);
    }

    /// <summary>The warm-start limits are applied as this sync walks the joints, not listed for a pass before the solve.</summary>
    bool tuneInSync;

    /// <summary>One joint brought up to date with its settings and bodies: built, rebuilt, torn down or given its drive targets.</summary>
    void SyncJoint(Joint joint) => DoJointWork(joint, JointWorkFor(joint));

    /// <summary>
    /// What bringing a joint up to date takes; reads the joint alone, so the workers may ask it. Losing a body tears
    /// its joints down and changed settings mark them, so a built joint is current.
    /// </summary>
    static JointWork JointWorkFor(Joint joint)
    {
        if (joint.Broken) return JointWork.None;
        if (joint.IsDestroyQueued || !joint.Built || joint.NeedsRebuild || joint.BodyLink is null) return JointWork.Whole;
        // Nothing differs from what the solver was last handed: it has the drive as it is.
        var work = joint.StepUpdatePending ? JointWork.Drive : JointWork.None;
        if (CanBreak(joint)) work |= JointWork.Breakable;
        if (joint is ConfigurableJoint { TunesSolver: true }) work |= JointWork.TunesSolver;
        return work;
    }

    /// <summary>Does what <see cref="JointWorkFor"/> found; calls into the solver, so on the main thread only.</summary>
    void DoJointWork(Joint joint, JointWork work)
    {
        if (work == JointWork.Whole)
        {
            SyncOutOfDateJoint(joint);
            return;
        }
        if ((work & JointWork.Drive) != 0)
        {
            Prepare(joint, joint.BodyLink!, joint.ConnectedLink);
            joint.BeforeStep(BuildContext);
        }
        if ((work & JointWork.Breakable) != 0) breakableJoints.Add(joint);
        if ((work & JointWork.TunesSolver) != 0) Tune((ConfigurableJoint)joint);
    }

    /// <summary>A built joint's warm-start limit: applied now when the sync is the step's on one thread, else listed for the solve.</summary>
    void Tune(ConfigurableJoint joint)
    {
        if (tuneInSync) joint.BeforeSolve(BuildContext.SubstepLength);
        else solverTunedJoints.Add(joint);
    }

    /// <summary>A joint to tear down, build or rebuild.</summary>
    void SyncOutOfDateJoint(Joint joint)
    {
        if (joint.IsDestroyQueued) { TearDown(joint); return; }
        var bodyLink = joint.GetComponent<Rigidbody>()?.Link;
        BodyLink? connectedLink = null;
        bool connectedMissing = false;
        if (joint.ConnectedBody is { } connected)
        {
            connectedLink = connected.IsDestroyed ? null : connected.Link;
            connectedMissing = connectedLink is null;
        }
        if (bodyLink is null || connectedMissing || ReferenceEquals(bodyLink, connectedLink))
        {
            if (joint.Built) TearDown(joint);
            return;
        }
        // Rebuilt in place (a changed setting): the joint goes on holding, so its bodies keep their impulses.
        TearDown(joint, letGo: false);
        Build(joint, bodyLink, connectedLink);
        joint.BeforeStep(BuildContext);
        NoteIfBreakable(joint);
    }

    void NoteIfBreakable(Joint joint)
    {
        if (joint.Built && CanBreak(joint)) breakableJoints.Add(joint);
        if (joint is ConfigurableJoint { Built: true, TunesSolver: true } tuned) Tune(tuned);
    }

    static bool CanBreak(Joint joint) => !(float.IsPositiveInfinity(joint.BreakForce) && float.IsPositiveInfinity(joint.BreakTorque));

    /// <summary>The built joints with a warm-start limit, gathered as the step's joints are synced.</summary>
    readonly List<ConfigurableJoint> solverTunedJoints = new();

    /// <summary>
    /// Right before the solver runs (after scripts' moves are applied): the joints' limits act on the loads the
    /// step starts from. Queries between steps sync the joints too, so this is not part of the sync.
    /// </summary>
    void TuneJointsForSolve(float dt)
    {
        TuneJointRange(0, solverTunedJoints.Count, dt / world.SubstepCount);
    }

    /// <summary><see cref="TuneJointsForSolve"/> for solverTunedJoints[start .. end): each joint writes only its own constraints.</summary>
    void TuneJointRange(int start, int end, float substep)
    {
        for (int i = start; i < end; i++)
        {
            var joint = solverTunedJoints[i];
            if (joint.Built && !joint.Broken) joint.BeforeSolve(substep);
        }
    }

    void Prepare(Joint joint, BodyLink bodyLink, BodyLink? connectedLink)
    {
        BuildContext.Joint = joint;
        BuildContext.Body = bodyLink.Body;
        BuildContext.Connected = connectedLink?.Body ?? world.NullBody;
    }

    void Build(Joint joint, BodyLink bodyLink, BodyLink? connectedLink)
    {
        Prepare(joint, bodyLink, connectedLink);
        var body = bodyLink.Body;
        var other = BuildContext.Connected;
        Vector3 p1 = connectedLink is null ? Vector3.Zero : other.Position;
        Quaternion q1 = connectedLink is null ? Quaternion.Identity : other.Orientation;
        Vector3 p2 = body.Position;
        Quaternion q2 = body.Orientation;
        if (joint.Rest is null)
        {
            var worldAnchor = joint.Transform.TransformPoint(joint.Anchor);
            Vector3 worldConnected;
            if (joint.AutoConfigureConnectedAnchor)
            {
                worldConnected = worldAnchor;
                joint.SetConnectedAnchorFromRest(joint.ConnectedBody is { } cb ? cb.Transform.InverseTransformPoint(worldAnchor) : worldAnchor);
            }
            else
            {
                worldConnected = joint.ConnectedBody is { } cb ? cb.Transform.TransformPoint(joint.ConnectedAnchor) : joint.ConnectedAnchor;
            }
            var inverse1 = Quaternion.Inverse(q1);
            joint.Rest = new JointRest(
                Quaternion.Normalize(inverse1 * q2),
                Vector3.Transform(p2 - p1, inverse1),
                Vector3.Transform(worldAnchor - p2, Quaternion.Inverse(q2)),
                Vector3.Transform(worldConnected - p1, inverse1));
        }
        var rest = joint.Rest;
        // Place the body in its rest pose relative to the connected one while the constraints read their frames.
        var restPosition = p1 + Vector3.Transform(rest.RelativePosition, q1);
        var restRotation = Quaternion.Normalize(q1 * rest.RelativeRotation);
        PlaceBody(body, restPosition, restRotation);
        BuildContext.AnchorOnBodyWorld = restPosition + Vector3.Transform(rest.AnchorOnBody, restRotation);
        BuildContext.AnchorOnConnectedWorld = p1 + Vector3.Transform(rest.AnchorOnConnected, q1);
        try
        {
            joint.BuildConstraints(BuildContext);
        }
        catch (ArgumentException e)
        {
            Runtime.Log.Write(LogType.Error, $"[Physics] joint on '{joint.Name}' could not be built: {e.Message}", joint);
            foreach (var c in joint.Constraints) if (c.IsValid) world.Remove(c);
            joint.ForgetConstraints();
        }
        finally
        {
            PlaceBody(body, p2, q2);
        }
        joint.BodyLink = bodyLink;
        joint.ConnectedLink = connectedLink;
        joint.Built = true;
        joint.NeedsRebuild = false;
        SetJointCollision(bodyLink, connectedLink, joint.EnableCollision);
        body.SetActivationState(true);
    }

    /// <summary>
    /// Reads each joint's load from the last substep's impulses. Of the joints over their limit, only the most
    /// overloaded one per connected group breaks in a step: a chain carries the same load through every joint.
    /// </summary>
    void CheckJointBreaks(float dt)
    {
        float h = dt / world.SubstepCount;
        breakCandidates.Clear();
        // Only the solver runs between the joints' sync and here: the list gathered there is current.
        foreach (var joint in breakableJoints)
        {
            if (!joint.Built || joint.Broken) continue;
            var (force, torque) = LoadOf(joint, h);
            float ratio = MathF.Max(Ratio(force.Length(), joint.BreakForce), Ratio(torque.Length(), joint.BreakTorque));
            if (ratio <= 1f) continue;
            // Bodies joined by constraints share an island: one break per connected group.
            object group = (object?)joint.BodyLink?.Body.Island ?? joint;
            if (!breakCandidates.TryGetValue(group, out var best) || ratio > best.ratio) breakCandidates[group] = (joint, ratio);
        }
        if (breakCandidates.Count == 0) return;
        foreach (var (_, (joint, _)) in breakCandidates)
        {
            TearDown(joint);
            joint.Broken = true;
            jointBreaks.Add((joint, joint.BreakForce));
            Core.Object.Destroy(joint);
        }
    }

    /// <summary>Force and torque a joint carried in the last substep.</summary>
    internal (Vector3 force, Vector3 torque) LoadOf(Joint joint, float? substep = null)
    {
        float h = substep ?? lastStepLength / world.SubstepCount;
        Vector3 linear = Vector3.Zero, angular = Vector3.Zero;
        foreach (var c in joint.Constraints) AddLoad(c, ref linear, ref angular);
        return (linear / h, angular / h);
    }

    static float Ratio(float load, float limit) => float.IsPositiveInfinity(limit) ? 0f : limit <= 0f ? (load > 0f ? float.MaxValue : 0f) : load / limit;

    static void AddLoad(Constraint c, ref Vector3 linear, ref Vector3 angular)
    {
        switch (c)
        {
            case BallSocket s: linear += (Vector3)s.Impulse; break;
            case PointOnLine s: linear += (Vector3)s.Impulse; break;
            case PointOnPlane s: linear += new Vector3(MathF.Abs(s.Impulse), 0f, 0f); break;
            case FixedAngle s: angular += (Vector3)s.Impulse; break;
            case HingeAngle s: angular += (Vector3)s.Impulse; break;
            case AngularServo s: angular += (Vector3)s.Impulse; break;
            case ConeLimit s: angular += new Vector3(MathF.Abs(s.Impulse), 0f, 0f); break;
            case EllipticalConeLimit s: angular += new Vector3(MathF.Abs(s.Impulse), 0f, 0f); break;
            case TwistAngle s: angular += new Vector3(MathF.Abs(s.Impulse), 0f, 0f); break;
            case DistanceLimit s: linear += new Vector3(MathF.Abs(s.Impulse), 0f, 0f); break;
            case LinearServo s: linear += (Vector3)s.Impulse; break;
        }
    }
}
