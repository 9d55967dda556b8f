using System.Diagnostics;

namespace Engine.Physics;

/// <summary>Where the physics time goes, for benchmarks and the development overlay.</summary>
public sealed partial class PhysicsWorld
{
    long solverTicks;
    int solverSteps;

    /// <summary>Wall time spent inside the solver's own step since the world was made (our work around it excluded).</summary>
    public TimeSpan SolverTime => Stopwatch.GetElapsedTime(0, solverTicks);

    /// <summary>Solver steps run since the world was made.</summary>
    public int SolverSteps => solverSteps;

    void StepSolver(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            world.Step(dt, MultiThreaded);
        }
        finally
        {
            solverTicks += Stopwatch.GetTimestamp() - start;
            solverSteps++;
        }
    }
}
