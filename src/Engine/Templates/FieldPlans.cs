using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// The saved state of a type: public instance fields and fields marked [SerializeField], base classes first,
/// minus [NonSerialized] / [NonSerializedField] ones. Computed once per type; the cloner and the template
/// reader and writer share it.
/// </summary>
public static class FieldPlans
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> plans = new();

    public static FieldInfo[] For(Type type) => plans.GetOrAdd(type, Build);

    static FieldInfo[] Build(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Core.Object); t = t.BaseType) chain.Push(t);
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    /// <summary>Plain data classes that are saved and copied by value rather than shared.</summary>
    public static bool IsValueClass(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(Core.Object).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type);
}
