using System.Diagnostics.Tracing;

namespace Game.Bench;

/// <summary>
/// With BENCH_ALLOC_TRACE set: the runtime's allocation samples (one event per ~100 KB allocated) counted by type
/// over the measured frames, printed after the run's line, to find what a frame allocates.
/// </summary>
public sealed class AllocationTrace : EventListener
{
    const int GCKeyword = 0x1, AllocationTickId = 10;
    readonly Dictionary<string, long> bytesByType = new();
    volatile bool recording;

    public static AllocationTrace? StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOC_TRACE") is null ? null : new AllocationTrace();

    public void Record(bool on) => recording = on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GCKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventId != AllocationTickId || e.Payload is null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = nameAt >= 0 ? e.Payload[nameAt]?.ToString() ?? "?" : "?";
        long size = sizeAt >= 0 ? Convert.ToInt64(e.Payload[sizeAt]) : 0;
        type += $" (thread {Environment.CurrentManagedThreadId})";
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + size;
    }

    public void Print(TextWriter output)
    {
        lock (bytesByType)
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value))
                output.WriteLine($"  alloc sample {bytes,10} B  {type}");
    }
}
