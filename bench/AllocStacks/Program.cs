using System.Globalization;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace AllocStacks;

/// <summary>
/// Where a run's few bytes a frame come from, object by object with the stack that allocated them: reads a trace of
/// the runtime's per-object allocation events and prints them grouped by stack, largest first, with when in the run
/// each group allocated (a group that stops early was growth that faded; one that goes on to the end did not).
/// The runtime reports every object only when the events are asked for at start-up, so record the run so:
///   DOTNET_EnableEventPipe=1 DOTNET_EventPipeOutputPath=run.nettrace \
///   DOTNET_EventPipeConfig='Microsoft-Windows-DotNETRuntime:0x2200000:5' \
///   BENCH_MEASURED_FRAMES=12000 dotnet Game.Bench.dll headless 100
///   dotnet run -c Release --project bench/AllocStacks -- run.nettrace [--from SECONDS] [--depth FRAMES] [--top GROUPS]
/// (0x200000 and 0x2000000: the sampled object allocations at high and low rate, which for a game allocating
/// little report every object.) --from leaves out the load and warm-up: the seconds from the start of the trace.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: AllocStacks TRACE.nettrace [--from SECONDS] [--depth FRAMES] [--top GROUPS]");
            return 2;
        }
        double fromSeconds = Option(args, "--from", 0);
        int depth = (int)Option(args, "--depth", 12), top = (int)Option(args, "--top", 40);

        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(args[0]));
        var groups = new Dictionary<string, Group>();
        foreach (var e in log.Events)
        {
            if (e is not GCSampledObjectAllocationTraceData allocation || e.TimeStampRelativeMSec < fromSeconds * 1000) continue;
            var frames = new List<string>();
            bool tracing = false;
            for (var frame = e.CallStack(); frame is not null; frame = frame.Caller)
            {
                var name = frame.CodeAddress.FullMethodName;
                // The runtime's own handing over of the events allocates too: not the game's.
                tracing |= name.Contains("EventPipe", StringComparison.Ordinal);
                if (frames.Count < depth) frames.Add(name);
            }
            if (tracing) continue;
            var key = $"thread {e.ThreadID}\n      " + string.Join("\n      ", frames);
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = new Group(e.TimeStampRelativeMSec);
            group.Objects += allocation.ObjectCountForTypeSample;
            group.Bytes += (long)allocation.TotalSizeForTypeSample;
            group.LastMs = e.TimeStampRelativeMSec;
        }
        Console.WriteLine($"{groups.Values.Sum(g => g.Bytes)} B in {groups.Values.Sum(g => g.Objects)} objects from {fromSeconds} s on, {groups.Count} stacks");
        foreach (var (key, g) in groups.OrderByDescending(p => p.Value.Bytes).Take(top))
            Console.WriteLine($"{g.Bytes,9} B {g.Objects,6} objects, {g.FirstMs / 1000:F1}–{g.LastMs / 1000:F1} s, {key}");
        return 0;
    }

    sealed class Group(double firstMs)
    {
        public long Objects, Bytes;
        public double FirstMs = firstMs, LastMs = firstMs;
    }

    static double Option(string[] args, string name, double fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
