using Engine.Desktop.Input;

namespace Engine.Desktop.Hosting;

/// <summary>What the host draws each frame once the engine has collected it.</summary>
public interface IDesktopRenderer : IDisposable
{
    /// <summary>Called once the window (and its GL context) exists.</summary>
    void Initialize();

    /// <summary>Draws the frame the engine collected last, between raylib's BeginDrawing and EndDrawing.</summary>
    void Draw(in ScreenViewport viewport, int windowWidth, int windowHeight);
}
