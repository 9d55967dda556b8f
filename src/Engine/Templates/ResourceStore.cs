using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// The resources of one running engine: the folder, the cache of loaded assets and templates, and the pending
/// asynchronous loads (completed at the end of the frame they were asked in). Each asset and template is read
/// once; templates stay cached as detached trees that Instantiate copies. The nested templates a template names
/// are read ahead on worker threads while it is built (ResourceStore.Ahead.cs); what a load returns, throws and
/// logs is the same as when everything is read on the calling thread.
/// </summary>
public sealed partial class ResourceStore : RuntimeSystem, IAssetResolver
{
    // Loads on the callers' threads take their turn, as one load at a time (the loop check below relies on it);
    // the tables themselves are guarded by gate, which the threads reading ahead take too.
    readonly Lock callerGate = new();
    readonly object gate = new();
    readonly Dictionary<string, Core.Object> assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, TemplateDocument> templates = new(StringComparer.Ordinal);
    readonly Dictionary<Core.Object, string> pathsOfAssets = new(ReferenceEqualityComparer.Instance);
    // What the callers' threads are reading now, outermost first: templates by TemplateKey, assets by their cache
    // key. Its templates, in order, are the nesting that led to the innermost one (the loop check's chain).
    readonly List<string> loadingOnCallers = new();
    readonly List<(ResourceRequest Request, string Path, Type Type)> pending = new();
    string? root;
    bool attached;

    /// <summary>
    /// The folder resource paths are relative to. Until set: <see cref="Resources.DefaultRoot"/> when that was set,
    /// else the "Resources" folder in the runtime's assets folder (Application.AssetsPath).
    /// </summary>
    public string Root
    {
        get => root ?? Resources.DefaultRootFor(attached ? Runtime.Application : null);
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (gate)
            {
                root = Path.GetFullPath(value);
                Clear();
            }
        }
    }

    protected override void OnAttached() => attached = true;

    /// <summary>Forgets every cached asset and template; later loads read the files again.</summary>
    public void Clear()
    {
        lock (gate)
        {
            assets.Clear();
            templates.Clear();
            pathsOfAssets.Clear();
            ForgetKeptScenes();
            ForgetLoadsAhead();
        }
    }

    /// <summary>The asset at path as type, or null (with a logged error naming the file, object and field) when it is missing or broken.</summary>
    public Core.Object? Load(string path, Type type)
    {
        try
        {
            return LoadOrThrow(path, type) ?? LogMissing(path, type);
        }
        catch (TemplateException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"Resources.Load: {e.Message}");
            return null;
        }
    }

    Core.Object? LogMissing(string path, Type type)
    {
        Debug.LogError($"Resources.Load: no {type.Name} at '{path}' in {Root}");
        return null;
    }

    /// <summary>Like Load, but a broken or refused path throws (TemplateException / ArgumentException); missing gives null.</summary>
    public Core.Object? LoadOrThrow(string path, Type type)
    {
        if (ResourcePath.Problem(path) is { } problem) throw new ArgumentException(problem, nameof(path));
        if (CanBeTemplate(type) && (IsCachedTemplate(path) || TemplateFileExists(path)))
        {
            var templateRoot = LoadDocument(path).Root;
            return type.IsInstanceOfType(templateRoot) ? templateRoot : templateRoot.GetComponent(type)
                ?? throw new TemplateException(path + ".json", templateRoot.Name, null, $"the template's root has no {type.Name}");
        }
        foreach (var loader in ResourceLoaders.For(type))
        {
            var key = $"{path}{loader.Extension}|{loader.AssetType.FullName}";
            var file = () =>
            {
                var full = ResourcePath.ToFile(Root, path, loader.Extension);
                return File.Exists(full) ? new ResourceFile(full, path, loader.Extension) : null;
            };
            var asset = ReadingAhead ? LoadAssetAhead(key, path, loader, file) : LoadAsset(key, path, loader, file);
            if (asset is not null) return asset;
        }
        return null;
    }

    /// <summary>The asset of one loader on the caller's thread; null when its file is missing.</summary>
    Core.Object? LoadAsset(string key, string path, ResourceLoaders.Loader loader, Func<ResourceFile?> file)
    {
        lock (callerGate)
        {
            while (true)
            {
                AheadLoad? ahead;
                lock (gate)
                {
                    if (assets.TryGetValue(key, out var cached)) return cached;
                    ahead = AheadFor(key);
                    if (ahead is null) StartLoadingOnCaller(key);
                }
                if (ahead is null) break;
                if (TakeAhead(ahead, out var result)) return (Core.Object?)result;
            }
            Core.Object? asset = null;
            try
            {
                if (file() is not { } found) return null;
                asset = RunLoader(loader, found);
                return asset;
            }
            finally
            {
                lock (gate)
                {
                    EndLoadingOnCaller(key);
                    if (asset is not null) PublishAsset(key, path, asset);
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    // The callers' loads in progress (under the gate).
    void StartLoadingOnCaller(string key) => loadingOnCallers.Add(key);

    void EndLoadingOnCaller(string key) => loadingOnCallers.RemoveAt(loadingOnCallers.LastIndexOf(key));

    bool IsLoadingOnCallers(string key) => loadingOnCallers.Contains(key);

    List<string> TemplatesLoadingOnCallers() =>
        loadingOnCallers.Where(k => k.StartsWith(TemplateKeyPrefix, StringComparison.Ordinal)).Select(k => k[TemplateKeyPrefix.Length..]).ToList();

    void PublishAsset(string key, string path, Core.Object asset)
    {
        assets[key] = asset;
        pathsOfAssets.TryAdd(asset, path);
    }

    static Core.Object RunLoader(ResourceLoaders.Loader loader, ResourceFile file)
    {
        try
        {
            return loader.Load(file) ?? throw new TemplateException(file.RelativePath, null, null, $"the {loader.AssetType.Name} loader returned nothing");
        }
        catch (TemplateException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new TemplateException(file.RelativePath, null, null, $"cannot be loaded as {loader.AssetType.Name}: {e.Message}", e);
        }
    }

    internal static bool CanBeTemplate(Type type) => type.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(type);

    bool IsCachedTemplate(string path)
    {
        lock (gate) return templates.ContainsKey(path);
    }

    bool TemplateFileExists(string path) => File.Exists(ResourcePath.ToFile(Root, path, ".json"));

    /// <summary>The largest template read; the biggest shipped level is well under a megabyte.</summary>
    public const long MaxTemplateBytes = 64L * 1024 * 1024;

    /// <summary>The template or scene at path, read once and cached. Throws TemplateException when it is missing or broken.</summary>
    public TemplateDocument LoadDocument(string path)
    {
        var doc = LoadOnCaller(path, forScene: false).Document!;
        DropSpareCopy(path);
        return doc;
    }

    /// <summary>
    /// A template's cached document, or else its trees read (or built from the file as a scene load kept it): cached
    /// as the document, or, for a scene being opened, handed to the caller as its own roots (Document null).
    /// </summary>
    (TemplateDocument? Document, IReadOnlyList<GameObject>? SceneRoots) LoadOnCaller(string path, bool forScene)
    {
        if (ResourcePath.Problem(path) is { } problem) throw new TemplateException(path, null, null, problem);
        if (ReadingAhead) return (LoadDocumentAhead(path), null);
        if (ReadsAhead) TypeRegistry.BuildAhead();
        var file = path + ".json";
        lock (callerGate)
        {
            JsonNode? kept;
            while (true)
            {
                AheadLoad? ahead;
                lock (gate)
                {
                    if (templates.TryGetValue(path, out var cached)) return (cached, null);
                    if (IsLoadingOnCallers(TemplateKey(path)))
                        throw new TemplateException(file, null, "template", $"nested templates form a loop: {string.Join(" → ", TemplatesLoadingOnCallers())} → {path}");
                    ahead = AheadFor(TemplateKey(path));
                    if (ahead is null) StartLoadingOnCaller(TemplateKey(path));
                    kept = KeptScene(path);
                }
                if (ahead is null) break;
                if (TakeAhead(ahead, out var result)) return ((TemplateDocument)result!, null);
            }
            TemplateDocument? doc = null;
            JsonNode? parsed = kept;
            bool handOut = false;
            try
            {
                List<string> chain;
                lock (gate) chain = TemplatesLoadingOnCallers();
                parsed ??= ParseTemplate(path, chain);
                doc = BuildTemplate(parsed, path, chain);
                handOut = forScene;
                if (handOut)
                {
                    HandOut(doc.Roots, path);
                    return (null, doc.Roots);
                }
                MarkAsTemplate(doc, path);
                return (doc, null);
            }
            finally
            {
                lock (gate)
                {
                    EndLoadingOnCaller(TemplateKey(path));
                    if (doc is not null && handOut) KeepScene(path, parsed!);
                    else if (doc is not null)
                    {
                        templates[path] = doc;
                        ForgetKeptScene(path);
                    }
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>
    /// Reads, parses and builds the template at path, its roots marked as the template's; chain is the nesting that
    /// led here, path last.
    /// </summary>
    TemplateDocument ReadTemplate(string path, IReadOnlyList<string> chain)
    {
        var doc = BuildTemplate(ParseTemplate(path, chain), path, chain);
        MarkAsTemplate(doc, path);
        return doc;
    }

    /// <summary>Marks a built document's roots as the template at path's own trees (not copies of it).</summary>
    static void MarkAsTemplate(TemplateDocument doc, string path)
    {
        foreach (var r in doc.Roots) TemplateOrigins.MarkSource(r, path);
    }

    /// <summary>Reads and parses the template file at path; chain is the nesting that led here, path last.</summary>
    JsonNode ParseTemplate(string path, IReadOnlyList<string> chain)
    {
        var file = path + ".json";
        string full;
        try { full = ResourcePath.ToFile(Root, path, ".json"); }
        catch (ArgumentException e) { throw new TemplateException(file, null, null, e.Message, e); }
        string json;
        try { json = Storage.RegularFile.ReadAllText(full, MaxTemplateBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TemplateException(file, null, null, e is FileNotFoundException or DirectoryNotFoundException ? "no such template" : e.Message, e);
        }
        return TemplateReader.Parse(json, file);
    }

    /// <summary>
    /// Builds a parsed template file. The nested templates it names start reading ahead first, and are built while
    /// this one is.
    /// </summary>
    TemplateDocument BuildTemplate(JsonNode parsed, string path, IReadOnlyList<string> chain)
    {
        StartReadingAhead(TemplateReader.NestedTemplatePaths(parsed), chain);
        // The assets of the template the caller builds itself are read beside it. Templates read ahead read theirs
        // in turn: read side by side with the other workers' first reads of the same kinds (materials, meshes), they
        // wait on each other in the runtime's first-use work and end later than one after another.
        if (!ReadingAhead) StartAssetsAhead(AssetReferences.In(parsed));
        return TemplateReader.Read(parsed, path + ".json", this);
    }

    Core.Object? IAssetResolver.LoadAsset(string path, Type type) => LoadOrThrow(path, type);

    GameObject IAssetResolver.LoadNestedTemplate(string path) => LoadOnCaller(path, forScene: false).Document!.Root;

    /// <summary>The resource path an asset or template root was loaded from, for writing references back.</summary>
    public string? PathOf(Core.Object asset)
    {
        if (asset is GameObject go && TemplateOrigins.SourcePathOf(go) is { } templatePath) return templatePath;
        lock (gate) return pathsOfAssets.TryGetValue(asset, out var path) ? path : null;
    }

    internal ResourceRequest Enqueue(string path, Type type)
    {
        var request = new ResourceRequest(path);
        lock (gate) pending.Add((request, path, type));
        return request;
    }

    /// <summary>Completes the loads asked for during this frame.</summary>
    public override void AfterLateUpdate() => CompletePending();

    internal void CompletePending()
    {
        (ResourceRequest Request, string Path, Type Type)[] due;
        lock (gate)
        {
            due = pending.ToArray();
            pending.Clear();
        }
        foreach (var (request, path, type) in due) request.Complete(Load(path, type));
    }
}
