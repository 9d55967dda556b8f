using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Poses pushed from moved transforms, gathered forces and drag, and kinematic moves.</summary>
public sealed partial class PhysicsWorld
{
    void TeleportToTransform(BodyLink link)
    {
        var t = link.Transform;
        link.ParentUnscaled = IsParentUnscaled(t);
        link.FollowsParent = false;
        var rotation = t.Rotation;
        var position = t.Position + Vector3.Transform(link.CenterOfMass, rotation);
        if (!IsFinite(position) || !Core.Rotation.IsFinite(rotation))
        {
            // Code put the object at a non-finite place: keep the body where it was and put the transform back.
            ReportNonFinite(t, "transform pose");
            WritePose(t, link.LastGoodPosition - Vector3.Transform(link.CenterOfMass, link.LastGoodOrientation), link.LastGoodOrientation);
            link.SyncedVersion = t.StoredVersion;
            return;
        }
        var body = link.Body;
        Vector3 was = body.Position;
        Quaternion wasRotation = body.Orientation;
        if (was == position && wasRotation == rotation)
        {
            // Written back unchanged (a script setting a value the body already has): nothing to move, nothing to wake.
            link.SyncedVersion = t.StoredVersion;
            return;
        }
        CountTeleport();
        PlaceBody(body, position, rotation);
        link.LastGoodPosition = position;
        link.LastGoodOrientation = rotation;
        link.SyncedVersion = t.StoredVersion;
        if (link.Rigidbody is not null) link.Body.SetActivationState(true);
    }

    /// <summary>
    /// Moves a solver body to a pose as its position and orientation setters would, with one move instead of two:
    /// each setter on its own updates the world inertia, drops the contacts and takes the shapes out of the broad
    /// phase and back in, which is most of a teleport's cost. The orientation setter does it once, for the new pose.
    /// </summary>
    internal static void PlaceBody(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion orientation)
    {
        body.Data.Position = position;
        body.Orientation = orientation;
    }

    void PushMovedTransforms()
    {
        if (!movedLinks.Take(out var noted, out int count) || ScansEveryBodyForMoves)
        {
            Array.Clear(noted, 0, count);
            // Some notes found no room: every body is looked at, and none stays noted from before.
            foreach (var link in links) link.Noted = 0;
            if (PushMovedFrom(0)) SortWriteOrder();
            return;
        }
        moveCandidates.Clear();
        for (int i = 0; i < count; i++)
        {
            var link = noted[i]!;
            noted[i] = null;
            if (IsListed(link) && link.TransformMoved) moveCandidates.Add(link);
        }
        foreach (var link in unwatchedLinks)
            if (link.TransformMoved) moveCandidates.Add(link);
        if (moveCandidates.Count == 0) return;
        // In list order, parents first, as a scan of every body would teleport them.
        if (moveCandidates.Count > 1) moveCandidates.Sort(static (a, b) => a.ListIndex.CompareTo(b.ListIndex));
        bool reparented = false;
        int lastIndex = -1;
        foreach (var link in moveCandidates)
        {
            if (link.ListIndex == lastIndex) continue;
            lastIndex = link.ListIndex;
            int notesBefore = movedLinks.Count;
            TeleportToTransform(link);
            reparented |= !ReferenceEquals(link.Transform.Parent, link.SortedParent);
            if (NotedAfter(notesBefore, link.ListIndex))
            {
                // The teleport wrote a transform that moved bodies further down the list (a non-finite pose put
                // back): from here on the scan looks at every body, as one of every body would have found them.
                reparented |= PushMovedFrom(link.ListIndex + 1);
                break;
            }
        }
        if (reparented) SortWriteOrder();
    }

    /// <summary>Teleports every moved body from links[start] on; true when one of them has a new parent.</summary>
    bool PushMovedFrom(int start)
    {
        bool reparented = false;
        for (int i = start; i < links.Count; i++)
        {
            var link = links[i];
            if (!link.TransformMoved) continue;
            TeleportToTransform(link);
            reparented |= !ReferenceEquals(link.Transform.Parent, link.SortedParent);
        }
        return reparented;
    }

    /// <summary>Whether a note made since the first <paramref name="notesBefore"/> is of a body after links[index].</summary>
    bool NotedAfter(int notesBefore, int index)
    {
        for (int i = notesBefore; i < movedLinks.Count; i++)
            if (IsListed(movedLinks[i]) && movedLinks[i].ListIndex > index) return true;
        return false;
    }

    bool IsListed(BodyLink link) => (uint)link.ListIndex < (uint)links.Count && ReferenceEquals(links[link.ListIndex], link);

    readonly MovedLinks movedLinks = new();
    readonly List<BodyLink> moveCandidates = new();
    /// <summary>
    /// The bodies whose transform's version no note follows (a static collider's body, a body whose transform takes
    /// another body's poses): the scan looks at each of them every time.
    /// </summary>
    readonly List<BodyLink> unwatchedLinks = new();

    /// <summary>Looks at every body in the moved-transform scan instead of the noted ones (tests compare the two).</summary>
    internal bool ScansEveryBodyForMoves { get; set; }

    /// <summary>After the list of bodies changed order: each body's place in it, and the bodies no note follows.</summary>
    void IndexLinksForMovedScan()
    {
        unwatchedLinks.Clear();
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            link.ListIndex = i;
            if (!link.KeepsTransformVersion) unwatchedLinks.Add(link);
        }
        movedLinks.Reserve(links.Count);
        // Room for every body to be a candidate, so that a step allocates nothing.
        if (moveCandidates.Capacity < links.Count) moveCandidates.Capacity = links.Count;
    }

    /// <summary>Moves one body to its transform now when code moved it (no full sync: cheap enough per call).</summary>
    internal void TeleportIfMoved(Rigidbody rb)
    {
        if (rb.Link is { } link && link.TransformMoved) TeleportToTransform(link);
    }

    /// <summary>The centre of mass in world space, following the transform if code moved it since the last step.</summary>
    internal static Vector3 CenterOfMassNow(BodyLink link)
    {
        var t = link.Transform;
        if (!link.TransformMoved) return link.Body.Position;
        return t.Position + Vector3.Transform(link.CenterOfMass, t.Rotation);
    }

    internal static Vector3 TransformPositionOf(BodyLink link)
    {
        Quaternion q = link.Body.Orientation;
        return (Vector3)link.Body.Position - Vector3.Transform(link.CenterOfMass, q);
    }

    /// <summary>Forces, drag and kinematic moves gathered since the last step.</summary>
    void ApplyPendingMotion(float dt)
    {
        foreach (var cf in constantForces) cf.Apply();
        // A joint look is queued only for a step on the workers (see SyncJoints), and only forces come between.
        System.Diagnostics.Debug.Assert(!jointLookQueued || UseWorkers);
        if (UseWorkers)
        {
            MoveBodiesOnWorkers(dt);
            return;
        }
        foreach (var link in links)
        {
            if (link.Rigidbody is not { } rb) continue;
            var calls = MoveFree(link, rb, dt);
            if ((calls & SolverCalls.Swept) != 0) SweptBodySteps++;
            MakeSolverCalls(link, rb, calls, dt);
        }
    }

    /// <summary>What the motion pass of a body leaves to the solver's own methods, which only one thread may call.</summary>
    [Flags]
    enum SolverCalls : byte
    {
        None = 0,
        /// <summary>A kinematic move, or a pushed body with a locked axis: the whole body goes through the setters.</summary>
        Whole = 1,
        Wake = 2,
        SweepOn = 4,
        SweepOff = 8,
        /// <summary>Not a call: the body is stepped with swept contacts, for the count.</summary>
        Swept = 16,
    }

    /// <summary>
    /// One body's gathered forces, swept-contact switch and drag, touching only the body's own solver data, link and
    /// component, so that it may run on any thread: the calls into the solver it needs are returned, for
    /// <see cref="MakeSolverCalls"/> to make in body order on the main thread. The solver takes a wake-up as a note
    /// for its next step, so a body waiting to be woken still reads as asleep, before the call as after it.
    /// </summary>
    SolverCalls MoveFree(BodyLink link, Rigidbody rb, float dt)
    {
        if (link.Kinematic || (link.Pushed && link.Body.AllowedMotion != MotionAxes.All)) return SolverCalls.Whole;
        return MoveBody(link, rb, dt);
    }

    /// <summary>The motion pass of a body that is not kinematic; the calls into the solver it needs are returned.</summary>
    SolverCalls MoveBody(BodyLink link, Rigidbody rb, float dt)
    {
        var body = link.Body;
        var calls = SolverCalls.None;
        if (link.Pushed)
        {
            link.Pushed = false;
            if (TakeForces(link, rb, dt, out var velocity, out var angular))
            {
                SetVelocities(body, velocity, angular);
                calls |= SolverCalls.Wake;
            }
        }
        if (link.Continuous)
        {
            bool on = body.IsActive && MovesFast(link);
            if (on != link.CcdOn) calls |= on ? SolverCalls.SweepOn : SolverCalls.SweepOff;
            if (on) calls |= SolverCalls.Swept;
        }
        if (body.IsActive) ApplyDrag(link, dt);
        return calls;
    }

    void MakeSolverCalls(BodyLink link, Rigidbody rb, SolverCalls calls, float dt)
    {
        if (calls == SolverCalls.Whole)
        {
            MoveWhole(link, rb, dt);
            return;
        }
        if ((calls & SolverCalls.Wake) != 0) link.Body.SetActivationState(true);
        if ((calls & SolverCalls.SweepOn) != 0) SetCcd(link, true);
        else if ((calls & SolverCalls.SweepOff) != 0) SetCcd(link, false);
    }

    /// <summary>
    /// The motion pass of a kinematic body, or of a pushed one with a locked axis, whose velocities go through the
    /// solver's setters (they wake the body and clear the locked components).
    /// </summary>
    void MoveWhole(BodyLink link, Rigidbody rb, float dt)
    {
        if (link.Kinematic)
        {
            link.Pushed = false;
            rb.ClearPendingForces();
            MoveKinematic(link, rb, dt);
            return;
        }
        // On the main thread already: the calls are made at once, as a body stepped on one thread makes them.
        var calls = MoveBody(link, rb, dt);
        if ((calls & SolverCalls.Swept) != 0) SweptBodySteps++;
        MakeSolverCalls(link, rb, calls & ~SolverCalls.Swept, dt);
    }

    /// <summary>The velocities the forces gathered on a body give it; false when they summed to nothing.</summary>
    static bool TakeForces(BodyLink link, Rigidbody rb, float dt, out Vector3 velocity, out Vector3 angular)
    {
        if (!rb.HasPendingForces)
        {
            velocity = angular = default;
            return false;
        }
        var body = link.Body;
        var (impulse, delta, angularImpulse, angularDelta) = rb.TakePendingForces(dt);
        var inverseInertia = body.Data.InverseInertiaWorld;
        JVector angularImpulseJ = angularImpulse;
        Vector3 angularFromImpulse = JVector.Transform(angularImpulseJ, inverseInertia);
        velocity = (Vector3)body.Velocity + impulse / rb.Mass + delta;
        angular = (Vector3)body.AngularVelocity + angularFromImpulse + angularDelta;
        return true;
    }

    /// <summary>
    /// Written through the raw data: the property setters would wake the body and it could never sleep.
    /// (The solver's own damping would spare this, but it damps at the end of a step, before the next step's
    /// gathered forces are added, and the recorded replays were played on this order.)
    /// </summary>
    static void ApplyDrag(BodyLink link, float dt)
    {
        ref var data = ref link.Body.Data;
        if (link.Drag > 0f) data.Velocity *= 1f / (1f + link.Drag * dt);
        if (link.AngularDrag > 0f) data.AngularVelocity *= 1f / (1f + link.AngularDrag * dt);
    }

    /// <summary>
    /// Sets a dynamic body's velocities as the solver's setters would. Those also clear the components of locked
    /// axes, at a cost of about a microsecond each (a pushed ragdoll's every bone pays it every step), so a body
    /// free on every axis has its velocities written straight into its data; waking it is the caller's.
    /// </summary>
    static void SetVelocities(Jitter2.Dynamics.RigidBody body, Vector3 velocity, Vector3 angular)
    {
        if (body.AllowedMotion == MotionAxes.All)
        {
            ref var data = ref body.Data;
            data.Velocity = velocity;
            data.AngularVelocity = angular;
            return;
        }
        body.Velocity = velocity;
        body.AngularVelocity = angular;
    }

    /// <summary>
    /// A step's travel of the body's farthest point above which its contacts are predicted. Slower bodies are held
    /// by the contacts found at the start of the step and are spared the solver's sweeps.
    /// </summary>
    const float CcdTravelPerStep = 0.02f;

    bool MovesFast(BodyLink link)
    {
        ref var data = ref link.Body.Data;
        float reach = ((Vector3)data.Velocity).Length() + ((Vector3)data.AngularVelocity).Length() * link.Extent;
        return reach * lastStepLength > CcdTravelPerStep;
    }

    static void MoveKinematic(BodyLink link, Rigidbody rb, float dt)
    {
        var body = link.Body;
        Vector3 velocity = Vector3.Zero, angular = Vector3.Zero;
        Quaternion current = body.Orientation;
        var targetRotation = rb.pendingMoveRotation ?? current;
        if (rb.pendingMoveRotation is { } r)
        {
            var delta = Quaternion.Normalize(r * Quaternion.Inverse(current));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            if (axis.LengthSquared() > 1e-12f) angular = Vector3.Normalize(axis) * (angle / dt);
        }
        if (rb.pendingMovePosition is { } p)
        {
            var targetCenter = p + Vector3.Transform(link.CenterOfMass, targetRotation);
            velocity = (targetCenter - (Vector3)body.Position) / dt;
        }
        rb.pendingMovePosition = null;
        rb.pendingMoveRotation = null;
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        link.KinematicMoved = velocity != Vector3.Zero || angular != Vector3.Zero;
        if (velocity != Vector3.Zero || angular != Vector3.Zero) body.SetActivationState(true);
    }
}
