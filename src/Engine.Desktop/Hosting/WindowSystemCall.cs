using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Runs a call into the X client libraries on a thread of its own and stops waiting for it after a time limit.
/// Xlib and GLFW wait without end for an X server that took the connection and never answers (a stopped or wedged
/// server, a forwarded connection whose far end died): without a limit the game would hang at start with nothing
/// on the screen. A call that did not come back is left behind; the process is about to end with an error anyway.
/// </summary>
static class WindowSystemCall
{
    /// <summary>
    /// A call that never came back. It may hold Xlib's or GLFW's state half made, so no further call is started
    /// while it lives: the window system counts as not answering.
    /// </summary>
    static volatile Thread? stuck;

    /// <summary>The stack a thread of this process's main thread would have: GL drivers build contexts on it.</summary>
    const int StackSize = 8 * 1024 * 1024;

    /// <summary>True with the call's result when it returned within the limit; exceptions it threw are rethrown here.</summary>
    public static bool TryRun<T>(Func<T> call, TimeSpan limit, [MaybeNullWhen(false)] out T result)
    {
        result = default;
        if (stuck is { IsAlive: true }) return false;
        T? value = default;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { value = call(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, StackSize)
        { IsBackground = true, Name = "window system check" };
        thread.Start();
        if (!thread.Join(limit))
        {
            stuck = thread;
            return false;
        }
        failure?.Throw();
        result = value!;
        return true;
    }

    public static string Seconds(TimeSpan limit) => $"{limit.TotalSeconds:0} s";
}
