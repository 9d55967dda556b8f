using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>One piece of saved state: a field, or a public read/write property of an engine type.</summary>
public sealed class SavedMember
{
    readonly FieldInfo? fieldInfo;
    readonly PropertyInfo? property;
    PropertyAccessor? accessor; // made at the first read or write of the property; reflection's when none can be made
    bool accessorTried;

    internal SavedMember(FieldInfo field) => fieldInfo = field;
    internal SavedMember(PropertyInfo property) => this.property = property;

    /// <summary>The name files use: the member's own name.</summary>
    public string Name => fieldInfo?.Name ?? property!.Name;
    public Type Type => fieldInfo?.FieldType ?? property!.PropertyType;
    public bool IsProperty => property is not null;

    public object? GetValue(object owner)
    {
        if (fieldInfo is not null) return fieldInfo.GetValue(owner);
        return Accessor() is { } a ? a.GetValue(owner) : property!.GetValue(owner);
    }

    public void SetValue(object owner, object? value)
    {
        if (fieldInfo is not null) fieldInfo.SetValue(owner, value);
        else if (Accessor() is { } a) a.SetValue(owner, value);
        else property!.SetValue(owner, value);
    }

    PropertyAccessor? Accessor()
    {
        // Plans are shared across threads: two threads may both make one, and either is as good.
        if (!Volatile.Read(ref accessorTried))
        {
            accessor = PropertyAccessor.TryCreate(property!);
            Volatile.Write(ref accessorTried, true);
        }
        return accessor;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The saved state of a type, shared by the template reader, the writer and Instantiate:
/// public fields and [SerializeField] fields (see FieldPlans), and, for types of the engine itself, public
/// instance properties with a public getter and setter (Rigidbody.Mass, Camera.FieldOfView). Left out:
/// members marked [NonSerializedField]; the properties of the scene-graph base classes (name, tag and the
/// enabled flag have their own keys); a property X when the type also has SharedX (X hands out an instance
/// copy, SharedX is the saved asset); a private [SerializeField] field behind a saved property of the same
/// name ("mass" behind "Mass": the file says "Mass", "mass" is still read); and members whose type cannot be
/// saved (delegates, dictionaries, ...).
/// Base classes come first, then declaration order.
/// </summary>
public static class SavedMembers
{
    static readonly ConcurrentDictionary<Type, SavedMember[]> plans = new();
    static readonly ConcurrentDictionary<Type, bool> saveable = new();
    static readonly Assembly EngineAssembly = typeof(Core.Object).Assembly;
    static readonly HashSet<Type> GraphBases = [typeof(Core.Object), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(GameObject)];

    public static SavedMember[] For(Type type) => plans.GetOrAdd(type, Build);

    static SavedMember[] Build(Type type)
    {
        var (fields, properties) = Collect(type);
        var shadowed = ShadowedFields(fields, properties);
        return fields.Where(f => !shadowed.Contains(f)).Select(f => new SavedMember(f))
            .Concat(properties.Select(p => new SavedMember(p))).ToArray();
    }

    static (List<FieldInfo> Fields, List<PropertyInfo> Properties) Collect(Type type)
    {
        var fields = FieldPlans.For(type).Where(f => IsSaveable(f.FieldType)).ToList();
        var properties = new List<PropertyInfo>();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            if (t.Assembly != EngineAssembly || GraphBases.Contains(t)) continue;
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (IsSavedProperty(type, p)) properties.Add(p);
        }
        return (fields, properties);
    }

    /// <summary>
    /// Private [SerializeField] fields that back a saved property of the same name and type ("mass" behind "Mass"):
    /// the property is saved (its setter checks the value), the field only read as an alias of older files.
    /// </summary>
    static HashSet<FieldInfo> ShadowedFields(List<FieldInfo> fields, List<PropertyInfo> properties)
    {
        var shadowed = new HashSet<FieldInfo>();
        foreach (var f in fields)
        {
            if (f.IsPublic) continue;
            var bare = f.Name.TrimStart('_');
            if (properties.Any(p => p.PropertyType == f.FieldType && string.Equals(p.Name, bare, StringComparison.OrdinalIgnoreCase)))
                shadowed.Add(f);
        }
        return shadowed;
    }

    static bool IsSavedProperty(Type owner, PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0) return false;
        if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) return false;
        if (p.IsDefined(typeof(NonSerializedFieldAttribute))) return false;
        if (p.SetMethod.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit))) return false;
        if (owner.GetProperty("Shared" + p.Name, BindingFlags.Instance | BindingFlags.Public) is not null) return false;
        return IsSaveable(p.PropertyType);
    }

    /// <summary>Whether values of this type can be written to and read from a template.</summary>
    public static bool IsSaveable(Type type) => saveable.GetOrAdd(type, static t => Check(t, 0));

    static bool Check(Type t, int depth)
    {
        if (depth > 8) return true; // recursive data classes: the reader copes, and the writer stops at cycles
        if (Nullable.GetUnderlyingType(t) is { } inner) return Check(inner, depth + 1);
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Core.Color)) return true;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef) return false;
        if (t.IsArray) return t.GetArrayRank() == 1 && Check(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Check(t.GetGenericArguments()[0], depth + 1);
        if (typeof(Core.Object).IsAssignableFrom(t)) return true;
        if (FieldPlans.IsValueClass(t)) return true;
        return t.IsValueType && !t.IsGenericTypeDefinition;
    }

    /// <summary>The saved members of a type by name.</summary>
    internal static Dictionary<string, SavedMember> ByName(Type type) => byName.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, SavedMember>(StringComparer.Ordinal);
        foreach (var m in For(t)) map[KeyOf(t, m)] = m;
        var (fields, properties) = Collect(t);
        foreach (var f in ShadowedFields(fields, properties)) map.TryAdd(f.Name, new SavedMember(f));
        return map;
    });

    static readonly ConcurrentDictionary<Type, Dictionary<string, SavedMember>> byName = new();

    /// <summary>
    /// Component entries use "type", "id" and "enabled" themselves; a member with one of those names is saved as
    /// "field.type" etc. so it cannot be mistaken for them.
    /// </summary>
    internal static string KeyOf(Type owner, SavedMember member) =>
        typeof(Component).IsAssignableFrom(owner) && member.Name is "type" or "id" or "enabled" ? "field." + member.Name : member.Name;
}
