using Engine.Rendering;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Keeps the engine's Screen in step with the host: the window's size times the render scale, unless the game
/// asked for a resolution of its own or a replay fixes the one it was recorded at.
/// </summary>
public sealed class ScreenSync
{
    readonly RenderSystem rendering;
    (int Width, int Height)? requested;

    public ScreenSync(RenderSystem rendering, (int Width, int Height)? fixedResolution = null)
    {
        this.rendering = rendering;
        requested = fixedResolution;
        Fixed = fixedResolution is not null;
        rendering.Screen.ResolutionRequested += (w, h, _) =>
        {
            if (!Fixed) requested = (w, h);
        };
    }

    /// <summary>A replay's resolution wins over the game's own requests.</summary>
    public bool Fixed { get; }

    public (int Width, int Height) Resolution(int windowWidth, int windowHeight)
    {
        if (requested is { } r) return r;
        float scale = rendering.ActiveSettings.RenderScale;
        if (!float.IsFinite(scale) || scale <= 0f) scale = 1f;
        scale = Math.Clamp(scale, 0.1f, 2f);
        return (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));
    }

    public void Apply(int width, int height) => rendering.Screen.SetSize(width, height);
}
