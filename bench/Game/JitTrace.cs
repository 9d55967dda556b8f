using System.Diagnostics.Tracing;

namespace Game.Bench;

/// <summary>
/// With BENCH_JIT_TRACE set: the methods the JIT compiled during the cold scene load (those the ReadyToRun image
/// lacks), counted by namespace and listed, printed after the run's line, to find what the precompiled build still
/// compiles at start.
/// </summary>
public sealed class JitTrace : RuntimeEventTrace
{
    readonly List<string> methods = new();

    protected override int Keyword => 0x10;
    protected override int EventId => 143; // MethodLoadVerbose

    public static JitTrace? StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_JIT_TRACE") is null ? null : new JitTrace();

    protected override void Take(EventWrittenEventArgs e, IReadOnlyList<object?> payload)
    {
        string Field(string name) => e.PayloadNames!.IndexOf(name) is int at and >= 0 ? payload[at]?.ToString() ?? "" : "";
        lock (methods) methods.Add($"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}");
    }

    public override void Print(TextWriter output)
    {
        Thread.Sleep(500); // the runtime hands its events over on a thread of its own
        lock (methods)
        {
            output.WriteLine($"  jit: {methods.Count} methods during the load");
            foreach (var m in methods) output.WriteLine($"  jit {m}");
        }
    }
}
