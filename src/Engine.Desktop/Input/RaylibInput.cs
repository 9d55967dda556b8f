using System.Numerics;
using Engine.Device;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>
/// Reads the mouse and keyboard into the engine's per-frame snapshot. The mouse is the single touch pointer; its
/// position is turned from raylib's top-left window pixels into pixels from the bottom-left of the game's screen,
/// which may be smaller or larger than the window (render scale) and letterboxed inside it.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Polls the devices; <paramref name="viewport"/> is where the game's screen lies in the window. When nothing
    /// changed since <paramref name="previous"/>, that snapshot is returned again, so a still frame allocates nothing.
    /// </summary>
    public static InputSnapshot Poll(in ScreenViewport viewport, InputSnapshot? previous = null)
    {
        var pointer = viewport.WindowToScreen(Raylib.GetMousePosition());
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (previous is not null && previous.PointerPosition == pointer && previous.PointerHeld == held && SameKeys(previous.KeysHeld))
            return previous;
        var keys = new HashSet<KeyCode>();
        foreach (var (engineKey, raylibKey) in KeyMap.Pairs)
            if (Raylib.IsKeyDown(raylibKey)) keys.Add(engineKey);
        return new InputSnapshot(pointer, held, keys);
    }

    /// <summary>Whether exactly these keys are down (two keys of one meaning count as a change: a rare extra snapshot).</summary>
    static bool SameKeys(IReadOnlySet<KeyCode> held)
    {
        int down = 0;
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            var (engineKey, raylibKey) = pairs[i];
            if (!Raylib.IsKeyDown(raylibKey)) continue;
            if (!held.Contains(engineKey)) return false;
            down++;
        }
        return down == held.Count;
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
    internal Rectangle WindowRect => new(OffsetX, OffsetY, ScreenWidth * Scale, ScreenHeight * Scale);
}
