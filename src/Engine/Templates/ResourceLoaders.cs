namespace Engine.Templates;

/// <summary>
/// Asset loaders by file extension, registered by the module that owns the asset type (textures, fonts, sounds).
/// Templates (.json scene-object trees) are built in; .txt, .json and .bytes load as TextAsset.
/// A later registration for the same extension and type replaces the earlier one.
/// </summary>
public static class ResourceLoaders
{
    internal sealed record Loader(string Extension, Type AssetType, Func<ResourceFile, Core.Object> Load);

    static readonly Lock gate = new();
    static List<Loader> registered = [];

    // Consulted after the registered loaders, so a module's type wins when both fit (a load of plain Object).
    static readonly Loader[] builtIn =
    [
        new(".txt", typeof(TextAsset), f => new TextAsset(f.ReadAllBytes()) { Name = f.Name }),
        new(".bytes", typeof(TextAsset), f => new TextAsset(f.ReadAllBytes()) { Name = f.Name }),
        new(".json", typeof(TextAsset), f => new TextAsset(f.ReadAllBytes()) { Name = f.Name }),
    ];

    /// <param name="extension">With or without the dot: ".png" or "png".</param>
    public static void Register<T>(string extension, Func<ResourceFile, T> load) where T : Core.Object
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        ArgumentNullException.ThrowIfNull(load);
        var ext = Normalize(extension);
        if (ext == ".json" && typeof(Core.GameObject).IsAssignableFrom(typeof(T)))
            throw new ArgumentException(".json scene-object templates are built in");
        lock (gate)
        {
            var next = registered.Where(l => !(l.Extension == ext && l.AssetType == typeof(T))).ToList();
            next.Add(new Loader(ext, typeof(T), f => load(f)));
            registered = next;
        }
    }

    /// <summary>Whether a loader for this extension and a type that fits wanted is registered.</summary>
    public static bool IsRegistered(string extension, Type wanted) => For(wanted).Any(l => l.Extension == Normalize(extension));

    /// <summary>The loaders whose assets can be returned as wanted, in lookup order.</summary>
    internal static IReadOnlyList<Loader> For(Type wanted)
    {
        List<Loader> snapshot;
        lock (gate) snapshot = registered;
        return snapshot.Concat(builtIn).Where(l => wanted.IsAssignableFrom(l.AssetType)).ToList();
    }

    static string Normalize(string extension) => (extension.StartsWith('.') ? extension : "." + extension).ToLowerInvariant();
}
