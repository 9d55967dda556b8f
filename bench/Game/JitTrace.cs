using System.Diagnostics.Tracing;

namespace Game.Bench;

/// <summary>
/// With BENCH_JIT_TRACE set: the methods the JIT compiled during the cold scene load (those the ReadyToRun image
/// lacks), counted by namespace and listed, printed after the run's line, to find what the precompiled build still
/// compiles at start.
/// </summary>
public sealed class JitTrace : EventListener
{
    const int JitKeyword = 0x10, MethodLoadVerboseId = 143;
    readonly List<string> methods = new();
    volatile bool recording;

    public static JitTrace? StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_JIT_TRACE") is null ? null : new JitTrace();

    public void Record(bool on) => recording = on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventId != MethodLoadVerboseId || e.Payload is null) return;
        string Field(string name) => e.PayloadNames!.IndexOf(name) is int at and >= 0 ? e.Payload[at]?.ToString() ?? "" : "";
        lock (methods) methods.Add($"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}");
    }

    public void Print(TextWriter output)
    {
        Thread.Sleep(500); // the runtime hands its events over on a thread of its own
        lock (methods)
        {
            output.WriteLine($"  jit: {methods.Count} methods during the load");
            foreach (var m in methods) output.WriteLine($"  jit {m}");
        }
    }
}
