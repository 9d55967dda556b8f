using Engine.Rendering;
using Raylib_cs;
using EngineRenderTexture = Engine.Rendering.RenderTexture;
using EngineTexture2D = Engine.Rendering.Texture2D;

namespace Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures and the targets behind engine render textures. Images go up bottom row first,
/// as the engine keeps them, so uv (0, 0) is the bottom-left on the GPU as in the engine, and render targets
/// and images are sampled alike.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class ImageEntry
    {
        public uint Id;
        public int Version = int.MinValue;
        public int Width, Height;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public int LastUsedFrame;
    }

    readonly Dictionary<EngineTexture2D, ImageEntry> images = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    int frame;

    /// <summary>The GPU texture id for any engine texture (0 when there is none to sample).</summary>
    public uint IdOf(Texture? texture) => texture switch
    {
        EngineTexture2D image => ImageId(image),
        EngineRenderTexture target => TargetOf(target) is { } rt ? rt.Texture.Id : 0,
        _ => 0,
    };

    uint ImageId(EngineTexture2D image)
    {
        if (image.IsDestroyed) return 0;
        if (!images.TryGetValue(image, out var entry)) images[image] = entry = new ImageEntry();
        entry.LastUsedFrame = frame;
        if (entry.Version != image.Version || entry.Id == 0) Upload(image, entry);
        if (entry.Filter != image.FilterMode || entry.Wrap != image.WrapMode) ApplySampling(image, entry);
        return entry.Id;
    }

    void Upload(EngineTexture2D image, ImageEntry entry)
    {
        entry.Version = image.Version;
        fixed (byte* pixels = image.Pixels)
        {
            if (entry.Id != 0 && entry.Width == image.Width && entry.Height == image.Height)
            {
                Rlgl.UpdateTexture(entry.Id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                return;
            }
            if (entry.Id != 0) Rlgl.UnloadTexture(entry.Id);
            entry.Id = Rlgl.LoadTexture(pixels, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        entry.Width = image.Width;
        entry.Height = image.Height;
        ApplySampling(image, entry);
    }

    static void ApplySampling(Texture image, ImageEntry entry)
    {
        entry.Filter = image.FilterMode;
        entry.Wrap = image.WrapMode;
        var texture = new Raylib_cs.Texture2D { Id = entry.Id, Width = entry.Width, Height = entry.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, image.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, image.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    /// <summary>The GPU target of an engine render texture, made on first use; null once released or empty.</summary>
    public RenderTexture2D? TargetOf(EngineRenderTexture texture)
    {
        if (texture.IsReleased || texture.IsDestroyed || texture.Width <= 0 || texture.Height <= 0)
        {
            Release(texture);
            return null;
        }
        if (!targets.TryGetValue(texture, out var target))
        {
            target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            targets[texture] = target;
        }
        return target;
    }

    void Release(EngineRenderTexture texture)
    {
        if (targets.Remove(texture, out var target)) Raylib.UnloadRenderTexture(target);
    }

    /// <summary>Frees images not used for a while and targets that were released or destroyed.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (image, entry) in images.ToArray())
        {
            if (frame - entry.LastUsedFrame < 300 && !image.IsDestroyed) continue;
            if (entry.Id != 0) Rlgl.UnloadTexture(entry.Id);
            images.Remove(image);
        }
        foreach (var texture in targets.Keys.ToArray())
            if (texture.IsReleased || texture.IsDestroyed) Release(texture);
    }

    public void Dispose()
    {
        foreach (var entry in images.Values) if (entry.Id != 0) Rlgl.UnloadTexture(entry.Id);
        foreach (var target in targets.Values) Raylib.UnloadRenderTexture(target);
        images.Clear();
        targets.Clear();
    }
}
