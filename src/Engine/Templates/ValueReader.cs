/*
 * Converts parsed JSON nodes into typed .NET values and stores them in objects through reflection.
 * ReadFields matches each JSON key to a saved member and calls Read, which picks a converter from
 * the declared type; arrays, lists and composites call back into Read or ReadFields, so nesting in
 * the JSON becomes recursion here. The field string grows along that path and ends up in the
 * TemplateException. Ids and ObjectName are state shared by the calls on one reader. A plain
 * {"$ref": id} is looked up in Ids at once and not patched later, so its target has to be
 * registered before the reference is read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Turns JSON values into field values: numbers, bools, strings, enums by name, vectors and quaternions as
/// arrays, colours as "#RRGGBBAA" (or arrays), arrays and lists, [Serializable] classes and plain structs as
/// objects, engine references as {"$ref": id}, assets as resource paths or inline {"$asset": "Type", ...}.
/// Every mismatch is a TemplateException naming the file, the object and the field.
/// </summary>
internal sealed class ValueReader(string file, IAssetResolver resolver)
{
    /// <summary>Scene objects, components and inline assets of the file by id.</summary>
    public Dictionary<int, Core.Object> Ids { get; } = new();

    /// <summary>Resolves {"$ref": id, ...} entries that carry more than an id (references into nested templates).</summary>
    public Func<JsonObject, Type, string, Core.Object?>? ExtendedReference { get; set; }

    public string File => file;
    public IAssetResolver Resolver => resolver;
    /// <summary>
    /// Copied into each exception as it is built, so it must be set before an object's fields are
    /// read and changed when reading moves on to the next object.
    /// </summary>
    public string? ObjectName { get; set; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Error(...)" and
    /// the compiler still sees where control ends.
    /// </summary>
    public TemplateException Error(string? field, string problem) => new(file, ObjectName, field, problem);

    /// <summary>Reads the members named in obj into target (boxed structs are written in place). Unknown names fail.</summary>
    public void ReadFields(JsonObject obj, object target, string fieldPrefix, ISet<string>? skip = null)
    {
        // Looks members up on the runtime type of target, so a subclass chosen by "$type" or
        // "$asset" gets its own members too.
        var byName = SavedMembers.ByName(target.GetType());
        // Only keys present in the JSON are visited; a member left out keeps the value target
        // already holds. ValueWriter relies on this when it omits members that equal their
        // defaults.
        foreach (var (key, node) in obj)
        {
            // Skipped keys are markers the caller has already handled. Without this test they
            // would be reported as unknown fields.
            if (skip is not null && skip.Contains(key)) continue;
            var fieldName = fieldPrefix + key;
            if (!byName.TryGetValue(key, out var member)) throw UnknownMember(key, target.GetType(), byName.Keys, fieldName);
            var value = Read(node, member.Type, fieldName);
            // The member is read before it is written, so what target holds now serves as the
            // default: for a fresh instance, the value its constructor left. Only members that are
            // themselves float or double are checked here, not numbers inside arrays or lists.
            if (value is float or double && ScalarProblem(Convert.ToDouble(value, CultureInfo.InvariantCulture), member.GetValue(target)) is { } problem)
                throw Error(fieldName, problem);
            try { member.SetValue(target, value); }
            catch (TargetInvocationException e)
            {
                // Reflection wraps an exception from a setter, so the base exception carries the
                // useful text. Its line breaks are flattened to keep the problem on one line, and
                // the wrapper stays as the inner exception.
                throw new TemplateException(file, ObjectName, fieldName, $"{target.GetType().Name}.{member.Name} refused the value: {e.GetBaseException().Message.ReplaceLineEndings(" ")}", e);
            }
        }
    }

    /// <summary>Numbers larger than this in a field whose default is not as large are a damaged file, not a design.</summary>
    public const double LargestScalar = 1e9;

    /// <summary>No level reaches this far: a vector component beyond it breaks the physics and the camera.</summary>
    public const float LargestCoordinate = 1e6f;

    /// <summary>
    /// Infinite or enormous scalars pass only where the field's own default is that unlimited (an unbreakable
    /// joint's break force, a drive without a force cap); elsewhere they would fail later, every frame.
    /// </summary>
    static string? ScalarProblem(double value, object? fieldDefault)
    {
        if (double.IsNaN(value)) return "NaN is not a value a template may hold";
        // A default that is neither float nor double, such as the null of an empty float?, counts
        // as 0, which leaves LargestScalar as the only limit.
        double usual = fieldDefault is float f ? f : fieldDefault is double d ? d : 0.0;
        if (double.IsInfinity(value))
            return double.IsInfinity(usual) ? null : $"{value} is accepted only where the field's default is unlimited";
        // Both tests must hold for a refusal. With a default of 0, 2e9 fails; with a default of
        // 1e10, 5e9 passes and 2e10 fails; with an infinite default no finite value is refused.
        if (Math.Abs(value) > LargestScalar && Math.Abs(value) > Math.Abs(usual))
            return $"{value.ToString(CultureInfo.InvariantCulture)} is out of range (at most ±{LargestScalar:0e0} here)";
        return null;
    }

    TemplateException UnknownMember(string key, Type type, IEnumerable<string> known, string field)
    {
        // The hint covers names that differ only in case, such as 'mass' for 'Mass'; other
        // misspellings get the message without a suggestion.
        var close = known.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
        var hint = close is not null ? $"; did you mean '{close}'?" : "";
        return Error(field, $"unknown field '{key}' on {type.Name}{hint}");
    }

    /// <summary>Reads a value that cannot be null (value types, required strings).</summary>
    public T ReadAs<T>(JsonNode? node, string field) where T : notnull =>
        Read(node, typeof(T), field) is T value ? value : throw Error(field, $"expected a {typeof(T).Name}, found null");

    public object? Read(JsonNode? node, Type type, string field)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // Unwrapped first because null is valid here and the tests below compare exact types. A
        // boxed int can be stored in an int? member as it is, so no wrapping is needed afterwards.
        if (nullable is not null) return node is null ? null : Read(node, nullable, field);
        if (node is null)
        {
            // A struct or number has no null to hold, so this fails; strings, arrays, lists and
            // classes accept null and return it.
            if (type.IsValueType) throw Error(field, $"null is not a {type.Name}");
            return null;
        }
        if (type == typeof(string)) return String(node, field);
        if (type == typeof(bool)) return Bool(node, field);
        if (type.IsEnum) return Enum(node, type, field);
        // char is primitive too and is read from its number: 65 becomes 'A', which mirrors how
        // ValueWriter writes it.
        if (type.IsPrimitive || type == typeof(decimal)) return Number(node, type, field);
        // The vector, quaternion and colour types must be matched before the general struct case
        // further down, which would expect an object with named members instead of an array.
        if (type == typeof(Vector2)) { var a = Floats(node, 2, field); return new Vector2(a[0], a[1]); }
        if (type == typeof(Vector3)) { var a = Floats(node, 3, field); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector4)) { var a = Floats(node, 4, field); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Quaternion)) return QuaternionOf(node, field);
        if (type == typeof(Core.Color)) return Colour(node, field);
        if (type.IsArray) return ArrayOf(node, type.GetElementType()!, field);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ListOf(node, type, field);
        // Tested before the composite case, so an engine object is resolved as a reference or
        // asset and not built as plain data.
        if (typeof(Core.Object).IsAssignableFrom(type)) return Reference(node, type, field);
        if (FieldPlans.IsValueClass(type) || (type.IsValueType && !type.IsPrimitive)) return Composite(node, type, field);
        throw Error(field, $"fields of type {type.Name} cannot be saved in templates");
    }

    static string Kind(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        _ => "null",
    };

    TemplateException WrongType(string field, string wanted, JsonNode node) => Error(field, $"expected {wanted}, found {Kind(node)}");

    string String(JsonNode node, string field) =>
        node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : throw WrongType(field, "a string", node);

    bool Bool(JsonNode node, string field) => node.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType(field, "true or false", node),
    };

    /// <summary>
    /// Returns a boxed value of exactly the requested type; Floats unboxes it with a direct cast,
    /// which would throw on a boxed double.
    /// </summary>
    object Number(JsonNode node, Type type, string field)
    {
        // JSON has no literal for NaN or the infinities, so ValueWriter spells them as strings.
        // They are only decoded here; ReadFields and Floats decide whether the place may hold
        // them.
        if (node.GetValueKind() == JsonValueKind.String && (type == typeof(float) || type == typeof(double)))
        {
            var s = node.GetValue<string>();
            double special = s switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw Error(field, $"'{s}' is not a number"),
            };
            // Two separate returns, because one conditional expression would widen the float and
            // box a double.
            if (type == typeof(float)) return (float)special;
            return special;
        }
        if (node.GetValueKind() != JsonValueKind.Number) throw WrongType(field, "a number", node);
        // The node must be backed by a JsonElement, as nodes parsed from text are; a number put in
        // by code, such as JsonValue.Create(5), is not.
        var element = node.GetValue<JsonElement>();
        try
        {
            if (type == typeof(float))
            {
                // Parsed as a double so the range can be tested: 1e39 is a valid double but
                // exceeds float.MaxValue, about 3.4e38.
                double wide = element.GetDouble();
                // Past float's range the cast would quietly give infinity.
                if (!double.IsFinite(wide) || Math.Abs(wide) > float.MaxValue) throw Error(field, $"{element.GetRawText()} does not fit in a Single");
                return (float)wide;
            }
            if (type == typeof(double)) return element.GetDouble();
            if (type == typeof(decimal)) return element.GetDecimal();
            if (!element.TryGetInt64(out var whole))
            {
                // Values above long.MaxValue fail TryGetInt64, yet the upper half of the ulong
                // range is valid, so ulong gets a second try.
                if (type == typeof(ulong) && element.TryGetUInt64(out var big)) return big;
                var d = element.GetDouble();
                // The floor test only picks the message: 1.5 is "not a whole number", while
                // 9223372036854775808 in a long field "does not fit".
                throw Error(field, Math.Floor(d) == d ? $"{element.GetRawText()} does not fit in a {type.Name}" : $"{element.GetRawText()} is not a whole number");
            }
            // ChangeType checks the range: 300 for a byte throws OverflowException, and the catch
            // below turns it into an error that names the field.
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            throw Error(field, $"{element.GetRawText()} does not fit in a {type.Name}");
        }
    }

    object Enum(JsonNode node, Type type, string field)
    {
        // A number need not match a named member. ValueWriter writes unnamed values this way, so
        // they survive a round trip.
        if (node.GetValueKind() == JsonValueKind.Number)
            return System.Enum.ToObject(type, ReadAs<long>(node, field));
        var name = String(node, field);
        // Enum.TryParse would also accept digits in quotes, so "3" and "-1" are refused here and
        // must be JSON numbers. An empty name or a lone "-" falls back to '0' and is refused as
        // well.
        bool numeric = name.Length == 0 || char.IsDigit(name.TrimStart('-').FirstOrDefault('0'));
        // The match is case-sensitive. TryParse also takes comma-separated names, the form in
        // which ToString prints combined flags.
        if (!numeric && System.Enum.TryParse(type, name, ignoreCase: false, out var value)) return value!;
        throw Error(field, $"'{name}' is not a {type.Name} (one of {string.Join(", ", System.Enum.GetNames(type))})");
    }

    float[] Floats(JsonNode node, int count, string field)
    {
        // The count must match exactly; missing components are not filled in and extra ones are
        // not dropped.
        if (node is not JsonArray array || array.Count != count) throw Error(field, $"expected an array of {count} numbers");
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            result[i] = (float)Number(array[i] ?? throw Error(field, "null in a vector"), typeof(float), field);
            // Number lets the strings "NaN" and "Infinity" through for floats, so they are stopped
            // here. Components are numbered from 1 in the message.
            if (!float.IsFinite(result[i]) || MathF.Abs(result[i]) > LargestCoordinate)
                throw Error(field, $"component {i + 1} is {result[i].ToString(CultureInfo.InvariantCulture)}; vector components must be finite and within ±{LargestCoordinate:0e0}");
        }
        return result;
    }

    /// <summary>[x, y, z, w], or {"euler": [x, y, z]} in degrees (the engine's z, x, y order).</summary>
    Quaternion QuaternionOf(JsonNode node, string field)
    {
        if (node is JsonObject obj)
        {
            // Exactly one key is allowed, so a misspelt or additional key fails instead of being
            // ignored.
            if (obj.Count != 1 || obj["euler"] is not { } euler) throw Error(field, "a rotation is [x, y, z, w] or {\"euler\": [x, y, z]}");
            var e = Floats(euler, 3, field + ".euler");
            return Core.Rotation.Euler(new Vector3(e[0], e[1], e[2]));
        }
        var a = Floats(node, 4, field);
        var q = new Quaternion(a[0], a[1], a[2], a[3]);
        float lengthSquared = q.LengthSquared();
        // The limit is on the squared length, so it means a length under 1e-6, too short to give a
        // direction. Above it, [0, 0, 0, 2] has squared length 4 and is normalized to [0, 0, 0,
        // 1], while [0, 0, 0, 1.0001] is off by only about 2e-4 and stays as written.
        if (lengthSquared < 1e-12f) throw Error(field, "a rotation of length zero");
        // Hand-written values are close to unit length; leave those exact so files read back bit for bit.
        return MathF.Abs(lengthSquared - 1f) > 1e-3f ? Quaternion.Normalize(q) : q;
    }

    Core.Color Colour(JsonNode node, string field)
    {
        if (node.GetValueKind() == JsonValueKind.String)
        {
            var text = node.GetValue<string>();
            try { return Core.Color.FromHex(text); }
            catch (FormatException) { throw Error(field, $"colour '{text}' is not \"#RRGGBB\" or \"#RRGGBBAA\""); }
        }
        // Three components get alpha 1. Floats sets the limits, so components above 1 are
        // accepted; an array of another length falls through to the error below.
        if (node is JsonArray { Count: 3 or 4 } array)
        {
            var a = Floats(node, array.Count, field);
            return new Core.Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }
        throw WrongType(field, "a colour \"#RRGGBBAA\"", node);
    }

    Array ArrayOf(JsonNode node, Type elementType, string field)
    {
        if (node is not JsonArray items) throw WrongType(field, "an array", node);
        // An empty JSON array gives an empty array, not null; null elements pass only where the
        // element type accepts null.
        var result = Array.CreateInstance(elementType, items.Count);
        for (int i = 0; i < items.Count; i++) result.SetValue(Element(items, i, elementType, field), i);
        return result;
    }

    IList ListOf(JsonNode node, Type listType, string field)
    {
        if (node is not JsonArray items) throw WrongType(field, "an array", node);
        var elementType = listType.GetGenericArguments()[0];
        // Built from the declared list type, so the result can be assigned to the member; the
        // non-generic IList lets elements be added without knowing their type at compile time.
        var result = (IList)Activator.CreateInstance(listType)!;
        for (int i = 0; i < items.Count; i++) result.Add(Element(items, i, elementType, field));
        return result;
    }

    /// <summary>
    /// Element i of an array field. Its name ("field[i]") is spelled out only for a fault: a mesh's arrays hold
    /// thousands of numbers, and a name each was most of what reading them allocated.
    /// </summary>
    object? Element(JsonArray items, int i, Type elementType, string field)
    {
        // Read gets the bare field name, and the index is spliced in while the exception unwinds.
        // For a fault in "grid", the inner array turns "grid" into "grid[2]", then the outer one
        // keeps the "[2]" suffix and produces "grid[1][2]".
        try { return Read(items[i], elementType, field); }
        catch (TemplateException e) when (e.File == file && e.Field is { } inner && inner.StartsWith(field, StringComparison.Ordinal))
        {
            // Only the field name changes; the problem text and inner exception are carried over.
            throw new TemplateException(e.File, e.ObjectName, $"{field}[{i}]{inner[field.Length..]}", e.Problem, e.InnerException);
        }
    }

    object Composite(JsonNode node, Type type, string field)
    {
        if (node is not JsonObject obj) throw WrongType(field, $"an object ({type.Name})", node);
        // Without "$type" the declared type is created. ValueWriter adds the marker only when the
        // runtime type differs from the declared one.
        var actual = type;
        if (obj["$type"] is { } typeNode)
        {
            var name = String(typeNode, field + ".$type");
            actual = ResolveType(name, type, field + ".$type");
        }
        object target;
        // nonPublic admits private parameterless constructors. The result stays typed as object
        // because a struct lives in that box: ReadFields fills the box, and a copy unboxed earlier
        // would miss the values.
        try { target = Activator.CreateInstance(actual, nonPublic: true)!; }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            throw Error(field, $"{actual.Name} cannot be created: {e.GetBaseException().Message}");
        }
        ReadFields(obj, target, field + ".", ReservedComposite);
        return target;
    }

    /// <summary>
    /// These two sets hold the keys that Composite and Inline read themselves, so ReadFields does
    /// not look for members of those names.
    /// </summary>
    static readonly HashSet<string> ReservedComposite = ["$type"];
    static readonly HashSet<string> ReservedInline = ["$asset", "$id"];

    public Type ResolveType(string name, Type baseType, string field)
    {
        Type? found;
        // An ambiguous name and an unknown one both end as a TemplateException on the field, with
        // different messages.
        try { found = TypeRegistry.Resolve(name, baseType); }
        catch (AmbiguousMatchException e) { throw Error(field, e.Message); }
        return found ?? throw Error(field, $"unknown type '{name}' (expected a {baseType.Name})");
    }

    Core.Object? Reference(JsonNode node, Type type, string field)
    {
        switch (node.GetValueKind())
        {
            case JsonValueKind.String:
                return Asset(node.GetValue<string>(), type, field);
            // "$ref" is tested before "$asset", so an entry with both is treated as a reference
            // and, having more than one key, goes to ExtendedReference.
            case JsonValueKind.Object when node["$ref"] is not null:
                return ById((JsonObject)node, type, field);
            case JsonValueKind.Object when node["$asset"] is not null:
                return Inline((JsonObject)node, type, field);
            default:
                throw WrongType(field, "a reference {\"$ref\": id}, a resource path or an inline asset", node);
        }
    }

    Core.Object Asset(string path, Type type, string field)
    {
        if (ResourcePath.Problem(path) is { } problem) throw Error(field, problem);
        Core.Object? asset;
        // A fault inside the loaded asset is rethrown against the field that refers to it, with
        // the asset's own message in the text and the original as inner exception.
        try { asset = resolver.LoadAsset(path, type); }
        catch (TemplateException e) { throw new TemplateException(file, ObjectName, field, $"asset '{path}' is broken: {e.Message}", e); }
        catch (ArgumentException e) { throw new TemplateException(file, ObjectName, field, e.Message, e); }
        return asset ?? throw Error(field, $"no {type.Name} at resource path '{path}'");
    }

    Core.Object ById(JsonObject node, Type type, string field)
    {
        // A missing delegate and one that returns null end in the same error, so extra keys next
        // to "$ref" are never silently dropped.
        if (node.Count > 1)
            return ExtendedReference?.Invoke(node, type, field) ?? throw Error(field, "a reference may only hold \"$ref\"");
        var id = RefId(node, field);
        if (!Ids.TryGetValue(id, out var target)) throw Error(field, $"reference to id {id}, which is not in the file");
        return Fit(target, type, field);
    }

    /// <summary>
    /// Accepts only a JSON number that fits an int: 7 passes, while "7" in quotes and 7.5 are
    /// refused.
    /// </summary>
    public int RefId(JsonObject node, string field) =>
        node["$ref"] is { } idNode && idNode.GetValueKind() == JsonValueKind.Number && node["$ref"]!.GetValue<JsonElement>().TryGetInt32(out var id)
            ? id : throw Error(field, "\"$ref\" must be a whole-number id");

    /// <summary>A scene object stands for its component of the wanted type and a component for its scene object.</summary>
    public Core.Object Fit(Core.Object target, Type type, string field)
    {
        // Tried first, so a field of a base type receives the object itself. Beyond that, a
        // component converts only to GameObject: a reference to one component does not find a
        // sibling of another type.
        if (type.IsInstanceOfType(target)) return target;
        if (target is GameObject go && typeof(Component).IsAssignableFrom(type) && go.GetComponent(type) is { } c) return c;
        if (target is Component comp && type == typeof(GameObject)) return comp.GameObject;
        throw Error(field, $"the referenced {target.GetType().Name} '{target.Name}' is not a {type.Name}");
    }

    Core.Object Inline(JsonObject node, Type type, string field)
    {
        int? id = node["$id"] is { } idNode ? ReadAs<int>(idNode, field + ".$id") : null;
        Core.Object asset;
        // The shell may already be registered under this id through CreateInlineShell. It is then
        // filled in place, so references to the id and this field share one object.
        if (id is { } known && Ids.TryGetValue(known, out var shell)) asset = Fit(shell, type, field);
        else asset = CreateInlineShell(node, type, field);
        // Fields are read only after the asset is in Ids, so an asset with an "$id" can refer to
        // itself from its own fields.
        ReadFields(node, asset, field + ".", ReservedInline);
        return asset;
    }

    /// <summary>Makes the empty asset of an inline {"$asset": ...} entry (registered under its "$id" when it has one).</summary>
    public Core.Object CreateInlineShell(JsonObject node, Type type, string field)
    {
        // The node must hold "$asset"; Reference checks this before it calls Inline, and other
        // callers have to do the same.
        var name = String(node["$asset"]!, field + ".$asset");
        // Resolved against the engine's base object type, not the field's type, so a known asset
        // of the wrong kind gets the specific messages below instead of "unknown type".
        var actual = ResolveType(name, typeof(Core.Object), field + ".$asset");
        if (typeof(GameObject).IsAssignableFrom(actual) || typeof(Component).IsAssignableFrom(actual))
            throw Error(field, $"{actual.Name} cannot be an inline asset; scene objects belong in the object list");
        if (!type.IsAssignableFrom(actual)) throw Error(field, $"inline {actual.Name} is not a {type.Name}");
        Core.Object asset;
        try { asset = (Core.Object)Activator.CreateInstance(actual, nonPublic: true)!; }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            throw Error(field, $"{actual.Name} cannot be created: {e.GetBaseException().Message}");
        }
        if (node["$id"] is { } idNode)
        {
            var id = ReadAs<int>(idNode, field + ".$id");
            // TryAdd leaves the first owner of an id in place and reports the second. The asset is
            // returned with none of its JSON fields read; the caller must still run ReadFields on
            // it.
            if (!Ids.TryAdd(id, asset)) throw Error(field, $"id {id} is used twice");
        }
        return asset;
    }
}
