using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// A template or asset read on a worker before anyone asked for it, or for another such load. It only ever delivers
/// a success: a load that fails, meets a loop or would have to wait for the callers' thread gives up ("abandoned"),
/// and the caller then reads it itself, so errors and their messages come from the same code, in the same order,
/// as without reading ahead. Its log entries are kept, with a mark where it took another load ahead, and written
/// when a caller takes it: in the order the caller's own load would have logged them.
/// </summary>
internal sealed class AheadLoad(ResourceStore store, string key, string path, IReadOnlyList<string> chain, int generation, Runtime? runtime, Func<AheadLoad, object?> work) : ILogCapture
{
    enum State { Queued, Running, Done, Abandoned }

    State state = State.Queued;
    readonly List<object> logs = new(); // LogEntry, or the AheadLoad taken at that point

    /// <summary>A template's "template|path" or an asset's cache key.</summary>
    public string Key { get; } = key;

    /// <summary>The resource path, without extension.</summary>
    public string Path { get; } = path;

    /// <summary>Whether this is a template (else an asset).</summary>
    public bool IsTemplate => Key.StartsWith(ResourceStore.TemplateKeyPrefix, StringComparison.Ordinal);

    /// <summary>The store that reads it.</summary>
    public ResourceStore Store { get; } = store;

    /// <summary>The runtime of the load that started this one: the facades read it on the worker too.</summary>
    public Runtime? Runtime { get; } = runtime;

    /// <summary>Reads the template or asset on the calling thread.</summary>
    public object? Run() => work(this);

    /// <summary>The nesting of templates that leads to this load (a template's own path last), for the loop check.</summary>
    public IReadOnlyList<string> Chain { get; } = chain;

    /// <summary>The store's cache generation when this load started; a cleared cache drops it.</summary>
    public int Generation { get; } = generation;

    /// <summary>A TemplateDocument or asset; null for an asset whose file is missing.</summary>
    public object? Result { get; private set; }

    /// <summary>For a template: a copy of its root made beside it, until one who nests it takes it (under the gate).</summary>
    public GameObject? SpareCopy { get; set; }

    /// <summary>The load this one waits for, to find waits that go round in a circle.</summary>
    public AheadLoad? WaitingFor { get; set; }

    /// <summary>Written once the caller has taken it: its entries are logged and its result is in the cache.</summary>
    public bool Taken { get; set; }

    // All of these are read and changed under the store's gate.
    public bool IsQueued => state == State.Queued;
    public bool IsFinished => state is State.Done or State.Abandoned;
    public bool IsAbandoned => state == State.Abandoned;

    public void MarkRunning() => state = State.Running;

    public void Finish(object? result)
    {
        if (state == State.Abandoned) return;
        Result = result;
        state = State.Done;
    }

    /// <summary>Gives up; a load still running notices when it next waits or finishes.</summary>
    public void Abandon()
    {
        state = State.Abandoned;
        Result = null;
    }

    public void Write(LogEntry entry) => logs.Add(entry);

    public void MarkTaken(AheadLoad other) => logs.Add(other);

    /// <summary>The kept entries and marks, in order (read once the load is done).</summary>
    public IReadOnlyList<object> Logs => logs;
}
