using System.Diagnostics;
using Physics.Bench;

// Steps standing ragdolls built with the engine's physics components and the same scene built straight in Jitter2,
// and prints per count the mean and p99 step time of each, their ratio and our allocations per step.
// The two scenes are stepped alternately so that both see the same machine load.
// Usage: dotnet run -c Release --project bench/Physics [-- counts...] (default 1 4 10 50 100)
int[] counts = args.Length > 0 ? args.Select(int.Parse).ToArray() : [1, 4, 10, 50, 100];
const int warmup = 150, measured = 600;

Console.WriteLine("ragdolls (14 bodies) | ours mean / p99 ms | raw mean / p99 ms | ours / raw | ours B/step");
foreach (var n in counts)
{
    using var ours = new OurScene(n);
    ours.Start();
    var raw = new RawScene(n);
    for (int i = 0; i < warmup; i++) { ours.Step(); raw.Step(); }

    var oursTimes = new double[measured];
    var rawTimes = new double[measured];
    long allocated = 0;
    for (int i = 0; i < measured; i++)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        ours.Step();
        oursTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        start = Stopwatch.GetTimestamp();
        raw.Step();
        rawTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    var (oursMean, oursP99) = Summary(oursTimes);
    var (rawMean, rawP99) = Summary(rawTimes);
    Console.WriteLine($"{n,20} | {oursMean,8:F3} / {oursP99,6:F3} | {rawMean,7:F3} / {rawP99,6:F3} | {oursMean / rawMean,10:F2} | {allocated / (double)measured,11:F0}");
    if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") is not null)
        Console.WriteLine($"   awake ours {ours.ActiveBodies} raw {raw.ActiveBodies}; first head at {ours.HeadHeight:F2} / {raw.HeadHeight:F2} m");
}

static (double mean, double p99) Summary(double[] times)
{
    var sorted = (double[])times.Clone();
    Array.Sort(sorted);
    return (sorted.Average(), sorted[(int)(sorted.Length * 0.99)]);
}
