/*
 * Checks how log messages travel from Debug, or from a direct write to the hub, to the listeners
 * and to the hub's list of recent entries. Each test creates a host first and then reads host.Log
 * or subscribes to an event. The cases cover message text, stack traces, misbehaving listeners and
 * exceptions thrown in engine callbacks.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Listeners_GetTextTypeAndStackTrace()
    {
        using var host = new HeadlessHost();
        var seen = new List<LogEntry>();
        Debug.LogMessageReceived += seen.Add;

        Debug.Log("plain");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        try { throw new InvalidOperationException("thrown"); }
        catch (Exception e) { Debug.LogException(e); }

        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error, LogType.Exception], seen.Select(e => e.Type));
        // An exception's message is its short type name, a colon and its own text, while the other
        // kinds pass their text unchanged.
        Assert.Equal(["plain", "careful", "broken", "InvalidOperationException: thrown"], seen.Select(e => e.Message));
        Assert.Contains(nameof(Listeners_GetTextTypeAndStackTrace), seen[2].StackTrace);
        Assert.Contains(nameof(Listeners_GetTextTypeAndStackTrace), seen[3].StackTrace); // where it was thrown
    }

    [Fact]
    public void AnErrorWrittenStraightToTheHub_StartsItsStackTraceAtTheCaller_AsDebugStartsAtItsOwnCall()
    {
        using var host = new HeadlessHost();

        WriteStraight(host.Log);
        Debug.LogError("through Debug");

        // Recent runs from oldest to newest, so index 0 is the direct write and index 1 the one
        // through Debug.
        var straight = host.Log.Recent[0].StackTrace.TrimStart();
        var throughDebug = host.Log.Recent[1].StackTrace.TrimStart();
        Assert.StartsWith($"at {typeof(LogTests).FullName}.{nameof(WriteStraight)}", straight);
        Assert.StartsWith($"at {typeof(Debug).FullName}.{nameof(Debug.LogError)}", throughDebug);
    }

    /// <summary>
    /// Inlining would remove this method's frame from the stack trace, and the check for its name
    /// at the top would fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void WriteStraight(LogHub log) => log.Write(LogType.Error, "straight to the hub");

    [Fact]
    public void AFailingListener_DoesNotStopTheOthers_AndALoggingListenerDoesNotRecurse()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        // Subscribed first, so the counting listener below is reached only if delivery goes on
        // after a throw.
        host.Log.MessageReceived += _ => throw new InvalidOperationException("listener bug");
        host.Log.MessageReceived += e => { calls++; Debug.Log("echo " + e.Message); };

        Debug.LogError("first");

        Assert.Equal(1, calls);
        // The echo written from inside a listener is kept in Recent but not delivered again, which
        // is why calls stays at 1. The failing listener's own exception adds no entry here.
        Assert.Equal(["first", "echo first"], host.Log.Recent.Select(e => e.Message));
    }

    [Fact]
    public void ExceptionsInCallbacks_ReachListenersWithTheComponentAsContext()
    {
        using var host = new HeadlessHost();
        var seen = new List<LogEntry>();
        host.Log.MessageReceived += seen.Add;
        var thrower = new GameObject("t").AddComponent<Thrower>();

        host.Step();

        var entry = Assert.Single(seen);
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Same(thrower, entry.Context);
        Assert.Contains(nameof(Thrower), entry.StackTrace);
    }

    sealed class Thrower : Behaviour
    {
        protected override void Start() => throw new FormatException("bad start");
    }
}
