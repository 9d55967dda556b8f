using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The off-screen image the main camera draws its 3D scene into, at the screen's resolution (the window's size
/// times the render scale); it is then scaled to the window. With anti-aliasing on, the scene is drawn into a
/// multisampled buffer and resolved into this image whenever someone reads it.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    RenderTexture2D target;
    readonly MultisampleBuffer msaa = new();
    bool drawingIntoMsaa;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples => msaa.IsReady ? msaa.Samples : 1;
    public Texture2D Texture => target.Texture;

    /// <summary>Makes sure the target matches the size and sample count; returns the sample count in effect.</summary>
    public int Ensure(int width, int height, int samples)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (target.Id == 0 || Width != width || Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            Width = width;
            Height = height;
        }
        msaa.Ensure(width, height, samples);
        return Samples;
    }

    /// <summary>Binds the buffer the scene is drawn into and sets the viewport (does not clear).</summary>
    public void Begin()
    {
        drawingIntoMsaa = msaa.IsReady;
        Raylib.BeginTextureMode(target);
        if (drawingIntoMsaa) msaa.Bind();
    }

    /// <summary>Finishes drawing; the resolved image is in <see cref="Texture"/> afterwards.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (drawingIntoMsaa) msaa.ResolveInto(target.Id);
        Raylib.EndTextureMode();
        drawingIntoMsaa = false;
    }

    public void Dispose()
    {
        msaa.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
