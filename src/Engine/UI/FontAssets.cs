namespace Engine.UI;

/// <summary>Hooks font files into the resource loader: ".otf" and ".ttf" load as <see cref="Font"/>. Idempotent.</summary>
public static class FontAssets
{
    static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        foreach (var extension in new[] { ".otf", ".ttf" })
            Templates.ResourceLoaders.Register(extension, file =>
            {
                var bytes = file.ReadAllBytes();
                return new Font(OpenTypeMetrics.Read(bytes), bytes, file.Name) { SourcePath = file.FullPath };
            });
    }
}
