/*
 * Works out by reflection which callbacks a behaviour type wants and in what order it runs, and
 * caches the answer per type. The lookups all go through Get, which builds an entry on first use
 * from overridden methods, marked handler interfaces and the execution order attribute.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Each single kind is its own bit, so a type's callbacks combine into one value: Update with Start
/// is 2 | 8 = 10.
/// </summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Start = 8,
    ApplicationPause = 16,
    CollisionEnter = 32,
    CollisionStay = 64,
    CollisionExit = 128,
    TriggerEnter = 256,
    TriggerStay = 512,
    TriggerExit = 1024,
    JointBreak = 2048,
    Collision = CollisionEnter | CollisionStay | CollisionExit,
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
}

/// <summary>Which frame callbacks each behaviour class overrides, and its execution order; computed once per type.</summary>
internal static class CallbackTable
{
    sealed record Entry(Callbacks Callbacks, int Order);

    static readonly ConcurrentDictionary<Type, Entry> entries = new();

    public static Callbacks For(Type type) => Get(type).Callbacks;
    public static int OrderOf(Type type) => Get(type).Order;
    /// <summary>
    /// True when any of the given bits is set, so asking for Collision succeeds for a type that has
    /// only CollisionExit.
    /// </summary>
    public static bool Has(Type type, Callbacks callback) => (Get(type).Callbacks & callback) != 0;

    /// <summary>
    /// Threads racing on a new type may both run this factory, but one entry is kept, and the
    /// result depends only on the type.
    /// </summary>
    static Entry Get(Type type) => entries.GetOrAdd(type, static t =>
    {
        var callbacks = Callbacks.None;
        if (Overrides(t, "FixedUpdate")) callbacks |= Callbacks.FixedUpdate;
        if (Overrides(t, "Update")) callbacks |= Callbacks.Update;
        if (Overrides(t, "LateUpdate")) callbacks |= Callbacks.LateUpdate;
        if (Overrides(t, "Start")) callbacks |= Callbacks.Start;
        if (Overrides(t, "OnApplicationPause", typeof(bool))) callbacks |= Callbacks.ApplicationPause;
        // Contact and trigger callbacks come from handler interfaces of the physics, each marked with its kind.
        foreach (var handler in t.GetInterfaces())
            if (handler.GetCustomAttribute<CallbackKindAttribute>() is { } kind) callbacks |= kind.Kind;
        if (Overrides(t, "OnJointBreak", typeof(float))) callbacks |= Callbacks.JointBreak;
        int order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return new Entry(callbacks, order);
    });

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The base definition must lie in Behaviour, so a same-named method that hides the virtual
        // with new does not count. An override inherited from an intermediate class does, since
        // only Behaviour's own empty version is excluded.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
