using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Keeps the engine's Screen in step with the host: the window's size times the render scale, unless the game
/// asked for a resolution of its own. (A replay's frames carry the size they were recorded at, which the host
/// uses instead.)
/// </summary>
public sealed class ScreenSync
{
    readonly RenderSystem rendering;
    (int Width, int Height)? requested;

    public ScreenSync(RenderSystem rendering)
    {
        this.rendering = rendering;
        rendering.Screen.ResolutionRequested += (w, h, _) => requested = (w, h);
    }

    public (int Width, int Height) Resolution(int windowWidth, int windowHeight)
    {
        if (requested is { } r) return r;
        float scale = rendering.ActiveSettings.RenderScale;
        if (!float.IsFinite(scale) || scale <= 0f) scale = 1f;
        scale = Math.Clamp(scale, 0.1f, 2f);
        return (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));
    }

    public void Apply(int width, int height) => rendering.Screen.SetSize(width, height);

    /// <summary>The window's size is the display's: a game that derives its render size from it follows a resize.</summary>
    public void ApplyDisplay(int width, int height) => rendering.Screen.SetDisplaySize(width, height);
}
