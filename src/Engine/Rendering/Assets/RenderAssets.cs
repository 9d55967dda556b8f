using Engine.Templates;

namespace Engine.Rendering.Assets;

/// <summary>Hooks ".mesh", ".mat" and ".renderpipeline" files into the resource loader. Idempotent; hosts call it at start.</summary>
public static class RenderAssets
{
    static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        ResourceLoaders.Register(".mesh", file => MeshFile.Read(file.ReadAllBytes(), file.RelativePath));
        ResourceLoaders.Register(".mat", file => MaterialFile.Read(file.ReadAllText(), file.RelativePath));
        ResourceLoaders.Register(RenderPipelineSettingsFile.Extension, file => RenderPipelineSettingsFile.Read(file.ReadAllText(), file.RelativePath));
    }
}
