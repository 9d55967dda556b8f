using System.Numerics;
using Engine.Device;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>
/// Reads the mouse and keyboard into the engine's per-frame snapshot. The mouse is the single touch pointer; its
/// position is turned from raylib's top-left window pixels into pixels from the bottom-left of the game's screen,
/// which may be smaller or larger than the window (render scale) and letterboxed inside it.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Polls the devices; <paramref name="viewport"/> is where the game's screen lies in the window.</summary>
    public static InputSnapshot Poll(in ScreenViewport viewport)
    {
        var keys = new HashSet<KeyCode>();
        foreach (var (engineKey, raylibKey) in KeyMap.Pairs)
            if (Raylib.IsKeyDown(raylibKey)) keys.Add(engineKey);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        return new InputSnapshot(viewport.WindowToScreen(Raylib.GetMousePosition()), held, keys);
    }
}

/// <summary>
/// Where the game's screen (its render resolution) is shown inside the window: scaled uniformly to fit and
/// centred, with bars on the sides that do not match the aspect ratio.
/// </summary>
public readonly record struct ScreenViewport(int ScreenWidth, int ScreenHeight, float OffsetX, float OffsetY, float Scale)
{
    public static ScreenViewport Fit(int screenWidth, int screenHeight, int windowWidth, int windowHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        float scale = MathF.Min(windowWidth / (float)screenWidth, windowHeight / (float)screenHeight);
        if (!(scale > 0f)) scale = 1f;
        float offsetX = (windowWidth - screenWidth * scale) * 0.5f;
        float offsetY = (windowHeight - screenHeight * scale) * 0.5f;
        return new ScreenViewport(screenWidth, screenHeight, offsetX, offsetY, scale);
    }

    /// <summary>A window point (top-left origin) in screen pixels from the bottom-left.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale;
        float yFromTop = (window.Y - OffsetY) / Scale;
        return new Vector2(x, ScreenHeight - yFromTop);
    }

    /// <summary>The rectangle (top-left origin) that the screen's image covers in the window.</summary>
    public Rectangle WindowRect => new(OffsetX, OffsetY, ScreenWidth * Scale, ScreenHeight * Scale);
}
