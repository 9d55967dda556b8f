namespace Engine.Rendering;

/// <summary>A render-settings asset: shadow-map size, anti-aliasing sample count and render scale.</summary>
public sealed class RenderPipelineSettings : Object
{
    int msaa = 1;

    public RenderPipelineSettings() => Name = "RenderPipelineSettings";

    /// <summary>Main-light shadow map side in pixels.</summary>
    public int ShadowMapResolution { get; set; } = 2048;

    /// <summary>1, 2, 4 or 8 samples; other values fall back to 1.</summary>
    public int MsaaSampleCount
    {
        get => msaa;
        set => msaa = value is 1 or 2 or 4 or 8 ? value : 1;
    }

    /// <summary>3D render-target size relative to the screen (the host applies it).</summary>
    public float RenderScale { get; set; } = 1f;
}

/// <summary>The render-settings asset in use by the current runtime.</summary>
public static class GraphicsSettings
{
    /// <summary>The active settings (a default asset until something selects another).</summary>
    public static RenderPipelineSettings Active
    {
        get => RenderSystem.Current.ActiveSettings;
        set => RenderSystem.Current.ActiveSettings = value ?? throw new ArgumentNullException(nameof(value));
    }
}
