using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Physics;

/// <summary>
/// The joints' per-step passes on the solver's worker threads in a multi-threaded world. The sync's look at every
/// joint (is it current, does its drive need new settings or a new target, can it break, does it tune the solver)
/// reads only the joint, so the workers make it and note what to do; the main thread then does it joint by joint
/// in list order, as a single thread would, since building, tearing down and the drive's setters call into the
/// solver. The warm-start limits write only each joint's own constraints and run beside the motion pass.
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

    void SyncJointsOnWorkers()
    {
        var pool = JThreadPool.Instance;
        jointRuns.Split(joints.Count, pool.ThreadCount);
        lookAtJointRun ??= LookAtJointRun;
        for (int r = 0; r < jointRuns.Count; r++) pool.AddTask(lookAtJointRun, r);
        pool.Execute();
        for (int r = 0; r < jointRuns.Count; r++)
        {
            foreach (var (index, work) in jointRuns.Notes(r)) DoJointWork(joints[index], work);
        }
    }

    /// <summary>What <see cref="SyncJoint"/> would do for each joint of a run, noted; reads the joints alone.</summary>
    void LookAtJointRun(int run)
    {
        var notes = jointRuns.Notes(run);
        notes.Clear();
        for (int i = jointRuns.Start(run); i < jointRuns.End(run); i++)
        {
            var work = JointWorkFor(joints[i]);
            if (work != JointWork.None) notes.Add((i, work));
        }
    }

    /// <summary>Warm-start limits per worker task.</summary>
    const int TunedJointsPerTask = 64;
    int tuneRunCount;
    float tuneSubstep;
    Action<int>? tuneJointRun;
    /// <summary>The warm-start limits were applied beside this step's motion pass.</summary>
    bool jointsTunedOnWorkers;

    /// <summary>Queues the warm-start limits for the motion pass's hand-out, when there are enough to split.</summary>
    void QueueJointTuning(JThreadPool pool, float dt)
    {
        tuneRunCount = Math.Min(pool.ThreadCount * 2, solverTunedJoints.Count / TunedJointsPerTask);
        if (tuneRunCount <= 1) return;
        tuneSubstep = dt / world.SubstepCount;
        tuneJointRun ??= run => TuneJointRange(solverTunedJoints.Count * run / tuneRunCount, solverTunedJoints.Count * (run + 1) / tuneRunCount, tuneSubstep);
        for (int r = 0; r < tuneRunCount; r++) pool.AddTask(tuneJointRun, r);
        jointsTunedOnWorkers = true;
    }
}
