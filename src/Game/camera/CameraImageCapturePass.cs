using Engine.Rendering;

/// <summary>Copies the camera's colour image into a small texture and publishes it to all shaders as "_ScreenTexture".</summary>
public class CameraImageCapturePass
{
    public const string GlobalTextureName = "_ScreenTexture";

    public CameraPassContext? source;
    public RenderTexture? screenTexture;

    public void Set(CameraPassContext source, RenderTexture screenTexture)
    {
        this.source = source;
        this.screenTexture = screenTexture;
    }

    /// <summary>The pass's own target, cleared completely to transparent black before the copy.</summary>
    public void Configure()
    {
        if (source == null || screenTexture == null) return;
        source.Clear(screenTexture, new Engine.Core.Color(0f, 0f, 0f, 0f));
    }

    public void Execute()
    {
        if (source == null || screenTexture == null) return;
        source.CopyColorTo(screenTexture);
        Shader.SetGlobalTexture(GlobalTextureName, screenTexture);
    }
}
