using System.Numerics;
using Engine.Core;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Physics;

/// <summary>
/// The solver's poses written back to the transforms after each step, parents before children (so a child is not
/// moved again by its parent), skipping bodies that sleep and were not moved; non-finite bodies go back to rest.
/// The bodies are kept in write groups, one per outermost body with the bodies nested under it (a ragdoll): groups
/// share no transform, so a multi-threaded world writes them on the solver's worker threads.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The rigid bodies in write order, group by group; group g is writeOrder[groupStarts[g] .. groupStarts[g + 1]).</summary>
    BodyLink[] writeOrder = [];
    int[] groupStarts = [0];
    int groupCount;
    /// <summary>Where each group's worker stopped on a non-finite body (-1: it finished), for the main thread to go on.</summary>
    int[] groupStoppedAt = [];
    /// <summary>Group boundaries of the worker batches: batch b writes groups batchStarts[b] .. batchStarts[b + 1].</summary>
    int[] batchStarts = [0];
    int batchCount;
    int posePass;
    readonly Dictionary<Transform, BodyLink> bodyOfTransform = new();
    Action<int>? writeBatch;

    /// <summary>Fewer bodies than this are written on the main thread even in a multi-threaded world: handing out costs more.</summary>
    const int ParallelWriteMinimum = 128;

    /// <summary>
    /// Sorts the bodies parents first and forms the write groups. Each body learns the body whose transform is its
    /// parent, so that its local pose can be taken from the pose just written there instead of from the transform.
    /// </summary>
    void SortWriteOrder()
    {
        foreach (var link in links)
        {
            link.Depth = DepthOf(link.Transform);
            link.SortedParent = link.Transform.Parent;
        }
        links.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        IndexLinksForMovedScan();

        bodyOfTransform.Clear();
        int bodies = 0;
        foreach (var link in links)
            if (link.Rigidbody is not null) { bodyOfTransform[link.Transform] = link; bodies++; }
        groupCount = 0;
        foreach (var link in links)
        {
            if (link.Rigidbody is null) continue;
            BodyLink? above = null;
            for (var t = link.Transform.Parent; t is not null && above is null; t = t.Parent) bodyOfTransform.TryGetValue(t, out above);
            link.AboveLink = above;
            link.ParentLink = above is not null && ReferenceEquals(above.Transform, link.Transform.Parent) ? above : null;
            // Ancestors come first in depth order, so the body above already has its group.
            link.WriteGroup = above?.WriteGroup ?? groupCount++;
            link.ParentUnscaled = IsParentUnscaled(link.Transform);
        }
        bodyOfTransform.Clear();

        // A stable counting sort by group keeps the depth order within each group.
        if (writeOrder.Length != bodies) writeOrder = new BodyLink[bodies];
        if (groupStarts.Length < groupCount + 1) groupStarts = new int[groupCount + 1];
        Array.Clear(groupStarts);
        foreach (var link in links) if (link.Rigidbody is not null) groupStarts[link.WriteGroup + 1]++;
        for (int g = 0; g < groupCount; g++) groupStarts[g + 1] += groupStarts[g];
        if (groupStoppedAt.Length < groupCount) groupStoppedAt = new int[groupCount];
        var next = groupStoppedAt; // borrowed as each group's next free slot
        for (int g = 0; g < groupCount; g++) next[g] = groupStarts[g];
        foreach (var link in links) if (link.Rigidbody is not null) writeOrder[next[link.WriteGroup]++] = link;
        batchCount = 0;
    }

    static bool IsParentUnscaled(Transform t) => t.Parent is not { } parent || parent.LossyScale == Vector3.One;

    /// <summary>The step's touching pairs were gathered on a worker during the write-back (see PullPosesOnWorkers).</summary>
    bool pairsGathered;
    Action<int>? gatherContacts;

    void PullPoses()
    {
        posePass++;
        pairsGathered = false;
        if (MultiThreaded && groupCount > 1 && writeOrder.Length >= ParallelWriteMinimum)
        {
            PullPosesOnWorkers();
            return;
        }
        WriteRange(0, writeOrder.Length, onWorker: false);
    }

    /// <summary>
    /// Hands the groups out to the solver's worker threads in batches of about equal size, the main thread taking
    /// part. A group that meets a non-finite body stops there and the main thread finishes it, as the reset moves
    /// the body in the solver's broad phase, which only one thread may touch.
    /// </summary>
    void PullPosesOnWorkers()
    {
        var pool = JThreadPool.Instance;
        if (batchCount == 0) SplitBatches(pool.ThreadCount);
        // The workers leave poses without a word to the scene: the epoch begins here, before the shared parents
        // below are brought up to date.
        BeginPoseEpoch();
        for (int g = 0; g < groupCount; g++)
        {
            // What groups share lies above their outermost bodies: its cached world pose is made current here, so
            // that no two workers bring the same transform up to date at once.
            var parent = writeOrder[groupStarts[g]].SortedParent;
            if (parent is not null) _ = parent.LocalToWorldMatrix;
        }
        writeBatch ??= WriteBatch;
        gatherContacts ??= _ => GatherSolverPairs();
        // The step's touching pairs are gathered beside the writes (they share nothing but the bodies a non-finite
        // reset moves, see below); queued first, as it is the longest task.
        pool.AddTask(gatherContacts, 0);
        for (int b = 0; b < batchCount; b++) pool.AddTask(writeBatch, b);
        pool.Execute();
        TestNearCandidatesOnWorkers(pool);
        pool.PauseWorkers();
        KeepNearPairsTouching(touchingBefore);
        pairsGathered = true;
        for (int g = 0; g < groupCount; g++)
        {
            if (groupStoppedAt[g] < 0) continue;
            WriteRange(groupStoppedAt[g], groupStarts[g + 1], onWorker: false);
            // A body reset to rest was teleported, which drops its contacts: gather again after the reset, as a
            // single thread would have.
            if (pairsGathered) DropGatheredPairs();
            pairsGathered = false;
        }
    }

    void SplitBatches(int threads)
    {
        int wanted = Math.Clamp(threads * 2, 1, groupCount);
        if (batchStarts.Length < wanted + 1) batchStarts = new int[wanted + 1];
        int perBatch = (writeOrder.Length + wanted - 1) / wanted;
        batchCount = 0;
        batchStarts[0] = 0;
        for (int g = 0; g < groupCount; g++)
        {
            bool last = g == groupCount - 1;
            if (last || groupStarts[g + 1] - groupStarts[batchStarts[batchCount]] >= perBatch)
                batchStarts[++batchCount] = g + 1;
        }
    }

    void WriteBatch(int batch)
    {
        for (int g = batchStarts[batch]; g < batchStarts[batch + 1]; g++)
            groupStoppedAt[g] = WriteRange(groupStarts[g], groupStarts[g + 1], onWorker: true);
    }

    /// <summary>Writes writeOrder[start .. end); on a worker it stops at a non-finite body and returns its index, else -1.</summary>
    int WriteRange(int start, int end, bool onWorker)
    {
        for (int i = start; i < end; i++)
            if (!WriteBack(writeOrder[i], onWorker)) return i;
        return -1;
    }

    /// <summary>
    /// One body's pose left for its transform; false (on a worker only) when the body went non-finite and was left.
    /// The pose is worked out as a local pose against the parent as it stands now and kept on the link until the
    /// transform is read (see Transform.Pending.cs): most transforms nobody reads before the next step. The choices
    /// are the ones writing the transforms would make: where a body above was written, the transform's version
    /// would have moved, which the bodies' own marks stand in for here (MovedPass, WrittenThroughPass).
    /// </summary>
    bool WriteBack(BodyLink link, bool onWorker)
    {
        var body = link.Body;
        var above = link.AboveLink;
        bool aboveMoved = false;
        if (above is not null)
        {
            aboveMoved = above.MovedPass == posePass;
            if (aboveMoved) link.MovedPass = posePass;
            if (above.WrittenThroughPass == posePass) link.WrittenThroughPass = posePass;
        }
        bool active = body.IsActive;
        if (!active && !aboveMoved && !link.KinematicMoved && !link.TransformMoved) return true;
        ref var data = ref body.Data;
        Vector3 position = data.Position;
        Quaternion orientation = data.Orientation;
        if (!IsFinite(position) || !Core.Rotation.IsFinite(orientation) || !IsFinite(data.Velocity) || !IsFinite(data.AngularVelocity))
        {
            if (onWorker) return false;
            ResetToRest(link);
            link.MovedPass = link.WrittenThroughPass = posePass;
            return true;
        }
        if (link.Kinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            if (!link.KinematicMoved)
            {
                // Not moved by the solver, but carried by the body above: the next sync takes it where it was carried.
                if (aboveMoved)
                {
                    link.FollowsParent = true;
                    link.NoteMoved();
                }
                return true;
            }
            link.KinematicMoved = false;
        }
        if (active) LimitSpeeds(body, link.MaxSpin, link.MaxSpeed);
        link.LastGoodPosition = position;
        link.LastGoodOrientation = orientation;
        if (!active && !aboveMoved && !link.TransformMoved) return true;
        var origin = position - Vector3.Transform(link.CenterOfMass, orientation);
        if (link.ParentLink is { } parentLink && parentLink.WrittenPass == posePass && link.ParentUnscaled)
        {
            // The parent's world pose is the one just left for it: no need to have its transform work it out.
            var inverse = Quaternion.Inverse(parentLink.WrittenRotation);
            link.PendingPosition = Vector3.Transform(origin - parentLink.WrittenOrigin, inverse);
            link.PendingRotation = Quaternion.Normalize(inverse * orientation);
        }
        // The parent the write order was sorted with is the transform's own: a new parent re-sorts in the sync before the step.
        else (link.PendingPosition, link.PendingRotation) = LocalPoseUnder(link.SortedParent, origin, orientation);
        if (!onWorker && poseEpochPass != posePass) BeginPoseEpoch();
        link.HasPendingPose = true;
        // A reset above wrote its transform, which moved this one's version as a write here would have.
        if (link.WrittenThroughPass == posePass) link.SyncedVersion = link.Transform.StoredVersion;
        link.WrittenOrigin = origin;
        link.WrittenRotation = orientation;
        link.WrittenPass = posePass;
        link.MovedPass = posePass;
        return true;
    }

    /// <summary>The write pass that last began a pose epoch of the scene (see PoseClock).</summary>
    int poseEpochPass;

    /// <summary>
    /// Tells the scene's transforms that poses are about to be left: before the first one of a pass, so that a
    /// transform read later in the same pass (a parent, to place a child against it) takes what was left before.
    /// </summary>
    void BeginPoseEpoch()
    {
        Runtime.PoseClock.Epoch++;
        poseEpochPass = posePass;
    }

    /// <summary>Cuts speed and spin back to the body's limits, through the raw data so that a sleeping body stays asleep.</summary>
    static void LimitSpeeds(Jitter2.Dynamics.RigidBody body, float maxSpin, float maxSpeed)
    {
        ref var data = ref body.Data;
        float spin2 = data.AngularVelocity.LengthSquared();
        if (spin2 > maxSpin * maxSpin) data.AngularVelocity *= maxSpin / MathF.Sqrt(spin2);
        float speed2 = data.Velocity.LengthSquared();
        if (speed2 > maxSpeed * maxSpeed) data.Velocity *= maxSpeed / MathF.Sqrt(speed2);
    }

    /// <summary>Sets a world pose with one change to the transform.</summary>
    static void WritePose(Transform t, Vector3 position, Quaternion rotation)
    {
        var (localPosition, localRotation) = LocalPoseUnder(t.Parent, position, rotation);
        t.SetLocalPositionAndRotation(localPosition, localRotation);
    }

    /// <summary>A world pose as a local pose under a parent (null: a scene root); unscaled parents skip the matrix inverse.</summary>
    static (Vector3 Position, Quaternion Rotation) LocalPoseUnder(Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (parent is null) return (position, rotation);
        var parentRotation = parent.Rotation;
        var inverse = Quaternion.Inverse(parentRotation);
        var localRotation = Quaternion.Normalize(inverse * rotation);
        var localPosition = parent.LossyScale == Vector3.One
            ? Vector3.Transform(position - parent.Position, inverse)
            : parent.InverseTransformPoint(position);
        return (localPosition, localRotation);
    }

    void ResetToRest(BodyLink link)
    {
        if (!link.ReportedNonFinite)
        {
            link.ReportedNonFinite = true;
            Runtime.Log.Write(LogType.Error, $"[Physics] body '{link.Transform.GameObject.Name}' became non-finite and was reset to rest", link.Rigidbody);
        }
        var body = link.Body;
        PlaceBody(body, link.LastGoodPosition, link.LastGoodOrientation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        WritePose(link.Transform, link.LastGoodPosition - Vector3.Transform(link.CenterOfMass, link.LastGoodOrientation), link.LastGoodOrientation);
        link.SyncedVersion = link.Transform.StoredVersion;
    }
}
