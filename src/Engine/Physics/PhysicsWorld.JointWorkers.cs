using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Physics;

/// <summary>
/// The joints' per-step passes on the solver's worker threads in a multi-threaded world. The sync's look at every
/// joint (is it current, does its drive need new settings or a new target, can it break, does it tune the solver)
/// reads only the joint, so the workers make it and note what to do; the main thread then does it joint by joint
/// in list order, as a single thread would, since building, tearing down and the drive's setters call into the
/// solver. The look runs in the motion pass's hand-out, and the warm-start limits of current joints with it.
/// </summary>
public sealed partial class PhysicsWorld
{
    [Flags]
    enum JointWork : byte
    {
        None = 0,
        /// <summary>Not current (to build, rebuild or tear down): the whole sync of the joint on the main thread.</summary>
        Whole = 1,
        /// <summary>The drive's settings or target changed: applied through the solver's setters.</summary>
        Drive = 2,
        Breakable = 4,
        TunesSolver = 8,
    }

    readonly WorkerRuns<JointWork> jointRuns = new();
    Action<int>? lookAtJointRun;
    /// <summary>The step's look at the joints waits for the motion pass's hand-out (see <see cref="QueueJointLook"/>).</summary>
    bool jointLookQueued;

    /// <summary>
    /// Puts the look at every joint into the motion pass's hand-out, so that the two take one wait for the workers
    /// instead of two. The motion pass reads and writes bodies, links and components, the look joints alone, and
    /// what the look finds to do is done before the motion pass's calls into the solver (see
    /// <see cref="DoNotedJointWork"/>), as a single thread would. A joint that is current and limits its warm start
    /// is limited in the look: that writes only its anchor constraints, which nothing else in the step touches
    /// before the solver; one built or rebuilt by its note is limited after, with the step's other limits.
    /// </summary>
    void QueueJointLook(JThreadPool pool)
    {
        jointRuns.Split(joints.Count, pool.ThreadCount);
        lookAtJointRun ??= LookAtJointRun;
        for (int r = 0; r < jointRuns.Count; r++) pool.AddTask(lookAtJointRun, r);
    }

    /// <summary>What the look at the joints noted, done joint by joint in list order.</summary>
    void DoNotedJointWork()
    {
        for (int r = 0; r < jointRuns.Count; r++)
        {
            foreach (var (index, work) in jointRuns.Notes(r)) DoJointWork(joints[index], work);
        }
    }

    /// <summary>
    /// What <see cref="SyncJoint"/> would do for each joint of a run, noted; reads the joints alone and writes only
    /// the anchor constraints of current joints that limit their warm start.
    /// </summary>
    void LookAtJointRun(int run)
    {
        var notes = jointRuns.Notes(run);
        notes.Clear();
        // Set by the step's joint sync; nothing writes it until the look's notes are done.
        float substep = BuildContext.SubstepLength;
        for (int i = jointRuns.Start(run); i < jointRuns.End(run); i++)
        {
            var joint = joints[i];
            var work = JointWorkFor(joint);
            if ((work & JointWork.TunesSolver) != 0)
            {
                // A current joint (a joint to build or rebuild is noted as Whole alone).
                ((ConfigurableJoint)joint).BeforeSolve(substep);
                work &= ~JointWork.TunesSolver;
            }
            if (work != JointWork.None) notes.Add((i, work));
        }
    }
}
