using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Reads and writes a saved property through delegates bound to its getter and setter. Reflection's own invoke
/// compiles an optimised stub for each accessor used twice or more (several hundred at the first scene load); these
/// delegates need no code of their own, and the accessor's body is one generic per value type, precompiled for the
/// common ones (an enum goes as its underlying number, which the runtime binds to the same accessor).
/// Behaves as PropertyInfo.GetValue/SetValue does: what the accessor throws comes wrapped in a
/// TargetInvocationException, null writes the value type's default, and anything else than an owner of the declaring
/// type and a value of the property's own type goes through reflection, which converts or refuses it in its words.
/// </summary>
internal abstract class PropertyAccessor
{
    // Precompiled bodies: each `new` here puts that instantiation into a ReadyToRun image.
    static readonly Dictionary<Type, Func<PropertyInfo, Type, PropertyAccessor>> common = new()
    {
        [typeof(float)] = static (p, t) => new PropertyAccessor<float>(p, t),
        [typeof(int)] = static (p, t) => new PropertyAccessor<int>(p, t),
        [typeof(bool)] = static (p, t) => new PropertyAccessor<bool>(p, t),
        [typeof(Vector2)] = static (p, t) => new PropertyAccessor<Vector2>(p, t),
        [typeof(Vector3)] = static (p, t) => new PropertyAccessor<Vector3>(p, t),
        [typeof(Quaternion)] = static (p, t) => new PropertyAccessor<Quaternion>(p, t),
        [typeof(Color)] = static (p, t) => new PropertyAccessor<Color>(p, t),
        [typeof(object)] = static (p, t) => new PropertyAccessor<object>(p, t),
        // The engine's own saved settings structs that the shipped scenes set.
        [typeof(Physics.SoftJointLimit)] = static (p, t) => new PropertyAccessor<Physics.SoftJointLimit>(p, t),
        [typeof(Physics.JointDrive)] = static (p, t) => new PropertyAccessor<Physics.JointDrive>(p, t),
        [typeof(Bounds)] = static (p, t) => new PropertyAccessor<Bounds>(p, t),
        [typeof(Rendering.FloatRange)] = static (p, t) => new PropertyAccessor<Rendering.FloatRange>(p, t),
    };

    /// <summary>An accessor for a readable and writable instance property of a class (or of one of the structs above), or null (reflection serves it).</summary>
    public static PropertyAccessor? TryCreate(PropertyInfo property)
    {
        var declaring = property.DeclaringType;
        if (declaring is null || declaring.ContainsGenericParameters) return null;
        if (property.GetMethod is not { IsStatic: false } || property.SetMethod is null) return null;
        // Properties of saved structs are written into the boxed struct the reader fills. Only the bounds of the
        // meshes that levels carry inline have an accessor: any other struct's properties go through reflection.
        if (declaring.IsValueType)
            return declaring == typeof(Bounds) && property.PropertyType == typeof(Vector3) ? new StructPropertyAccessor<Bounds, Vector3>(property) : null;
        var type = property.PropertyType;
        if (type.IsByRef || type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters) return null;
        var slot = type.IsEnum ? Enum.GetUnderlyingType(type) : type.IsValueType ? type : typeof(object);
        try
        {
            if (common.TryGetValue(slot, out var make)) return make(property, slot);
            var generic = typeof(PropertyAccessor<>).MakeGenericType(slot);
            var accessor = (PropertyAccessor)Activator.CreateInstance(generic)!;
            accessor.Bind(property, slot);
            return accessor;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or MissingMethodException)
        {
            return null;
        }
    }

    protected abstract void Bind(PropertyInfo property, Type slot);

    public abstract object? GetValue(object target);
    public abstract void SetValue(object target, object? value);
}

internal sealed class PropertyAccessor<TValue> : PropertyAccessor
{
    PropertyInfo info = null!;
    Type declaring = null!;
    Type valueType = null!;
    bool isEnum;
    // Bound as Func<Declaring, T> and Action<Declaring, T> and held as taking any object (and, for a class T, giving
    // and taking object): every call below first checks the target against the declaring type and a written value
    // against the property's type, so the method only ever gets arguments it can take.
    Func<object, TValue> get = null!;
    Action<object, TValue> set = null!;

    public PropertyAccessor() { }

    public PropertyAccessor(PropertyInfo property, Type slot) => Bind(property, slot);

    protected override void Bind(PropertyInfo property, Type slot)
    {
        info = property;
        declaring = property.DeclaringType!;
        valueType = property.PropertyType;
        isEnum = valueType.IsEnum;
        // Classes are bound as their own type (held as object), enums as their number, other structs as themselves.
        var bound = valueType.IsValueType ? slot : valueType;
        var getType = typeof(Func<,>).MakeGenericType(declaring, bound);
        var setType = typeof(Action<,>).MakeGenericType(declaring, bound);
        get = Unsafe.As<Func<object, TValue>>(property.GetMethod!.CreateDelegate(getType));
        set = Unsafe.As<Action<object, TValue>>(property.SetMethod!.CreateDelegate(setType));
    }

    public override object? GetValue(object target)
    {
        if (!declaring.IsInstanceOfType(target)) return info.GetValue(target);
        TValue value;
        try { value = get(target); }
        catch (Exception e) { throw new TargetInvocationException(e); }
        // An enum comes back as its number: box it as the enum, as reflection does.
        return isEnum ? RuntimeHelpers.Box(ref Unsafe.As<TValue, byte>(ref value), valueType.TypeHandle) : value;
    }

    public override void SetValue(object target, object? value)
    {
        TValue typed;
        if (value is null) typed = default!;
        else if (typeof(TValue) == typeof(object) ? valueType.IsInstanceOfType(value) : value.GetType() == valueType) typed = (TValue)value;
        else { info.SetValue(target, value); return; }
        if (!declaring.IsInstanceOfType(target)) { info.SetValue(target, value); return; }
        try { set(target, typed); }
        catch (Exception e) { throw new TargetInvocationException(e); }
    }
}

/// <summary>
/// A property of a struct, read and written in place inside the boxed struct, as PropertyInfo.GetValue/SetValue do
/// on a box. Anything else than a box of the struct itself and a value of the property's own type (or null) goes
/// through reflection.
/// </summary>
internal sealed class StructPropertyAccessor<TOwner, TValue> : PropertyAccessor where TOwner : struct where TValue : struct
{
    delegate TValue Getter(ref TOwner owner);
    delegate void Setter(ref TOwner owner, TValue value);

    readonly PropertyInfo info;
    readonly Getter get;
    readonly Setter set;

    public StructPropertyAccessor(PropertyInfo property)
    {
        info = property;
        get = property.GetMethod!.CreateDelegate<Getter>();
        set = property.SetMethod!.CreateDelegate<Setter>();
    }

    protected override void Bind(PropertyInfo property, Type slot) => throw new NotSupportedException("made for its property only");

    public override object? GetValue(object target)
    {
        if (target is not TOwner) return info.GetValue(target);
        try { return get(ref Unsafe.Unbox<TOwner>(target)); }
        catch (Exception e) { throw new TargetInvocationException(e); }
    }

    public override void SetValue(object target, object? value)
    {
        if (target is not TOwner || value is not (null or TValue)) { info.SetValue(target, value); return; }
        var typed = value is TValue v ? v : default;
        try { set(ref Unsafe.Unbox<TOwner>(target), typed); }
        catch (Exception e) { throw new TargetInvocationException(e); }
    }
}
