using System.Runtime.InteropServices;

namespace Game.Bench;

/// <summary>
/// Keeps one connection to the X server open while the child processes come and go: Xvfb resets when its last
/// client leaves, and the next window then fails to open.
/// </summary>
internal static partial class DisplayHold
{
    public static nint Open() => OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? TryOpen() : 0;

    public static void Close(nint handle)
    {
        if (handle != 0) XCloseDisplay(handle);
    }

    static nint TryOpen()
    {
        try { return XOpenDisplay(0); }
        catch (DllNotFoundException) { return 0; }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
