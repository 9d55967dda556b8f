using Engine.Core;
using Engine.Rendering;

/// <summary>
/// Installs <see cref="CameraImageCapturePass"/> on the camera of its object: each frame the camera image is
/// copied at one eighth of its size into "_ScreenTexture". The texture is reused while the camera's size stays
/// the same and released when it is replaced, so none pile up.
/// </summary>
public class MyRenderPassFeature : Behaviour, ICameraPass
{
    CameraImageCapturePass? pass;
    RenderTexture? screenTexture;
    Camera? installedOn;

    public RenderTexture? ScreenTexture => screenTexture;

    /// <summary>One eighth of the target in each direction, in integer division.</summary>
    public static (int width, int height) CaptureSize(int targetWidth, int targetHeight) => (targetWidth / 8, targetHeight / 8);

    protected override void OnEnable()
    {
        installedOn = GetComponent<Camera>();
        installedOn?.AddPass(this);
    }

    protected override void OnDisable()
    {
        installedOn?.RemovePass(this);
        installedOn = null;
        screenTexture?.Release();
        screenTexture = null;
    }

    /// <summary>Once per camera per frame: provide the texture, set the pass up and run it.</summary>
    public void Execute(CameraPassContext context)
    {
        var (width, height) = CaptureSize(context.TargetWidth, context.TargetHeight);
        if (screenTexture == null || screenTexture.IsReleased || screenTexture.Width != width || screenTexture.Height != height)
        {
            screenTexture?.Release();
            screenTexture = new RenderTexture(width, height, 0) { Name = CameraImageCapturePass.GlobalTextureName };
        }
        pass ??= new CameraImageCapturePass();
        pass.source = context;
        pass.screenTexture = screenTexture;
        pass.Configure();
        pass.Execute();
    }
}
