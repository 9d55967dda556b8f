using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>How the writer spells a reference to an engine object (scene object, component or asset).</summary>
internal interface IReferenceWriter
{
    JsonNode WriteReference(Core.Object target, string field);

    /// <summary>
    /// A key that is equal for two targets exactly when the file would spell them the same (used to compare values
    /// with their defaults without numbering anything).
    /// </summary>
    string Identity(Core.Object target);
}

/// <summary>
/// Turns member values into JSON, the inverse of ValueReader: vectors, quaternions and colours as arrays (lossless),
/// enums by name, [Serializable] classes and structs as objects, references through an IReferenceWriter.
/// </summary>
internal sealed class ValueWriter(string file, IReferenceWriter references, bool probe = false)
{
    const int MaxDepth = 32;

    public string? ObjectName { get; set; }

    public TemplateException Error(string field, string problem) => new(file, ObjectName, field, problem);

    public JsonNode? Write(object? value, Type declared, string field, int depth = 0)
    {
        if (depth > MaxDepth) throw Error(field, "the data nests too deeply (a data class that contains itself?)");
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case char ch: return JsonValue.Create((int)ch);
            case float f: return float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(NonFinite(f));
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(NonFinite(d));
            case Enum e: return EnumValue(e);
            case Vector2 v: return Floats(v.X, v.Y);
            case Vector3 v: return Floats(v.X, v.Y, v.Z);
            case Vector4 v: return Floats(v.X, v.Y, v.Z, v.W);
            case Quaternion q: return Floats(q.X, q.Y, q.Z, q.W);
            case Core.Color c: return Floats(c.R, c.G, c.B, c.A);
            case Core.Object obj when obj.IsDestroyed: return null;
            case Core.Object obj: return probe ? JsonValue.Create(references.Identity(obj)) : references.WriteReference(obj, field);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type == typeof(decimal)) return JsonValue.Create(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
        if (value is Array array) return Items(array, array.GetType().GetElementType()!, field, depth);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Items((IList)value, type.GetGenericArguments()[0], field, depth);
        if (FieldPlans.IsValueClass(type) || type.IsValueType) return Composite(value, declared, field, depth);
        throw Error(field, $"values of type {type.Name} cannot be saved in templates");
    }

    static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    static JsonNode EnumValue(Enum e)
    {
        var name = e.ToString();
        // Values without a name print as digits; write those as numbers, which the reader accepts.
        return char.IsDigit(name[0]) || name[0] == '-'
            ? JsonValue.Create(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture))
            : JsonValue.Create(name);
    }

    static JsonArray Floats(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(NonFinite(v)));
        return array;
    }

    JsonArray Items(IList items, Type elementType, string field, int depth)
    {
        var array = new JsonArray();
        for (int i = 0; i < items.Count; i++) array.Add(Write(items[i], elementType, $"{field}[{i}]", depth + 1));
        return array;
    }

    JsonObject Composite(object value, Type declared, string field, int depth)
    {
        var obj = new JsonObject();
        var type = value.GetType();
        var declaredType = Nullable.GetUnderlyingType(declared) ?? declared;
        if (type != declaredType) obj["$type"] = TypeRegistry.NameOf(type);
        WriteMembers(value, obj, field + ".", depth + 1, defaults: Defaults.For(type));
        return obj;
    }

    /// <summary>
    /// Writes the saved members of source into obj. With defaults (a fresh instance, or the template an instance was
    /// copied from), members that hold the same value are left out, since the reader leaves them at that value anyway;
    /// defaultsReferences spells the references of the defaults object.
    /// </summary>
    public void WriteMembers(object source, JsonObject obj, string prefix, int depth, object? defaults, IReferenceWriter? defaultsReferences = null)
    {
        var type = source.GetType();
        foreach (var member in SavedMembers.For(type))
        {
            var key = SavedMembers.KeyOf(type, member);
            if (!TryGet(member, source, out var value)) continue;
            if (defaults is not null && TryGet(member, defaults, out var fallback) && Same(value, fallback, member, prefix + key, defaultsReferences)) continue;
            obj[key] = Write(value, member.Type, prefix + key, depth);
        }
    }

    bool Same(object? value, object? fallback, SavedMember member, string field, IReferenceWriter? fallbackReferences)
    {
        if (ReferenceEquals(value, fallback)) return true;
        var mine = new ValueWriter(file, references, probe: true) { ObjectName = ObjectName }.Write(value, member.Type, field);
        var theirs = new ValueWriter(file, fallbackReferences ?? references, probe: true) { ObjectName = ObjectName }.Write(fallback, member.Type, field);
        return JsonNode.DeepEquals(mine, theirs);
    }

    /// <summary>Reads a member; false when the getter fails (a property that needs a live scene).</summary>
    internal static bool TryGet(SavedMember member, object source, out object? value)
    {
        try
        {
            value = member.GetValue(source);
            return true;
        }
        catch (System.Reflection.TargetInvocationException) when (member.IsProperty)
        {
            value = null;
            return false;
        }
    }
}
