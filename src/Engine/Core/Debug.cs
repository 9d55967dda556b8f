using System.Diagnostics;

namespace Engine.Core;

public enum LogType { Log, Warning, Error, Exception, Assert }

/// <summary>One log entry as listeners receive it.</summary>
public sealed record LogEntry(LogType Type, string Message, string StackTrace, Object? Context);

/// <summary>
/// The log of one runtime: entries go to every listener (the console and log file of a host, the service kit's
/// exception reports, tests). A listener that throws is dropped from that entry and does not stop the others.
/// </summary>
public sealed class LogHub
{
    readonly List<Action<LogEntry>> listeners = new();
    readonly List<LogEntry> recent = new();
    bool dispatching;

    /// <summary>How many recent entries are kept for inspection (tests, the debug menu).</summary>
    public int RecentCapacity { get; set; } = 2000;
    public IReadOnlyList<LogEntry> Recent => recent;

    public event Action<LogEntry> MessageReceived
    {
        add => listeners.Add(value);
        remove => listeners.Remove(value);
    }

    /// <summary>
    /// Writes an entry. Errors, exceptions and failed asserts without a stack trace of their own get the caller's,
    /// starting at the frame that called this.
    /// </summary>
    public void Write(LogType type, string message, Object? context = null, string? stackTrace = null) =>
        Append(type, message, context, stackTrace ?? TraceFor(type, framesAboveCaller: 1));

    /// <summary>The stack trace an entry of this type keeps: the caller's, less the given frames above it.</summary>
    internal static string TraceFor(LogType type, int framesAboveCaller) =>
        type is LogType.Error or LogType.Exception or LogType.Assert ? new StackTrace(framesAboveCaller + 1, true).ToString() : "";

    void Append(LogType type, string message, Object? context, string stackTrace)
    {
        var entry = new LogEntry(type, message, stackTrace, context);
        recent.Add(entry);
        if (recent.Count > RecentCapacity) recent.RemoveRange(0, recent.Count - RecentCapacity);
        if (dispatching) return; // a listener that logs must not recurse forever
        dispatching = true;
        try
        {
            foreach (var listener in listeners.ToArray())
            {
                try { listener(entry); }
                catch (Exception e) { Console.Error.WriteLine($"[Log] listener failed: {e.Message}"); }
            }
        }
        finally { dispatching = false; }
    }

    public void LogException(Exception e, Object? context = null) =>
        Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", context, e.StackTrace ?? "");

    public void Clear() => recent.Clear();
}

/// <summary>Logging through the current runtime (or the console when none is running).</summary>
public static class Debug
{
    public static void Log(object? message, Object? context = null) => Write(LogType.Log, message, context);
    public static void LogWarning(object? message, Object? context = null) => Write(LogType.Warning, message, context);
    public static void LogError(object? message, Object? context = null) => Write(LogType.Error, message, context);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args), null);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(format, args), null);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(format, args), null);

    public static void LogException(Exception exception, Object? context = null)
    {
        if (capture is { } c) c.Write(new LogEntry(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", context));
        else if (Runtime.Current is { } r) r.Log.LogException(exception, context);
        else Console.Error.WriteLine($"[Exception] {exception}");
    }

    public static void Assert(bool condition, string message = "assertion failed")
    {
        if (!condition) Write(LogType.Assert, message, null);
    }

    public static event Action<LogEntry> LogMessageReceived
    {
        add => (Runtime.Current ?? throw new InvalidOperationException("no engine runtime is current")).Log.MessageReceived += value;
        remove { if (Runtime.Current is { } r) r.Log.MessageReceived -= value; }
    }

    static void Write(LogType type, object? message, Object? context)
    {
        var text = message?.ToString() ?? "Null";
        // Skips this frame only, so an entry starts at Debug.LogError and the like, kept by a capture or not.
        if (capture is { } c) c.Write(new LogEntry(type, text, LogHub.TraceFor(type, framesAboveCaller: 1), context));
        else if (Runtime.Current is { } r) r.Log.Write(type, text, context, LogHub.TraceFor(type, framesAboveCaller: 1));
        else (type == LogType.Log ? Console.Out : Console.Error).WriteLine(text);
    }

    /// <summary>
    /// While set, this thread's entries are kept by the capture instead of logged: work run ahead on a worker keeps
    /// them until the thread that needs the work takes it, which writes them then, in the order a load on that thread
    /// would have logged them.
    /// </summary>
    [ThreadStatic] static ILogCapture? capture;

    internal static ILogCapture? Capture
    {
        get => capture;
        set => capture = value;
    }

    /// <summary>Writes an entry kept by a capture, as it would have been written on this thread.</summary>
    internal static void Replay(LogEntry entry)
    {
        if (capture is { } c) c.Write(entry);
        else if (Runtime.Current is { } r) r.Log.Write(entry.Type, entry.Message, entry.Context, entry.StackTrace);
        else (entry.Type == LogType.Log ? Console.Out : Console.Error).WriteLine(entry.Message);
    }
}

/// <summary>Keeps log entries written on a thread (see Debug.Capture).</summary>
internal interface ILogCapture
{
    void Write(LogEntry entry);
}
