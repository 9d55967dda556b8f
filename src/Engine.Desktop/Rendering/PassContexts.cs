using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The pass operations both camera targets share. Leaving the camera's target and coming back is what costs on a
/// software renderer, so a clear is held until the pass's next operation: a copy into the same texture then clears
/// it in the same visit, and a clear left alone is done when the pass ends.
/// </summary>
abstract class HostPassContext(CameraView view, RaylibRenderer renderer) : CameraPassContext
{
    Engine.Rendering.RenderTexture? clearTarget;
    Engine.Core.Color clearColor;

    public override Camera Camera => view.Source;

    /// <summary>Points a context kept from frame to frame at this frame's view of its camera.</summary>
    internal void Reuse(CameraView frameView) => view = frameView;

    protected abstract Raylib_cs.Texture2D SourceTexture { get; }
    protected abstract void Suspend();
    protected abstract void Resume();

    public override void CopyColorTo(Engine.Rendering.RenderTexture destination)
    {
        Engine.Core.Color? clearFirst = null;
        if (ReferenceEquals(clearTarget, destination)) { clearFirst = clearColor; clearTarget = null; }
        else FlushPendingClear();
        // Finish (and resolve) what was drawn so far, copy it, then carry on drawing into the same target.
        Suspend();
        renderer.Blit(SourceTexture, TargetWidth, TargetHeight, destination, clearFirst);
        Resume();
    }

    public override void Clear(Engine.Rendering.RenderTexture destination, Engine.Core.Color color)
    {
        if (clearTarget is not null && !ReferenceEquals(clearTarget, destination)) FlushPendingClear();
        clearTarget = destination;
        clearColor = color;
    }

    /// <summary>Carries out a clear no copy followed; called after each pass.</summary>
    internal void FlushPendingClear()
    {
        if (clearTarget is not { } target) return;
        clearTarget = null;
        Suspend();
        renderer.Fill(target, clearColor);
        Resume();
    }
}

/// <summary>What a custom pass may do while the main camera draws into the scene target.</summary>
sealed class SceneTargetPassContext(CameraView view, SceneTarget target, RaylibRenderer renderer) : HostPassContext(view, renderer)
{
    public override int TargetWidth => target.Width;
    public override int TargetHeight => target.Height;
    protected override Raylib_cs.Texture2D SourceTexture => target.Texture;
    protected override void Suspend() => target.End();
    protected override void Resume() => target.Begin();
}

/// <summary>What a custom pass may do while a camera draws into a render texture of its own.</summary>
sealed class TexturePassContext(CameraView view, RenderTexture2D target, RaylibRenderer renderer) : HostPassContext(view, renderer)
{
    public override int TargetWidth => target.Texture.Width;
    public override int TargetHeight => target.Texture.Height;
    protected override Raylib_cs.Texture2D SourceTexture => target.Texture;
    protected override void Suspend() => Raylib.EndTextureMode();
    protected override void Resume() => Raylib.BeginTextureMode(target);
}
