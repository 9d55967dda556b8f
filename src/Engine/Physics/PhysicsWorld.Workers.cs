using Jitter2.Dynamics;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Physics;

/// <summary>
/// The motion pass on the solver's worker threads in a multi-threaded world. The body list is cut into runs; a
/// worker reads and writes only its own bodies' solver data, links and components, and notes whatever calls into
/// the solver (waking a body, switching its swept contacts, a kinematic move, a locked axis). The main thread then
/// makes those calls run by run, in body-list order, so the solver sees them as a single thread would make them.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Fewer bodies than this stay on the main thread even in a multi-threaded world: handing out costs more.</summary>
    const int ParallelPassMinimum = 128;

    [Flags]
    enum Deferred : byte { Whole = 1, Wake = 2, SweepOn = 4, SweepOff = 8 }

    List<(int index, Deferred what)>[] deferredByRun = [];
    long[] sweptByRun = [];
    int[] runStarts = [0];
    int runCount;
    float runDt;
    Action<int>? moveRun;

    bool UseWorkers => MultiThreaded && links.Count >= ParallelPassMinimum;

    void SplitRuns(int threads)
    {
        int wanted = Math.Clamp(threads * 2, 1, links.Count);
        if (runStarts.Length < wanted + 1) runStarts = new int[wanted + 1];
        if (deferredByRun.Length < wanted)
        {
            int had = deferredByRun.Length;
            Array.Resize(ref deferredByRun, wanted);
            for (int r = had; r < wanted; r++) deferredByRun[r] = new List<(int, Deferred)>();
            sweptByRun = new long[wanted];
        }
        for (int r = 0; r <= wanted; r++) runStarts[r] = (int)((long)links.Count * r / wanted);
        // Room for a note on every body of a run, so that a step never grows a list.
        for (int r = 0; r < wanted; r++) deferredByRun[r].EnsureCapacity(runStarts[r + 1] - runStarts[r]);
        runCount = wanted;
    }

    /// <summary>
    /// Wakes the workers paused after the last write-back at the start of a step, so that they are running by the
    /// time the motion pass hands them work (waking them there cost as much as the pass).
    /// </summary>
    void WakeWorkersEarly()
    {
        if (UseWorkers) JThreadPool.Instance.ResumeWorkers();
    }

    void RunOnWorkers(Action<int> task)
    {
        var pool = JThreadPool.Instance;
        SplitRuns(pool.ThreadCount);
        for (int r = 0; r < runCount; r++) pool.AddTask(task, r);
        // The workers are left running: the solver's step follows at once and would wake them again.
        pool.Execute();
    }

    void MoveBodiesOnWorkers(float dt)
    {
        runDt = dt;
        moveRun ??= MoveRun;
        RunOnWorkers(moveRun);
        for (int r = 0; r < runCount; r++)
        {
            SweptBodySteps += sweptByRun[r];
            foreach (var (index, what) in deferredByRun[r])
            {
                var link = links[index];
                if (what == Deferred.Whole)
                {
                    MoveBody(link, link.Rigidbody!, dt);
                    continue;
                }
                if ((what & Deferred.Wake) != 0) link.Body.SetActivationState(true);
                if ((what & Deferred.SweepOn) != 0) SetCcd(link, true);
                else if ((what & Deferred.SweepOff) != 0) SetCcd(link, false);
            }
        }
    }

    /// <summary><see cref="MoveBody"/> for one run, with every call into the solver noted for the main thread.</summary>
    void MoveRun(int run)
    {
        var notes = deferredByRun[run];
        notes.Clear();
        long swept = 0;
        float dt = runDt;
        for (int i = runStarts[run]; i < runStarts[run + 1]; i++)
        {
            var link = links[i];
            if (link.Rigidbody is not { } rb) continue;
            var body = link.Body;
            // Kinematic moves and locked axes go through the solver's setters: the whole body waits.
            if (link.Kinematic || (link.Pushed && body.AllowedMotion != MotionAxes.All))
            {
                notes.Add((i, Deferred.Whole));
                continue;
            }
            Deferred what = 0;
            if (link.Pushed)
            {
                link.Pushed = false;
                if (TakeForces(link, rb, dt, out var velocity, out var angular))
                {
                    SetVelocities(body, velocity, angular);
                    what |= Deferred.Wake;
                }
            }
            if (link.Continuous)
            {
                bool on = body.IsActive && MovesFast(link);
                if (on != link.CcdOn) what |= on ? Deferred.SweepOn : Deferred.SweepOff;
                if (on) swept++;
            }
            if (what != 0) notes.Add((i, what));
            if (body.IsActive) ApplyDrag(link, dt);
        }
        sweptByRun[run] = swept;
    }
}
