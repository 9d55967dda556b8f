namespace Engine.Core;

/// <summary>
/// Base of everything the scene owns or shares: scene objects, components and assets.
/// A destroyed object compares equal to null, the way game code tests for "gone".
/// </summary>
public abstract class Object
{
    static int nextInstanceId;

    protected Object() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    public int InstanceId { get; }
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has really been destroyed (the end of the frame of the destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Queued for destruction at the end of this frame.</summary>
    public bool IsDestroyQueued { get; internal set; }

    public static bool operator ==(Object? a, Object? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull == bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a scene object or component at the end of the current frame (or after a delay in seconds of game time).</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        var runtime = obj.OwningRuntime ?? Runtime.Current;
        if (runtime is null)
        {
            DestroyImmediate(obj);
            return;
        }
        runtime.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once; for tools and for objects outside any scene.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    /// <summary>The running engine whose scene holds this object; null for assets and templates.</summary>
    internal virtual Runtime? OwningRuntime => null;

    public static T Instantiate<T>(T original) where T : Object => Cloning.Instantiate(original, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object => Cloning.Instantiate(original, parent);

    /// <summary>A copy placed at a world position and rotation (under parent when given).</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Object =>
        Cloning.Instantiate(original, parent, t => t.SetPositionAndRotation(position, rotation));

    /// <summary>Every live scene component of type T in the current runtime's scene (active objects only).</summary>
    public static T? FindObjectOfType<T>() where T : Component => Runtime.Current?.FindObjectOfType<T>();
}
