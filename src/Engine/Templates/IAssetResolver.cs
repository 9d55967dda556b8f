namespace Engine.Templates;

/// <summary>What the template reader and writer need from the resources: loading by path and the path of an asset.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at a checked resource path as type (templates give their root or its component); null when missing.</summary>
    Core.Object? LoadAsset(string path, Type type);

    /// <summary>The cached, detached tree of the template at path, for nesting. Throws TemplateException when it is missing or broken.</summary>
    Core.GameObject LoadNestedTemplate(string path);

    /// <summary>The resource path an asset or template was loaded from; null for anything else.</summary>
    string? PathOf(Core.Object asset);

    /// <summary>A tree of its own, copied from the nested template at path (as <see cref="LoadNestedTemplate"/> gave it), to nest.</summary>
    internal Core.GameObject CopyNestedTemplate(string path, Core.GameObject template) => ObjectCloner.CloneTree(template);
}

/// <summary>A resolver with no resources: every path is missing. For reading and writing files on their own.</summary>
public sealed class NoAssets : IAssetResolver
{
    public static readonly NoAssets Instance = new();
    public Core.Object? LoadAsset(string path, Type type) => null;
    public Core.GameObject LoadNestedTemplate(string path) => throw new FileNotFoundException($"no resources to load template '{path}' from");
    public string? PathOf(Core.Object asset) => null;
}
