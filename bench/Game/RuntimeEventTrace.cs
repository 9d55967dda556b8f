using System.Diagnostics.Tracing;

namespace Game.Bench;

/// <summary>
/// Listens to one keyword of the runtime's own events while recording is on and hands over the events of one id:
/// the common part of the bench's traces.
/// </summary>
public abstract class RuntimeEventTrace : EventListener
{
    volatile bool recording;

    // Properties, not constructor arguments: the listener's base constructor already enables the sources that exist.
    protected abstract int Keyword { get; }
    protected abstract int EventId { get; }

    public void Record(bool on) => recording = on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)Keyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (recording && e.EventId == EventId && e.Payload is not null) Take(e, e.Payload);
    }

    /// <summary>One event of the traced id, while recording.</summary>
    protected abstract void Take(EventWrittenEventArgs e, IReadOnlyList<object?> payload);

    public abstract void Print(TextWriter output);
}
