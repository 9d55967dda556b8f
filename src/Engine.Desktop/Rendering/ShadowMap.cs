using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A square depth-only target the sun's view of the shadow casters is drawn into. Its size follows the active
/// render settings; a size the GPU cannot make leaves shadows off rather than failing the frame.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    uint framebuffer;
    uint depthTexture;

    public int Resolution { get; private set; }
    public bool IsReady => framebuffer != 0;
    public uint DepthTextureId => depthTexture;

    /// <summary>The light's view-projection of the last pass (world → shadow-map clip space).</summary>
    public Matrix4x4 ViewProjection { get; set; } = Matrix4x4.Identity;

    /// <summary>Makes sure a target of the given size exists; false when it cannot be made.</summary>
    public bool EnsureSize(int resolution)
    {
        resolution = Math.Clamp(resolution, 16, 8192);
        if (IsReady && Resolution == resolution) return true;
        Dispose();
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        Rlgl.EnableFramebuffer(framebuffer);
        depthTexture = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Dispose();
            return false;
        }
        Resolution = resolution;
        return true;
    }

    /// <summary>Binds the target and clears its depth; the caller draws the casters, then calls <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        depthTexture = framebuffer = 0;
        Resolution = 0;
    }
}
