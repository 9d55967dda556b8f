using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Templates;

namespace Game.Bench;

/// <summary>
/// Put into the running game: once the first level runs it adds ragdolls up to the wanted count, spread over the
/// level's floor behind the play plane, lifts the frame-rate cap so frames are as fast as the machine allows, and
/// after the warm-up records every frame's wall time, the solver's share of it, the bytes allocated and the
/// gen-0 collections.
/// </summary>
public sealed class CrowdProbe : Behaviour
{
    public int ragdolls = 1;
    public int warmupFrames = 600;
    public int measuredFrames = 600;
    readonly Stopwatch clock = new();
    bool spawned;
    int frames;
    long bytesAtStart, mainBytesAtStart;
    int gen0AtStart;
    TimeSpan solverAtStart;
    long sweptAtStart;
    TimeSpan processCpuAtStart, mainCpuAtStart;

    // Room for any run up front: the probe's own growth would count as the game's allocations.
    public List<double> FrameMilliseconds { get; } = new(capacity: 1 << 16);
    public long AllocatedBytes { get; private set; }
    /// <summary>The part of <see cref="AllocatedBytes"/> allocated on the game's own thread.</summary>
    public long MainThreadBytes { get; private set; }
    public int Gen0Collections { get; private set; }
    public double PlaySeconds { get; private set; }
    public TimeSpan SolverTime { get; private set; }
    public long SweptBodySteps { get; private set; }
    /// <summary>
    /// Processor time of the measured frames, all threads (the software renderer's included) and the game's own
    /// thread: the work a frame costs, which a busy machine stretches less than the wall time.
    /// </summary>
    public TimeSpan ProcessCpu { get; private set; }
    public TimeSpan MainThreadCpu { get; private set; }
    public int MeasuredFrames => FrameMilliseconds.Count;
    /// <summary>Frames run so far, the one running included.</summary>
    public int Frames => frames;
    public AllocationTrace? Trace { get; } = AllocationTrace.StartIfAsked();

    protected override void Update()
    {
        // The engine's -1 means "the platform's default rate" (60 on a phone); a huge rate leaves the clock nothing to wait for.
        Application.TargetFrameRate = int.MaxValue;
        if (!spawned && Data.level != null)
        {
            Spawn(Data.level);
            spawned = true;
        }
        frames++;
        var physics = GameObject.Runtime!.GetSystem<PhysicsWorld>();
        if (frames == warmupFrames)
        {
            FrameMilliseconds.EnsureCapacity(measuredFrames);
            processCpuAtStart = CpuClock.Process();
            mainCpuAtStart = CpuClock.ThisThread();
            bytesAtStart = GC.GetTotalAllocatedBytes(precise: true);
            mainBytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            gen0AtStart = GC.CollectionCount(0);
            solverAtStart = physics.SolverTime;
            sweptAtStart = physics.SweptBodySteps;
            Trace?.Record(true);
        }
        else if (frames > warmupFrames && frames - warmupFrames <= measuredFrames)
        {
            // Per frame only the clock: the totals are read once at the end, since the precise allocation count
            // flushes every thread's allocation context and cost about a tenth of a one-ragdoll frame.
            FrameMilliseconds.Add(clock.Elapsed.TotalMilliseconds);
            PlaySeconds += Time.UnscaledDeltaTime;
            if (frames == warmupFrames + measuredFrames)
            {
                Trace?.Record(false);
                AllocatedBytes = GC.GetTotalAllocatedBytes(precise: true) - bytesAtStart;
                MainThreadBytes = GC.GetAllocatedBytesForCurrentThread() - mainBytesAtStart;
                Gen0Collections = GC.CollectionCount(0) - gen0AtStart;
                SolverTime = physics.SolverTime - solverAtStart;
                SweptBodySteps = physics.SweptBodySteps - sweptAtStart;
                ProcessCpu = CpuClock.Process() - processCpuAtStart;
                MainThreadCpu = CpuClock.ThisThread() - mainCpuAtStart;
                StandingAtEnd = Standing();
            }
        }
        clock.Restart();
    }

    const float FrontRowDepth = 2.5f;

    /// <summary>Ragdolls of the level whose hips were at standing height on the last measured frame (a crowd that fell shows here).</summary>
    public int StandingAtEnd { get; private set; }

    int Standing() => Data.level?.GetComponentsInChildren<ActiveRagdoll>().Count(r => r.hips?.Transform.Position.Y > StandingHipsHeight) ?? 0;

    const float StandingHipsHeight = 0.85f;

    void Spawn(Level level)
    {
        var template = Resources.Load<GameObject>("Characters/Ragdoll");
        if (template is null) return;
        int present = level.GetComponentsInChildren<ActiveRagdoll>().Length;
        var parent = level.Transform.Find("Player")!;
        for (int i = present; i < ragdolls; i++)
        {
            // Rows of ten, 1.2 m apart, on the floor behind the play plane (clear of the level's own props): a crowd
            // standing side by side rather than a pile. Level 1's back wall reaches about 2.05 m deep: a front row at
            // 1.8 m started inside it, fell at once and lay stuck in it, struggling, for the whole run.
            int k = i - present;
            var copy = Object.Instantiate(template, parent);
            copy.Transform.LocalPosition = new Vector3(-5.4f + (k % 10) * 1.2f, 0.08f, FrontRowDepth + (k / 10) * 1.2f);
        }
    }
}
