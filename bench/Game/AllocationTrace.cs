using System.Diagnostics.Tracing;

namespace Game.Bench;

/// <summary>
/// With BENCH_ALLOC_TRACE set: the runtime's allocation samples (one event per ~100 KB allocated) counted by type
/// over the measured frames, printed after the run's line, to find what a frame allocates.
/// </summary>
public sealed class AllocationTrace : RuntimeEventTrace
{
    readonly Dictionary<string, long> bytesByType = new();

    protected override int Keyword => 0x1;
    protected override int EventId => 10; // AllocationTick

    public static AllocationTrace? StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOC_TRACE") is null ? null : new AllocationTrace();

    protected override void Take(EventWrittenEventArgs e, IReadOnlyList<object?> payload)
    {
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = nameAt >= 0 ? payload[nameAt]?.ToString() ?? "?" : "?";
        long size = sizeAt >= 0 ? Convert.ToInt64(payload[sizeAt]) : 0;
        type += $" (thread {Environment.CurrentManagedThreadId})";
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + size;
    }

    public override void Print(TextWriter output)
    {
        lock (bytesByType)
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value))
                output.WriteLine($"  alloc sample {bytes,10} B  {type}");
    }
}
