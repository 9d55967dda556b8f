using Engine.Core;

/// <summary>The lookups of <see cref="ComponentExtension"/> on a scene object itself.</summary>
public static partial class GameObjectExtension
{
    public static bool Has<T>(this GameObject gameObject) where T : class => gameObject.GetComponent<T>() != null;

    public static T Add<T>(this GameObject gameObject) where T : Component, new() => gameObject.AddComponent<T>();

    public static T TryAdd<T>(this GameObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    public static void ForEach<T>(this GameObject gameObject, Action<T> action) where T : class
    {
        foreach (var found in gameObject.GetComponentsInChildren<T>(includeInactive: false)) action(found);
    }

    /// <summary>The T on the descendant at <paramref name="path"/>; logs an error and gives null when either is missing.</summary>
    public static T? Find<T>(this GameObject gameObject, string path) where T : class
    {
        var found = gameObject.Transform.Find(path)?.GameObject.GetComponent<T>();
        if (found != null) return found;
        Debug.LogError($"[Transform.FindComponent] {typeof(T).FullName} {path}");
        return null;
    }

    public static void DestroyChildren(this GameObject gameObject) => gameObject.Transform.DestroyAllChildren();
}
