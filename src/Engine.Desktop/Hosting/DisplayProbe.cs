using System.Runtime.InteropServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Checks that an X display can be opened before raylib creates its window: raylib's window creation without a
/// usable display kills the process with a segmentation fault that no exception handler can catch.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Returns null when a display can be opened, otherwise a message saying why not.</summary>
    public static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return null; // raylib's own checks are safe on the other desktops
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no X display: the DISPLAY environment variable is not set (run under a desktop session or xvfb-run, or use --headless)";
        string cannotOpen = $"cannot open the X display \"{display}\"";
        try
        {
            // An X server that many clients reach at once drops a few of the new connections during set-up (Xvfb
            // under parallel test runs drops about one in a hundred): a refusal is tried again before it counts.
            for (int attempt = 0; ; attempt++)
            {
                if (!WindowSystemCall.TryRun(OpensAndCloses, AnswerLimit, out bool opened))
                    return $"{cannotOpen}: the X server did not answer within {WindowSystemCall.Seconds(AnswerLimit)} (is it busy or stopped?)";
                if (opened) return null;
                if (attempt >= RetryDelays.Length)
                    return $"{cannotOpen} (is the X server running and may this user use it?)";
                Thread.Sleep(RetryDelays[attempt]);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library (libX11.so.6) is missing: {e.Message}";
        }
    }

    static bool OpensAndCloses()
    {
        nint handle = XOpenDisplay(0);
        if (handle == 0) return false;
        XCloseDisplay(handle);
        return true;
    }

    /// <summary>
    /// How long one connection may take to be answered. XOpenDisplay has no time limit of its own and waits for ever
    /// on a server that accepted the connection and does not reply; a busy but working server answers in well under
    /// a second.
    /// </summary>
    static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);

    static readonly TimeSpan[] RetryDelays = [TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(400)];

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
