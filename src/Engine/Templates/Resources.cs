using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Loading from the resources folder of the running engine: templates (.json scene-object trees) and assets by
/// resource path ("Ui/LevelUi", "Textures/Blood"): relative, "/"-separated, without extension, never leaving
/// the folder. Each runtime has its own folder setting and cache (a <see cref="ResourceStore"/>); code that runs
/// without a runtime (tools) shares one store for the process.
/// </summary>
public static class Resources
{
    static readonly Lock gate = new();
    static ResourceStore? processStore;
    static string? defaultRoot;

    /// <summary>
    /// The folder used by stores whose Root was never set: the one set here, else "Resources" in the runtime's
    /// assets folder, else "Assets/Resources" next to the executable.
    /// </summary>
    public static string DefaultRoot
    {
        get => DefaultRootFor(null);
        set => defaultRoot = Path.GetFullPath(value);
    }

    internal static string DefaultRootFor(ApplicationInfo? application) =>
        defaultRoot ?? Path.Combine(application?.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "Assets"), "Resources");

    /// <summary>The store of the current runtime (the process store when none is current; on a worker reading a load ahead, the store it reads for).</summary>
    public static ResourceStore Store
    {
        get
        {
            if (ResourceStore.StoreReadingAheadOnThisThread is { } ahead) return ahead;
            if (Runtime.Current is { } runtime) return runtime.GetSystem<ResourceStore>();
            lock (gate) return processStore ??= new ResourceStore();
        }
    }

    /// <summary>
    /// The resources folder of the current runtime; setting it clears that runtime's cache. Set while no runtime is
    /// current (a host before it starts), it also becomes the DefaultRoot that runtimes created later start with.
    /// </summary>
    public static string Root
    {
        get => Store.Root;
        set
        {
            if (Runtime.Current is null) DefaultRoot = value;
            Store.Root = value;
        }
    }

    /// <summary>The asset or template at path; null with a logged error when missing, broken or refused.</summary>
    public static T? Load<T>(string path) where T : Core.Object => Store.Load(path, typeof(T)) as T;

    public static Core.Object? Load(string path, Type type) => Store.Load(path, type);

    /// <summary>Loads at the end of this frame (at once when no runtime is running).</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : Core.Object => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var store = Store;
        var request = store.Enqueue(path, type);
        if (Runtime.Current is null) store.CompletePending();
        return request;
    }

    /// <summary>The template or scene document at path; throws TemplateException when missing or broken (tools).</summary>
    public static TemplateDocument LoadTemplate(string path) => Store.LoadDocument(path);

    /// <summary>Forgets the current store's cache (tools that rewrite files).</summary>
    public static void UnloadAll() => Store.Clear();
}
