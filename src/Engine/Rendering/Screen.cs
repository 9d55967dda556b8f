namespace Engine.Rendering;

/// <summary>
/// The screen of one runtime: the size of the 3D render target in pixels (the host sets it from the window and
/// the render scale, or the game asks for one with SetResolution) and the density. The pointer, the UI and
/// camera rays all use these pixels, from the bottom-left corner. The display is what the game is shown on (the
/// window, on the desktop): its size is the "physical" screen a render resolution is derived from.
/// </summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    public float Dpi { get; set; } = 96f;
    public bool FullScreen { get; private set; }
    public int DisplayWidth { get; private set; } = 1080;
    public int DisplayHeight { get; private set; } = 1920;

    /// <summary>Raised when the game asks for a resolution; the host resizes its render target.</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    /// <summary>The host reports the actual size (window or render target).</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>The host reports the size of what the game is shown on (the window); it may change at any frame.</summary>
    public void SetDisplaySize(int width, int height)
    {
        DisplayWidth = Math.Max(1, width);
        DisplayHeight = Math.Max(1, height);
    }

    /// <summary>The game asks for a render resolution; the size reads back at once.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        SetSize(width, height);
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke(Width, Height, fullScreen);
    }
}

/// <summary>The current runtime's screen.</summary>
public static class Screen
{
    static ScreenState State => RenderSystem.Current.Screen;

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static float Dpi => State.Dpi;
    public static bool FullScreen => State.FullScreen;
    /// <summary>The size of what the game is shown on (the window), whatever resolution it renders at.</summary>
    public static int DisplayWidth => State.DisplayWidth;
    public static int DisplayHeight => State.DisplayHeight;
    public static void SetResolution(int width, int height, bool fullScreen) => State.SetResolution(width, height, fullScreen);
}

/// <summary>Textures and values every shader can see by name ("_ScreenTexture").</summary>
public static class Shader
{
    public static void SetGlobalTexture(string name, Texture? texture) => RenderSystem.Current.GlobalTextures[name] = texture;
    public static Texture? GetGlobalTexture(string name) => RenderSystem.Current.GlobalTextures.GetValueOrDefault(name);
    public static void SetGlobalFloat(string name, float value) => RenderSystem.Current.GlobalFloats[name] = value;
    public static float GetGlobalFloat(string name) => RenderSystem.Current.GlobalFloats.GetValueOrDefault(name);
}
