using Engine.Core;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>The picture the window shows in the title bar and the task switcher (a PNG, RGBA).</summary>
internal static class WindowIcon
{
    /// <summary>Sets the icon; a missing or unreadable file leaves the desktop's default and says so in the log.</summary>
    public static void Apply(string? path, LogHub log)
    {
        if (path is null) return;
        if (!File.Exists(path))
        {
            log.Write(LogType.Warning, $"no window icon at {path}");
            return;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                log.Write(LogType.Warning, $"the window icon {path} cannot be read");
                return;
            }
            // The window system takes 32-bit RGBA icons only.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
