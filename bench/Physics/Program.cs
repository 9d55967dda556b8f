using System.Diagnostics;
using Physics.Bench;

// Steps standing ragdolls built with the engine's physics components (with the game's per-bone script: contact enter
// and exit, a drive target each step, the hips' depth pin) through the frame loop, and the same scene built straight
// in Jitter2, and prints per count the mean and p99 step time of each, their ratio and the bytes allocated per step
// on all threads. The two scenes are stepped alternately so that both see the same machine load.
// Usage: dotnet run -c Release --project bench/Physics [-- [--mt] counts...] (default 1 4 10 50 100)
bool multiThreaded = args.Contains("--mt");
int[] counts = args.Where(a => a != "--mt").Select(int.Parse).ToArray() is { Length: > 0 } given ? given : [1, 4, 10, 50, 100];
const int warmup = 300, measured = 600;

Console.WriteLine($"{(multiThreaded ? "multi" : "single")}-threaded; ragdolls (14 bodies) | ours mean / p99 ms | raw mean / p99 ms | ours / raw | ours B/step | raw B/step");
foreach (var n in counts)
{
    using var ours = new OurScene(n, multiThreaded);
    ours.Start();
    var raw = new RawScene(n, multiThreaded);
    for (int i = 0; i < warmup; i++) { ours.Step(); raw.Step(); }

    var phasesBefore = Enum.GetValues<Engine.Physics.StepPhase>().Select(p => ours.World.PhaseTime(p)).ToArray();
    var oursTimes = new double[measured];
    var rawTimes = new double[measured];
    long oursBytes = 0, rawBytes = 0;
    for (int i = 0; i < measured; i++)
    {
        // Multi-threaded, each step starts with the solver's workers parked, as in the game, where a frame's other
        // work lies between two steps: stepped back to back, a step found the workers the other scene's step had
        // just left still spinning, and its time hung on how long the other's tail was.
        if (multiThreaded) Thread.Sleep(1);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long start = Stopwatch.GetTimestamp();
        ours.Step();
        oursTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long between = GC.GetTotalAllocatedBytes(precise: true);
        if (multiThreaded) Thread.Sleep(1);
        start = Stopwatch.GetTimestamp();
        raw.Step();
        rawTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long after = GC.GetTotalAllocatedBytes(precise: true);
        oursBytes += between - before;
        rawBytes += after - between;
    }
    var (oursMean, oursP99) = Summary(oursTimes);
    var (rawMean, rawP99) = Summary(rawTimes);
    Console.WriteLine($"{n,47} | {oursMean,8:F3} / {oursP99,6:F3} | {rawMean,7:F3} / {rawP99,6:F3} | {oursMean / rawMean,10:F2} | {oursBytes / (double)measured,11:F0} | {rawBytes / (double)measured,10:F0}");
    if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") is null) continue;
    // Where our step's time went: the physics step's parts, and the rest of the frame (the scripts' fixed updates).
    var phases = Enum.GetValues<Engine.Physics.StepPhase>();
    double inPhases = 0;
    var parts = new List<string>();
    for (int p = 0; p < phases.Length; p++)
    {
        double ms = (ours.World.PhaseTime(phases[p]) - phasesBefore[p]).TotalMilliseconds / measured;
        inPhases += ms;
        parts.Add($"{phases[p]} {ms:F3}");
    }
    parts.Add($"rest of frame {oursMean - inPhases:F3}");
    Console.WriteLine("   ours ms/step: " + string.Join(", ", parts));
    Console.WriteLine($"   awake ours {ours.ActiveBodies} raw {raw.ActiveBodies}; first head at {ours.HeadHeight:F2} / {raw.HeadHeight:F2} m; bones on the ground {ours.GroundedBones}");
}

static (double mean, double p99) Summary(double[] times)
{
    var sorted = (double[])times.Clone();
    Array.Sort(sorted);
    return (sorted.Average(), sorted[(int)(sorted.Length * 0.99)]);
}
