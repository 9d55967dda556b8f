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
        try
        {
            nint handle = XOpenDisplay(0);
            if (handle == 0)
                return $"cannot open the X display \"{display}\" (is the X server running and may this user use it?)";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library (libX11.so.6) is missing: {e.Message}";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
