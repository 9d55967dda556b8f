using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop.Demo;

/// <summary>
/// A custom camera pass for the demo: after the opaque scene it copies the camera image, shrunk by
/// <see cref="Downscale"/>, into a render texture published as the global shader texture
/// <see cref="GlobalTextureName"/>, for materials drawn later in the frame (glass, refraction).
/// </summary>
public sealed class ScreenCopyPass : Behaviour, ICameraPass
{
    public int Downscale = 8;
    public string GlobalTextureName = "_DemoScreenCopy";

    RenderTexture? copy;

    protected override void OnEnable() => GetComponent<Camera>()?.AddPass(this);

    protected override void OnDisable()
    {
        GetComponent<Camera>()?.RemovePass(this);
        copy?.Release();
        copy = null;
    }

    public void Execute(CameraPassContext context)
    {
        int scale = Math.Max(1, Downscale);
        int width = Math.Max(1, context.TargetWidth / scale), height = Math.Max(1, context.TargetHeight / scale);
        if (copy is null || copy.Width != width || copy.Height != height)
        {
            copy?.Release();
            copy = new RenderTexture(width, height) { Name = "DemoScreenCopy" };
            Shader.SetGlobalTexture(GlobalTextureName, copy);
        }
        context.CopyColorTo(copy);
    }
}
