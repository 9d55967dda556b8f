using Engine.Core;

/// <summary>
/// Lookups and edits on the scene object a component is attached to. <c>Get</c> and <c>Gets</c> walk the object's
/// subtree depth first (the object itself first, children in sibling order); <c>Has</c>, <c>Add</c> and
/// <c>TryAdd</c> look at the object alone.
/// </summary>
public static partial class ComponentExtension
{
    public static void SetActive(this Component component, bool active) => component.GameObject.SetActive(active);

    public static bool Has<T>(this Component component) where T : class => component.GameObject.GetComponent<T>() != null;

    public static T Add<T>(this Component component) where T : Component, new() => component.GameObject.AddComponent<T>();

    public static T TryAdd<T>(this Component component) where T : Component, new() =>
        component.GameObject.GetComponent<T>() ?? component.Add<T>();

    /// <summary>The first T in the subtree; inactive objects (this one included) are skipped unless asked for.</summary>
    public static T? Get<T>(this Component component, bool includeInactive = false) where T : class =>
        component.GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every T on the active objects of the subtree, in subtree order.</summary>
    public static T[] Gets<T>(this Component component) where T : class =>
        component.GameObject.GetComponentsInChildren<T>(includeInactive: false);

    public static void ForEach<T>(this Component component, Action<T> action) where T : class
    {
        foreach (var found in component.Gets<T>()) action(found);
    }

    /// <summary>The T on the descendant at <paramref name="path"/>; logs an error and gives null when either is missing.</summary>
    public static T? Find<T>(this Component component, string path) where T : class
    {
        var found = component.Transform.Find(path)?.GameObject.GetComponent<T>();
        if (found != null) return found;
        Debug.LogError($"[component.Find<{typeof(T).FullName}>({path})]");
        return null;
    }

    public static void SetTagRecursive(this Component component, string tag)
    {
        component.GameObject.Tag = tag;
        foreach (var child in component.Transform.Children) child.SetTagRecursive(tag);
    }

    public static void SetLayerRecursive(this Component component, int layer)
    {
        component.GameObject.Layer = layer;
        foreach (var child in component.Transform.Children) child.SetLayerRecursive(layer);
    }

    /// <summary>
    /// Destroys every direct child. Destroying is deferred to the end of the frame, so the child count stays put
    /// while the loop runs and every child is reached.
    /// </summary>
    public static void DestroyAllChildren(this Component component)
    {
        var transform = component.Transform;
        for (int i = 0; i < transform.ChildCount; i++) Object.Destroy(transform.GetChild(i).GameObject);
    }
}
