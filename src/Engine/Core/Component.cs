namespace Engine.Core;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : Object
{
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => GameObject.Transform;
    public bool IsAttached => gameObject is not null;
    internal GameObject? GameObjectOrNull => gameObject;

    public override string Name
    {
        get => gameObject?.Name ?? "";
        set { if (gameObject is not null) gameObject.Name = value; }
    }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal override Runtime? OwningRuntime => gameObject?.Runtime;

    internal void Bind(GameObject owner)
    {
        if (gameObject is not null && !ReferenceEquals(gameObject, owner))
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.Name}'");
        gameObject = owner;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>
    /// Called when the component enters a live part of the scene (added to a live object or its object became live),
    /// for engine components that keep external state (physics bodies, renderers). Behaviours use OnEnable.
    /// </summary>
    protected internal virtual void OnAttachedToScene() { }

    /// <summary>The reverse of OnAttachedToScene: the object went inactive, or the component is being destroyed.</summary>
    protected internal virtual void OnDetachedFromScene() { }

    /// <summary>Called once when the component is destroyed (after OnDetachedFromScene when it was live).</summary>
    protected internal virtual void OnRemovedFromScene() { }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform) throw new InvalidOperationException("a Transform cannot be destroyed; destroy its scene object");
        var owner = gameObject;
        var runtime = owner?.Runtime;
        if (owner is not null && owner.IsLive && runtime is not null) runtime.Lifecycle.OnComponentRemoved(this);
        if (this is Behaviour b) runtime?.Lifecycle.SendDestroy(b);
        OnRemovedFromScene();
        owner?.RemoveComponent(this);
        IsDestroyed = true;
    }
}
