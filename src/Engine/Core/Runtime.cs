namespace Engine.Core;

/// <summary>
/// One running engine: its scene, clock, log, scheduled routines, destroy queue and the engine systems
/// (physics, UI events, rendering) that hook into the frame. The static facades (Time, Debug, Input, ...)
/// read the runtime that is current on this thread, so independent runtimes can live side by side in tests.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] static Runtime? current;

    readonly List<GameObject> roots = new();
    readonly List<RuntimeSystem> systems = new();
    readonly Dictionary<Type, RuntimeSystem> systemsByType = new();
    readonly List<(Object target, float dueTime)> destroyQueue = new();

    public Runtime(ApplicationInfo? application = null)
    {
        Application = application ?? new ApplicationInfo();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
    }

    /// <summary>The runtime the facades use on this thread.</summary>
    public static Runtime? Current => current;

    /// <summary>Makes this runtime current on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Clears the current runtime of this thread when it is this one.</summary>
    public void ReleaseCurrent()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    public TimeState Time { get; } = new();
    public LogHub Log { get; } = new();
    public ApplicationInfo Application { get; }
    internal Lifecycle Lifecycle { get; }
    internal CoroutineScheduler Coroutines { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Moves whenever an object of this scene is turned on or off or changes parent; cached activity is checked against it.</summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Counts the times pending poses were left on this scene's transforms (see Transform.Pending.cs).</summary>
    internal PoseClock PoseClock { get; } = new();

    /// <summary>The engine system of type T, created and hooked into the frame on first use.</summary>
    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : RuntimeSystem => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(RuntimeSystem system)
    {
        if (!systemsByType.TryAdd(system.GetType(), system))
            throw new InvalidOperationException($"{system.GetType().Name} is already registered");
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemsSnapshot = systems.ToArray();
        system.Attach(this);
    }

    RuntimeSystem[] systemsSnapshot = [];

    /// <summary>
    /// The systems in order as an array that is replaced, never changed, when one is added: the frame loop goes
    /// through it without copying, and a system added during a phase joins from the next one.
    /// </summary>
    internal RuntimeSystem[] SystemsSnapshot => systemsSnapshot;

    /// <summary>Ends the runtime's systems (hosts call this when they close); a failing system is logged and skipped.</summary>
    public void Shutdown()
    {
        foreach (var system in systems.ToArray())
        {
            try { system.Shutdown(); }
            catch (Exception e) { Log.LogException(e); }
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void QueueDestroy(Object target, float delay)
    {
        float due = delay > 0f ? Time.Time + delay : float.NegativeInfinity;
        if (delay <= 0f) target.IsDestroyQueued = true;
        destroyQueue.Add((target, due));
    }

    /// <summary>Destroys what is due: the end-of-frame step of the loop.</summary>
    internal void DrainDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        var now = Time.Time;
        var due = new List<Object>();
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            if (destroyQueue[i].dueTime <= now)
            {
                due.Add(destroyQueue[i].target);
                destroyQueue.RemoveAt(i);
            }
        }
        due.Reverse();
        foreach (var obj in due) Object.DestroyImmediate(obj);
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in EnumerateLive())
            if (go.Tag == tag) return go;
        return null;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in EnumerateLive())
            if (go.Name == name) return go;
        return null;
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in EnumerateLive())
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var go in EnumerateLive()) list.AddRange(go.GetComponents<T>());
        return list.ToArray();
    }

    /// <summary>Every active object of the scene in hierarchy order.</summary>
    public IEnumerable<GameObject> EnumerateLive()
    {
        foreach (var root in roots.ToArray())
            foreach (var go in Walk(root))
                yield return go;
    }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) yield break;
        yield return go;
        foreach (var child in go.Transform.Children.ToArray())
            foreach (var d in Walk(child.GameObject))
                yield return d;
    }

    /// <summary>Sends OnApplicationPause to every live behaviour that listens for it.</summary>
    public void SendApplicationPause(bool paused)
    {
        Application.IsPaused = paused;
        Lifecycle.ForEachLive(Callbacks.ApplicationPause, b => b.CallOnApplicationPause(paused));
    }

    /// <summary>Sends OnApplicationQuit to every live behaviour.</summary>
    public void SendApplicationQuit()
    {
        foreach (var go in EnumerateLive().ToArray())
            foreach (var b in go.GetComponents<Behaviour>())
                if (b.IsActiveAndEnabled) Lifecycle.Invoke(b, static x => x.CallOnApplicationQuit());
    }
}
