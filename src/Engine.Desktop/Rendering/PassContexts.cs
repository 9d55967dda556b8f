using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>What a custom pass may do while the main camera draws into the scene target.</summary>
sealed class SceneTargetPassContext(CameraView view, SceneTarget target, RaylibRenderer renderer) : CameraPassContext
{
    public override Camera Camera => view.Source;
    public override int TargetWidth => target.Width;
    public override int TargetHeight => target.Height;

    public override void CopyColorTo(Engine.Rendering.RenderTexture destination)
    {
        // Finish (and resolve) what was drawn so far, copy it, then carry on drawing into the same target.
        target.End();
        renderer.Blit(target.Texture, target.Width, target.Height, destination);
        target.Begin();
    }

    public override void Clear(Engine.Rendering.RenderTexture destination, Engine.Core.Color color)
    {
        target.End();
        renderer.Fill(destination, color);
        target.Begin();
    }
}

/// <summary>What a custom pass may do while a camera draws into a render texture of its own.</summary>
sealed class TexturePassContext(CameraView view, RenderTexture2D target, RaylibRenderer renderer) : CameraPassContext
{
    public override Camera Camera => view.Source;
    public override int TargetWidth => target.Texture.Width;
    public override int TargetHeight => target.Texture.Height;

    public override void CopyColorTo(Engine.Rendering.RenderTexture destination)
    {
        Raylib.EndTextureMode();
        renderer.Blit(target.Texture, target.Texture.Width, target.Texture.Height, destination);
        Raylib.BeginTextureMode(target);
    }

    public override void Clear(Engine.Rendering.RenderTexture destination, Engine.Core.Color color)
    {
        Raylib.EndTextureMode();
        renderer.Fill(destination, color);
        Raylib.BeginTextureMode(target);
    }
}
