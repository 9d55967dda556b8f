using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Reading ahead: once a template is parsed, the nested templates it names are read and built on worker threads
/// (and what they need: their own nested templates, meshes, materials, textures) while the caller builds the
/// template itself, so the levels of a scene are read side by side instead of one after another. The caller takes
/// each one where it needs it, and only then are its log entries written and its result put in the cache, so what
/// a load returns, throws and logs, and in which order, is the same as without reading ahead. A load ahead that
/// fails, meets a loop, or needs what the caller is reading itself gives up, and the caller reads it on its own
/// thread as before: errors always come from the caller's own load.
/// </summary>
public sealed partial class ResourceStore
{
    internal const string TemplateKeyPrefix = "template|";

    // A request to read an asset ahead: never taken itself; the loads it makes, by the assets' own keys, are. It
    // leaves the table once it has run: what it read is then in the table under those keys, or in the cache.
    const string AssetRequestKeyPrefix = "request|";

    readonly Dictionary<string, AheadLoad> ahead = new(StringComparer.Ordinal);
    // Copies of templates read ahead, made on the worker beside them, not yet taken by a template nesting them.
    readonly Dictionary<string, (GameObject Source, GameObject Copy)> spareCopies = new(StringComparer.Ordinal);
    int generation;

    // The load this thread is running ahead for a store, if any.
    [ThreadStatic] static ResourceStore? storeAhead;
    [ThreadStatic] static AheadLoad? loadAhead;

    /// <summary>Whether nested templates and the assets templates name are read ahead on worker threads (on by default; results are the same either way).</summary>
    public bool ReadsAhead { get; set; } = Environment.ProcessorCount > 1;

    /// <summary>The store whose load this worker thread runs ahead: Resources.Load there means this store.</summary>
    internal static ResourceStore? StoreReadingAheadOnThisThread => loadAhead is null ? null : storeAhead;

    /// <summary>How many loads ahead the store still holds: those started and not yet taken (tests).</summary>
    internal int LoadsAheadHeld
    {
        get { lock (gate) return ahead.Count; }
    }

    bool ReadingAhead => loadAhead is not null && ReferenceEquals(storeAhead, this);

    static string TemplateKey(string path) => TemplateKeyPrefix + path;

    AheadLoad? AheadFor(string key) => ahead.TryGetValue(key, out var load) && load.Generation == generation ? load : null;

    void ForgetLoadsAhead()
    {
        generation++;
        ahead.Clear();
        spareCopies.Clear();
    }

    /// <summary>
    /// A template read ahead, and a copy of its root made on the same worker: whatever nests the template copies it
    /// (the scene takes a copy of every level), and the copy made here spares the nesting thread that work.
    /// </summary>
    TemplateDocument ReadTemplateAhead(AheadLoad load)
    {
        var doc = ReadTemplate(load.Path, load.Chain);
        if (doc.Roots.Count == 1) load.SpareCopy = ObjectCloner.CloneTree(doc.Root);
        return doc;
    }

    /// <summary>A template read ahead comes with a copy made beside it on the worker; any other is copied here.</summary>
    GameObject IAssetResolver.CopyNestedTemplate(string path, GameObject template) =>
        TakeSpareCopy(path, template) ?? ObjectCloner.CloneTree(template);

    /// <summary>The copy of template (the root of the template at path) made when it was read ahead, once; else null.</summary>
    GameObject? TakeSpareCopy(string path, GameObject template)
    {
        lock (gate)
        {
            if (spareCopies.Remove(path, out var kept)) return ReferenceEquals(kept.Source, template) ? kept.Copy : null;
            if (AheadFor(TemplateKey(path)) is { IsFinished: true, IsAbandoned: false, Result: TemplateDocument doc, SpareCopy: { } copy } load
                && ReferenceEquals(doc.Roots[0], template))
            {
                load.SpareCopy = null;
                return copy;
            }
            return null;
        }
    }

    /// <summary>
    /// Forgets the copy made beside a template read ahead once the template is handed out by name: whoever asked
    /// for it that way takes the template itself, and a copy kept for a nesting that may never come would stay
    /// for as long as the cache (a nesting later copies on its own thread, as it does for any cached template).
    /// </summary>
    void DropSpareCopy(string path)
    {
        lock (gate) spareCopies.Remove(path);
    }

    /// <summary>How many copies made beside templates read ahead are kept, not yet taken by a nesting (tests).</summary>
    internal int SpareCopiesHeld
    {
        get { lock (gate) return spareCopies.Count; }
    }

    /// <summary>Queues the nested templates of a template being read (chain: the nesting to it, itself last).</summary>
    void StartReadingAhead(List<string> paths, IReadOnlyList<string> chain)
    {
        if (!ReadsAhead || paths.Count == 0) return;
        var runtime = Runtime.Current;
        var started = new List<AheadLoad>();
        lock (gate)
        {
            foreach (var path in paths)
            {
                if (ResourcePath.Problem(path) is not null || templates.ContainsKey(path) || chain.Contains(path)) continue;
                var key = TemplateKey(path);
                if (AheadFor(key) is not null || IsLoadingOnCallers(key)) continue;
                var load = new AheadLoad(this, key, path, [.. chain, path], generation, runtime, static l => l.Store.ReadTemplateAhead(l));
                ahead[key] = load;
                started.Add(load);
            }
        }
        if (started.Count == 0) return;
        // A thread of its own each: a template read ahead waits for the templates it nests (all levels for the
        // one ragdoll they share), and waiting pool threads would hold up the pool's other work. Starting a thread
        // costs up to a millisecond: a pool thread starts all but the first. The caller starts a thread for the
        // first, which it needs first; a worker runs it itself, and then the others not yet started, as its own
        // build needs them and so may the templates read beside it.
        if (started.Count > 1)
            ThreadPool.UnsafeQueueUserWorkItem(static rest => { foreach (var load in rest) StartThread(load); }, started.GetRange(1, started.Count - 1), preferLocal: false);
        if (!ReadingAhead)
        {
            StartThread(started[0]);
            return;
        }
        foreach (var load in started) RunIfQueued(load, loadAhead);
    }

    /// <summary>
    /// Queues the assets a template being read names (meshes, materials, pictures) on the thread pool. Each such
    /// request runs the load the build will ask for, so the assets it reads are there, ahead, when the build does.
    /// </summary>
    void StartAssetsAhead(List<(string Path, Type Type)> requests)
    {
        if (!ReadsAhead || requests.Count == 0) return;
        var runtime = Runtime.Current;
        var started = new List<AheadLoad>();
        lock (gate)
        {
            foreach (var (path, type) in requests)
            {
                var key = AssetRequestKeyPrefix + type.FullName + "|" + path;
                if (ResourcePath.Problem(path) is not null || AheadFor(key) is not null) continue;
                started.Add(Add(new AheadLoad(this, key, path, [], generation, runtime, l => l.Store.LoadOrThrow(l.Path, type))));
            }
        }
        foreach (var load in started)
            ThreadPool.UnsafeQueueUserWorkItem(static l => l.Store.RunQueued(l), load, preferLocal: false);
    }

    static void StartThread(AheadLoad load)
    {
        try
        {
            new Thread(static l => ((AheadLoad)l!).Store.RunQueued((AheadLoad)l!)) { IsBackground = true, Name = "Read ahead: " + load.Path }.Start(load);
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStartException)
        {
            // No thread to be had: the load stays queued, and whoever needs it runs it on their own thread.
        }
    }

    /// <summary>Runs load here unless it has started elsewhere; waiter (the load this thread runs) waits for it meanwhile.</summary>
    void RunIfQueued(AheadLoad load, AheadLoad? waiter)
    {
        lock (gate)
        {
            if (!load.IsQueued) return;
            load.MarkRunning();
            if (waiter is not null) waiter.WaitingFor = load;
        }
        Run(load);
        if (waiter is null) return;
        lock (gate) waiter.WaitingFor = null;
    }

    // Unless someone who needed it sooner runs it already.
    void RunQueued(AheadLoad load) => RunIfQueued(load, null);

    /// <summary>Runs a load ahead on this thread: its logs kept, its faults turned into giving up.</summary>
    void Run(AheadLoad load)
    {
        var (outerStore, outerLoad, outerCapture, outerRuntime) = (storeAhead, loadAhead, Debug.Capture, Runtime.Current);
        var runtime = load.Runtime;
        if (runtime is not null && !ReferenceEquals(outerRuntime, runtime)) runtime.MakeCurrent();
        storeAhead = this;
        loadAhead = load;
        Debug.Capture = load;
        object? result = null;
        bool read = false;
        try
        {
            result = load.Run();
            read = true;
        }
        catch (Exception)
        {
            // Given up, whatever the fault: the caller that needs it reads it itself and meets the same fault there.
        }
        finally
        {
            (storeAhead, loadAhead, Debug.Capture) = (outerStore, outerLoad, outerCapture);
            if (runtime is not null && !ReferenceEquals(outerRuntime, runtime))
            {
                if (outerRuntime is null) runtime.ReleaseCurrent();
                else outerRuntime.MakeCurrent();
            }
            lock (gate)
            {
                if (read) load.Finish(result);
                else load.Abandon();
                if (load.Key.StartsWith(AssetRequestKeyPrefix, StringComparison.Ordinal)) Forget(load);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>A nested template asked for while reading ahead.</summary>
    TemplateDocument LoadDocumentAhead(string path)
    {
        var key = TemplateKey(path);
        var self = loadAhead!;
        AheadLoad other;
        lock (gate)
        {
            if (templates.TryGetValue(path, out var cached)) return cached;
            // A loop, or a template the caller is reading itself: its own load says what happens.
            if (self.Chain.Contains(path) || IsLoadingOnCallers(key)) throw GiveUp(self);
            other = AheadFor(key) ?? Add(new AheadLoad(this, key, path, [.. self.Chain, path], generation, Runtime.Current, static l => l.Store.ReadTemplateAhead(l)));
            self.MarkTaken(other);
        }
        return (TemplateDocument)Await(self, other)!;
    }

    /// <summary>An asset of one loader asked for while reading ahead; null when its file is missing.</summary>
    Core.Object? LoadAssetAhead(string key, string path, ResourceLoaders.Loader loader, Func<ResourceFile?> file)
    {
        var self = loadAhead!;
        AheadLoad other;
        lock (gate)
        {
            while (true)
            {
                if (assets.TryGetValue(key, out var cached)) return cached;
                if (!IsLoadingOnCallers(key)) break;
                // The caller is reading this asset right now: it is in the cache once it is done.
                if (self.IsAbandoned) throw GiveUp(self);
                Monitor.Wait(gate);
            }
            other = AheadFor(key) ?? Add(new AheadLoad(this, key, path, self.Chain, generation, Runtime.Current, _ => file() is { } found ? RunLoader(loader, found) : null));
            self.MarkTaken(other);
        }
        return (Core.Object?)Await(self, other);
    }

    /// <summary>Takes load out of the table (under the gate), unless a later load of the same key replaced it.</summary>
    void Forget(AheadLoad load)
    {
        if (ahead.TryGetValue(load.Key, out var current) && ReferenceEquals(current, load)) ahead.Remove(load.Key);
    }

    AheadLoad Add(AheadLoad load)
    {
        ahead[load.Key] = load;
        return load;
    }

    /// <summary>The result of other for self: run here when nobody has started it, else waited for.</summary>
    object? Await(AheadLoad self, AheadLoad other)
    {
        bool runHere;
        lock (gate)
        {
            runHere = other.IsQueued;
            if (runHere) other.MarkRunning();
            self.WaitingFor = other;
        }
        if (runHere) Run(other);
        lock (gate)
        {
            while (!other.IsFinished)
            {
                if (self.IsAbandoned || WaitsInCircle(self)) throw GiveUp(self);
                Monitor.Wait(gate);
            }
            self.WaitingFor = null;
            if (other.IsAbandoned || self.IsAbandoned) throw GiveUp(self);
            return other.Result;
        }
    }

    /// <summary>Whether the loads self waits for lead back to it (each waiting for the next): nobody would finish.</summary>
    bool WaitsInCircle(AheadLoad self)
    {
        int steps = 0;
        for (var next = self.WaitingFor; next is not null && steps <= ahead.Count; next = next.WaitingFor, steps++)
            if (ReferenceEquals(next, self)) return true;
        return false;
    }

    /// <summary>Gives self up (under the gate); whoever waits for it wakes, and the caller reads it itself.</summary>
    Exception GiveUp(AheadLoad self)
    {
        self.WaitingFor = null;
        self.Abandon();
        Monitor.PulseAll(gate);
        return new AbandonedLoadException();
    }

    /// <summary>
    /// On a caller's thread: takes a load ahead (run here if no worker has started it), writes its log entries and
    /// those of the loads it took, and caches its result. False when it was given up: then the caller reads it itself.
    /// </summary>
    bool TakeAhead(AheadLoad load, out object? result)
    {
        bool runHere;
        lock (gate)
        {
            runHere = load.IsQueued;
            if (runHere) load.MarkRunning();
        }
        if (runHere) Run(load);
        lock (gate)
        {
            while (!load.IsFinished) Monitor.Wait(gate);
            if (load.IsAbandoned)
            {
                Forget(load);
                result = null;
                return false;
            }
        }
        Replay(load);
        result = load.Result;
        return true;
    }

    /// <summary>Logs what a finished load ahead kept, with the loads it took first at the marks, and caches them all.</summary>
    void Replay(AheadLoad load)
    {
        if (load.Taken) return;
        load.Taken = true;
        foreach (var item in load.Logs)
        {
            if (item is LogEntry entry) Debug.Replay(entry);
            else if (item is AheadLoad taken) Replay(taken);
        }
        lock (gate)
        {
            Forget(load);
            if (load.Generation != generation) return;
            if (load.IsTemplate && templates.TryAdd(load.Path, (TemplateDocument)load.Result!))
            {
                ForgetKeptScene(load.Path);
                if (load.SpareCopy is { } copy) spareCopies[load.Path] = (((TemplateDocument)load.Result!).Roots[0], copy);
            }
            else if (load.Result is Core.Object asset && assets.TryAdd(load.Key, asset)) pathsOfAssets.TryAdd(asset, load.Path);
        }
    }

    /// <summary>Unwinds a load ahead that gave up.</summary>
    sealed class AbandonedLoadException : Exception;
}
