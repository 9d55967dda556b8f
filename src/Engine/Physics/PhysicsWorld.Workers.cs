using Jitter2;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Physics;

/// <summary>
/// The motion pass on the solver's worker threads in a multi-threaded world. The body list is cut into runs; a
/// worker reads and writes only its own bodies' solver data, links and components, and notes whatever calls into
/// the solver (waking a sleeping body, switching its swept contacts, a kinematic move, a locked axis). The main
/// thread then makes those calls run by run, in body-list order, so the solver sees them as a single thread would
/// make them. Waking a body that is awake touches that body alone and is made on the worker.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Fewer bodies than this stay on the main thread even in a multi-threaded world: handing out costs more.</summary>
    const int ParallelPassMinimum = 128;

    readonly WorkerRuns<SolverCalls> bodyRuns = new();
    long[] sweptByRun = [];
    float runDt;
    Action<int>? moveRun;

    bool UseWorkers => MultiThreaded && links.Count >= ParallelPassMinimum;

    void SplitRuns(int threads)
    {
        bodyRuns.Split(links.Count, threads);
        if (sweptByRun.Length < bodyRuns.Count) sweptByRun = new long[bodyRuns.Count];
    }

    /// <summary>The workers were woken for a step that has not ended yet.</summary>
    bool workersWoken;

    /// <summary>
    /// Wakes the workers parked after the last step before the scripts' fixed updates, so that they are running by
    /// the time the step's sync hands them work. Waking a dozen of them is a kernel call each and takes about as long
    /// as the scripts: woken as the step's sync began, most were still on their way up when the sync and the motion
    /// pass handed out their work, and the main thread did it alone.
    /// </summary>
    void WakeWorkersEarly()
    {
        if (!UseWorkers) return;
        JThreadPool.Instance.ResumeWorkers();
        workersWoken = true;
        // The solver's step would park them as it ends, and the write-back's hand-out right after it would wake
        // them again: a second kernel call per worker in every step. Left running, they are parked once, by us.
        world.ThreadModel = World.ThreadModelType.Persistent;
    }

    /// <summary>
    /// Parks the workers woken for this step: once the write-back is done, or as a step that ended early (a script
    /// shut the scene down, a failure) leaves, so they do not spin until the next.
    /// </summary>
    void ParkWokenWorkers()
    {
        if (!workersWoken) return;
        workersWoken = false;
        world.ThreadModel = World.ThreadModelType.Regular;
        JThreadPool.Instance.PauseWorkers();
    }

    void MoveBodiesOnWorkers(float dt)
    {
        runDt = dt;
        moveRun ??= MoveRun;
        var pool = JThreadPool.Instance;
        SplitRuns(pool.ThreadCount);
        // The joints' look touches only the joints and their anchor constraints, nothing the motion pass reads or
        // writes; queued first, as the main thread takes the first task and then does the look's notes.
        if (jointLookQueued) QueueJointLook(pool);
        for (int r = 0; r < bodyRuns.Count; r++) pool.AddTask(moveRun, r);
        pool.Execute();
        if (jointLookQueued)
        {
            jointLookQueued = false;
            DoNotedJointWork();
        }
        for (int r = 0; r < bodyRuns.Count; r++)
        {
            SweptBodySteps += sweptByRun[r];
            foreach (var (index, calls) in bodyRuns.Notes(r))
            {
                var link = links[index];
                MakeSolverCalls(link, link.Rigidbody!, calls, dt);
            }
        }
    }

    /// <summary><see cref="MoveFree"/> for one run, its calls into the solver noted for the main thread.</summary>
    void MoveRun(int run)
    {
        var notes = bodyRuns.Notes(run);
        notes.Clear();
        long swept = 0;
        float dt = runDt;
        for (int i = bodyRuns.Start(run); i < bodyRuns.End(run); i++)
        {
            var link = links[i];
            if (link.Rigidbody is not { } rb) continue;
            var calls = MoveFree(link, rb, dt);
            if ((calls & SolverCalls.Swept) != 0) swept++;
            calls &= ~SolverCalls.Swept;
            if ((calls & SolverCalls.Wake) != 0 && link.Body.IsActive)
            {
                // Waking a body that is awake only starts its sleep clock again, a field of its own (Jitter2 2.13),
                // so it is made here; waking a sleeping one lists its island to be woken, and is left to the main
                // thread's calls in body order.
                link.Body.SetActivationState(true);
                calls &= ~SolverCalls.Wake;
            }
            if (calls != SolverCalls.None) notes.Add((i, calls));
        }
        sweptByRun[run] = swept;
    }

    /// <summary>Near-pair tests per worker task; fewer are not worth handing out.</summary>
    const int NearTestsPerTask = 4;
    int nearTasks;
    Action<int>? testNearRun;

    /// <summary>
    /// The gathered pairs' distance tests (see <see cref="FindNearCandidates"/>), split over the workers: with a
    /// crowd standing on the floor they took twice as long as the rest of the gathering, which waited for them.
    /// </summary>
    void TestNearCandidatesOnWorkers(JThreadPool pool)
    {
        int count = nearCandidates.Count;
        nearTasks = Math.Min(pool.ThreadCount * 2, count / NearTestsPerTask);
        if (nearTasks <= 1)
        {
            TestNearCandidates(0, count);
            return;
        }
        testNearRun ??= run => TestNearCandidates(nearCandidates.Count * run / nearTasks, nearCandidates.Count * (run + 1) / nearTasks);
        for (int r = 0; r < nearTasks; r++) pool.AddTask(testNearRun, r);
        pool.Execute();
    }
}
