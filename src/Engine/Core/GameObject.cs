namespace Engine.Core;

/// <summary>
/// A node of the scene graph: a name, an active flag, a layer and tag, one Transform and a list of components.
/// Objects created while a runtime is current belong to its scene; objects built by the template reader are
/// detached (no callbacks) until an instance of them is placed into a scene.
/// </summary>
public sealed partial class GameObject : Object
{
    readonly List<Component> components = new();
    Runtime? runtime;
    bool activeSelf = true;

    public GameObject(string name = "GameObject") : this(name, Runtime.Current, 0) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, Runtime.Current, 0)
    {
        foreach (var type in componentTypes) AddComponent(type);
    }

    GameObject(string name, Runtime? owner, int _)
    {
        Name = name;
        Transform = new Transform();
        Transform.Bind(this);
        components.Add(Transform);
        runtime = owner;
        runtime?.AddRoot(this);
    }

    /// <summary>An object outside any scene: templates and assets are built from these.</summary>
    public static GameObject CreateDetached(string name) => new(name, null, 0);

    public Transform Transform { get; private set; }
    int layer;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            if (runtime is null) return;
            foreach (var system in runtime.SystemsSnapshot) system.LayerChanged(this);
        }
    }
    public string Tag { get; set; } = "Untagged";
    public bool ActiveSelf => activeSelf;

    // Asked for every object on every walk of the scene and on each callback: kept until the runtime's hierarchy
    // version moves (an object turned on or off, or moved to another parent). Detached trees are not cached.
    long activeCachedAt = -1;
    bool activeCached;

    public bool ActiveInHierarchy
    {
        get
        {
            if (runtime is null) return ComputeActiveInHierarchy();
            if (activeCachedAt == runtime.HierarchyVersion) return activeCached;
            activeCached = ComputeActiveInHierarchy();
            activeCachedAt = runtime.HierarchyVersion;
            return activeCached;
        }
    }

    bool ComputeActiveInHierarchy() => activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>The runtime whose scene holds this object, or null when it is detached.</summary>
    public Runtime? Runtime => runtime;
    public bool IsInScene => runtime is not null;
    internal override Runtime? OwningRuntime => runtime;

    /// <summary>True where behaviours receive callbacks: in a scene and active in the hierarchy.</summary>
    internal bool IsLive => runtime is not null && ActiveInHierarchy && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public ListView<Component> Components => new(components);
    internal Component[] ComponentsArray() => components.ToArray();

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasLive = IsLive;
        activeSelf = value;
        runtime?.HierarchyChanged();
        bool isLive = IsLive;
        if (wasLive == isLive) return;
        if (isLive) runtime!.Lifecycle.OnSubtreeBecameLive(this);
        else runtime!.Lifecycle.OnSubtreeBecameDead(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("a scene object has exactly one Transform");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (the template reader and cloner use this).</summary>
    internal Component AddComponent(Component component)
    {
        if (component is Transform replacement) return ReplaceTransform(replacement);
        component.Bind(this);
        components.Add(component);
        listenedValid = false;
        if (IsLive) runtime!.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Swaps the Transform for a more specialised one (a UI RectTransform), keeping placement, parent and children.
    /// Asking for the kind the object already has (or a more general one) returns the existing Transform.
    /// </summary>
    Transform ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        if (replacement.GetType().IsInstanceOfType(old) || !old.GetType().IsInstanceOfType(replacement)) return old;
        replacement.Bind(this);
        replacement.TakePlaceOf(old);
        components[0] = replacement;
        Transform = replacement;
        old.IsDestroyed = true;
        return replacement;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        listenedValid = false;
    }

    Callbacks listened;
    bool listenedValid;

    /// <summary>The callbacks any behaviour on this object overrides; kept until the components change (the physics asks per contact).</summary>
    internal Callbacks ListenedCallbacks
    {
        get
        {
            if (listenedValid) return listened;
            var mask = Callbacks.None;
            foreach (var c in components)
                if (c is Behaviour b) mask |= CallbackTable.For(b.GetType());
            listened = mask;
            listenedValid = true;
            return mask;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // Counted first: most asks find nothing (the UI asks every element for groups and fitters each frame),
        // and then nothing is allocated.
        int count = 0;
        foreach (var c in components)
            if (c is T && !c.IsDestroyed) count++;
        if (count == 0) return [];
        var result = new T[count];
        int i = 0;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) result[i++] = t;
        return result;
    }

    /// <summary>Depth-first, self first, children in sibling order; inactive objects skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            list.AddRange(t.GameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>The first active object of the scene with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current?.FindWithTag(tag);

    /// <summary>The first active object of the scene with this name (roots and their subtrees).</summary>
    public static GameObject? Find(string name) => Runtime.Current?.FindByName(name);

    internal void SetRuntimeRecursive(Runtime? owner)
    {
        runtime = owner;
        activeCachedAt = -1;
        owner?.HierarchyChanged();
        foreach (var child in Transform.Children) child.GameObject.SetRuntimeRecursive(owner);
    }

    /// <summary>Puts a freshly cloned (detached) tree into the scene under parent, keeping its local placement.</summary>
    internal void AttachAsInstance(Transform? parent, Action<Transform>? place = null)
    {
        var owner = parent?.GameObject.Runtime ?? Runtime.Current;
        if (parent is not null) Transform.AttachDetachedChild(parent);
        place?.Invoke(Transform); // before Awake, so the copy's callbacks see where it was put
        if (owner is null) return;
        SetRuntimeRecursive(owner);
        if (parent is null) owner.AddRoot(this);
        if (IsLive) owner.Lifecycle.OnSubtreeBecameLive(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (IsLive) runtime!.Lifecycle.OnSubtreeBecameDead(this);
        DestroySubtreeComponents();
        var parent = Transform.Parent;
        if (parent is not null) parent.RemoveChildInternal(Transform);
        else runtime?.RemoveRoot(this);
        MarkDestroyedRecursive();
    }

    void DestroySubtreeComponents()
    {
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroySubtreeComponents();
        foreach (var c in components.ToArray())
            if (c is Behaviour b) runtime?.Lifecycle.SendDestroy(b);
        foreach (var c in components) c.OnRemovedFromScene();
    }

    void MarkDestroyedRecursive()
    {
        foreach (var child in Transform.Children) child.GameObject.MarkDestroyedRecursive();
        foreach (var c in components) c.IsDestroyed = true;
        IsDestroyed = true;
    }
}
