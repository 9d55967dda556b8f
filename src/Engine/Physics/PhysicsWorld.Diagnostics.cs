using System.Diagnostics;

namespace Engine.Physics;

/// <summary>The parts of one physics step, in order, for the time profile.</summary>
public enum StepPhase { Sync, Motion, Solver, Poses, Contacts, Callbacks }

/// <summary>Where the physics time goes, for benchmarks and the development overlay.</summary>
public sealed partial class PhysicsWorld
{
    readonly long[] phaseTicks = new long[Enum.GetValues<StepPhase>().Length];
    readonly long[] phaseBytes = new long[Enum.GetValues<StepPhase>().Length];
    long bytesMark;
    int solverSteps;

    /// <summary>Wall time spent inside the solver's own step since the world was made (our work around it excluded).</summary>
    public TimeSpan SolverTime => PhaseTime(StepPhase.Solver);

    /// <summary>Wall time spent in one part of the step since the world was made.</summary>
    public TimeSpan PhaseTime(StepPhase phase) => Stopwatch.GetElapsedTime(0, phaseTicks[(int)phase]);

    /// <summary>Bodies moved to their transforms because code moved the transform, since the world was made.</summary>
    public long Teleports { get; private set; }

    /// <summary>Solver steps run since the world was made.</summary>
    public int SolverSteps => solverSteps;

    void StepSolver(float dt)
    {
        solverSteps++;
        world.Step(dt, MultiThreaded);
    }

    void CountTeleport() => Teleports++;

    /// <summary>
    /// Whether each part of the step also counts the bytes the stepping thread allocates in it (off by default:
    /// benchmarks turn it on to find what a step allocates).
    /// </summary>
    public bool CountsAllocations { get; set; }

    /// <summary>Bytes the stepping thread allocated in one part of the step while <see cref="CountsAllocations"/> was on.</summary>
    public long PhaseAllocatedBytes(StepPhase phase) => phaseBytes[(int)phase];

    void Lap(StepPhase phase, ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        phaseTicks[(int)phase] += now - mark;
        mark = now;
        if (!CountsAllocations) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        phaseBytes[(int)phase] += bytes - bytesMark;
        bytesMark = bytes;
    }
}
