namespace Engine.Rendering;

/// <summary>
/// Hooks image files into the resource loader: ".png" loads as <see cref="Texture2D"/>, or as a
/// <see cref="Sprite"/> over the whole image when a sprite is asked for; also the mesh, material and
/// render-settings files of <see cref="Assets.RenderAssets"/>. Idempotent; the render system calls it.
/// </summary>
public static class RenderingAssets
{
    static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Assets.RenderAssets.Register();
        Templates.ResourceLoaders.Register(".png", file => Texture2D.FromPng(file.ReadAllBytes(), file.Name));
        Templates.ResourceLoaders.Register(".png", file => Sprite.FromTexture(Texture2D.FromPng(file.ReadAllBytes(), file.Name)));
    }
}
