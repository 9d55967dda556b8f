using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>Whether the window is minimised and whether it has the keyboard focus, as seen at one frame.</summary>
internal readonly record struct WindowActivity(bool Minimised, bool Focused)
{
    /// <summary>The window's state as raylib saw it at the last poll of events.</summary>
    public static WindowActivity FromWindow() => new(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
}
