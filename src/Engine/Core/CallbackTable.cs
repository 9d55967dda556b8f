using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

[Flags]
internal enum Callbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Start = 8,
    ApplicationPause = 16,
    Collision = 32,
    Trigger = 64,
    JointBreak = 128,
}

/// <summary>Which frame callbacks each behaviour class overrides, and its execution order; computed once per type.</summary>
internal static class CallbackTable
{
    sealed record Entry(Callbacks Callbacks, int Order);

    static readonly ConcurrentDictionary<Type, Entry> entries = new();

    public static Callbacks For(Type type) => Get(type).Callbacks;
    public static int OrderOf(Type type) => Get(type).Order;
    public static bool Has(Type type, Callbacks callback) => (Get(type).Callbacks & callback) != 0;

    static Entry Get(Type type) => entries.GetOrAdd(type, static t =>
    {
        var callbacks = Callbacks.None;
        if (Overrides(t, "FixedUpdate")) callbacks |= Callbacks.FixedUpdate;
        if (Overrides(t, "Update")) callbacks |= Callbacks.Update;
        if (Overrides(t, "LateUpdate")) callbacks |= Callbacks.LateUpdate;
        if (Overrides(t, "Start")) callbacks |= Callbacks.Start;
        if (Overrides(t, "OnApplicationPause", typeof(bool))) callbacks |= Callbacks.ApplicationPause;
        if (Overrides(t, "OnCollisionEnter", typeof(Physics.Collision)) || Overrides(t, "OnCollisionStay", typeof(Physics.Collision))
            || Overrides(t, "OnCollisionExit", typeof(Physics.Collision))) callbacks |= Callbacks.Collision;
        if (Overrides(t, "OnTriggerEnter", typeof(Physics.Collider)) || Overrides(t, "OnTriggerStay", typeof(Physics.Collider))
            || Overrides(t, "OnTriggerExit", typeof(Physics.Collider))) callbacks |= Callbacks.Trigger;
        if (Overrides(t, "OnJointBreak", typeof(float))) callbacks |= Callbacks.JointBreak;
        int order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return new Entry(callbacks, order);
    });

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
