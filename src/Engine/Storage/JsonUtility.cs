using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Templates;

namespace Engine.Storage;

/// <summary>
/// JSON for plain data records: public fields and [SerializeField] fields by their names, in declaration order
/// (base class first); properties are not saved. Missing members keep the record's defaults and unknown
/// members are ignored. Numbers are written and read in the invariant form ("." decimals) whatever the culture.
/// A record type can also come with a generated contract (a <see cref="JsonSerializerContext"/> built over
/// <see cref="CreateRecordOptions"/>): the overloads taking a <see cref="JsonTypeInfo{T}"/> read and write the same
/// text without building the contract by reflection at run time, which a record saved at boot pays for on first use.
/// </summary>
public static class JsonUtility
{
    static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    static readonly JsonSerializerOptions Pretty = CreateOptions(indented: true);

    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null) return "";
        return JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? Pretty : Compact);
    }

    /// <summary>The record as compact JSON, written through its generated contract.</summary>
    public static string ToJson<T>(T obj, JsonTypeInfo<T> contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        if (obj is null) return "";
        return JsonSerializer.Serialize(obj, contract);
    }

    /// <summary>A new record read from <paramref name="json"/>; throws <see cref="JsonException"/> on text that is not a record.</summary>
    public static T FromJson<T>(string json) => FromJson(json, ContractOf<T>());

    /// <summary>The record's contract as the reflection-based options build it, for a record without a generated one.</summary>
    public static JsonTypeInfo<T> ContractOf<T>() => (JsonTypeInfo<T>)Compact.GetTypeInfo(typeof(T));

    public static object FromJson(string json, Type type) => FromJson(json, Compact.GetTypeInfo(type));

    /// <summary>A new record read through its generated contract; throws <see cref="JsonException"/> on text that is not a record.</summary>
    public static T FromJson<T>(string json, JsonTypeInfo<T> contract) => (T)FromJson(json, (JsonTypeInfo)contract);

    static object FromJson(string json, JsonTypeInfo contract)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(contract);
        var result = JsonSerializer.Deserialize(json, contract);
        return result ?? throw new JsonException($"the JSON text holds null, not a {contract.Type.Name}");
    }

    /// <summary>Sets the fields of an existing record from the members present in <paramref name="json"/>.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the JSON text holds a {document.RootElement.ValueKind}, not a {target.GetType().Name}");
        var contract = Compact.GetTypeInfo(target.GetType());
        foreach (var member in SavedMembers(contract))
        {
            if (!document.RootElement.TryGetProperty(member.Name, out var value)) continue;
            member.Set!(target, value.Deserialize(member.PropertyType, contract.Options));
        }
    }

    /// <summary>The top-level keys of <paramref name="json"/> that the record's contract has no member for; empty when the text is not an object.</summary>
    public static IReadOnlyList<string> UnknownKeys(string json, JsonTypeInfo contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return Array.Empty<string>();
            var known = SavedMembers(contract).Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            return document.RootElement.EnumerateObject().Select(m => m.Name).Where(n => !known.Contains(n)).Distinct().ToList();
        }
        catch (JsonException) { return Array.Empty<string>(); }
    }

    /// <summary>
    /// Reads what can be read of a damaged record: a new record with every member that converts, the others left at
    /// their defaults. Null when the text is not a JSON object at all. <paramref name="problems"/> names each member
    /// that was unknown or could not be read.
    /// </summary>
    public static T? FromJsonSalvage<T>(string json, out IReadOnlyList<string> problems) where T : class =>
        FromJsonSalvage(json, ContractOf<T>(), out problems);

    /// <summary>What can be read of a damaged record, through its generated contract; see the overload without one.</summary>
    public static T? FromJsonSalvage<T>(string json, JsonTypeInfo<T> contract, out IReadOnlyList<string> problems) where T : class =>
        (T?)Salvage(json, contract, out problems);

    static object? Salvage(string json, JsonTypeInfo contract, out IReadOnlyList<string> problems)
    {
        ArgumentNullException.ThrowIfNull(contract);
        var found = new List<string>();
        problems = found;
        JsonDocument document;
        try { document = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            found.Add($"is not JSON ({e.Message})");
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                found.Add($"holds a {document.RootElement.ValueKind}, not a record");
                return null;
            }
            var record = FromJson("{}", contract);
            var members = SavedMembers(contract).ToDictionary(p => p.Name, StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!members.TryGetValue(member.Name, out var saved))
                {
                    found.Add($"has the unknown key \"{member.Name}\"");
                    continue;
                }
                try { saved.Set!(record, member.Value.Deserialize(saved.PropertyType, contract.Options)); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
                {
                    found.Add($"has a value for \"{member.Name}\" that cannot be read ({e.Message})");
                }
            }
            return record;
        }
    }

    /// <summary>
    /// Writes and reads back a new record of each contract on a worker thread, once, so that the first real save of
    /// these records (a boot's first save, on the main thread) finds the serializer's own first-use setup already
    /// built (the options and their text encoder, the contracts' members and converters): that first use costs
    /// several milliseconds cold, even with generated code. <paramref name="contracts"/> is asked on the worker, so
    /// that building the contexts that hold them is part of that work rather than the caller's. The records written
    /// are thrown away; a contract that cannot be written that way is skipped here, and its real save reports the fault.
    /// </summary>
    public static Task PrepareInBackground(Func<IEnumerable<JsonTypeInfo>> contracts)
    {
        ArgumentNullException.ThrowIfNull(contracts);
        return Task.Run(() =>
        {
            List<JsonTypeInfo> list;
            try { list = contracts().ToList(); }
            catch (Exception e) when (e is not OutOfMemoryException) { return; } // the real save meets it and says so
            foreach (var contract in list)
            {
                try
                {
                    var record = contract.CreateObject?.Invoke() ?? FromJson("{}", contract);
                    FromJson(JsonSerializer.Serialize(record, contract), contract);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Warming only: the save that needs the type will meet the same fault and say so.
                }
            }
        });
    }

    static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseSavedFields);
        var options = BaseOptions(indented);
        options.TypeInfoResolver = resolver;
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// The serializer settings of records, without a contract resolver: what a generated context of record types
    /// is built over (its constructor takes them), so that it writes and reads the same text as the reflection path.
    /// The context's types must be declared with fields included, as records save fields, not properties.
    /// </summary>
    public static JsonSerializerOptions CreateRecordOptions(bool indented = false)
    {
        var options = BaseOptions(indented);
        // Records save their writable fields only; a generated contract would otherwise also take a record's
        // public getters and read-only fields (the reflection path builds its members from the fields instead).
        options.IncludeFields = true;
        options.IgnoreReadOnlyProperties = true;
        options.IgnoreReadOnlyFields = true;
        return options;
    }

    static JsonSerializerOptions BaseOptions(bool indented) => new()
    {
        WriteIndented = indented,
        // Texts of this game are Chinese and Japanese: keep them readable instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    // A generated contract keeps a record's public getters (never written, as the options ignore read-only
    // properties): they are not members of the record's text.
    static IEnumerable<JsonPropertyInfo> SavedMembers(JsonTypeInfo contract) => contract.Properties.Where(static p => p.Set is not null);

    static IEnumerable<FieldInfo> SavedFields(Type type) =>
        FieldPlans.For(type).Where(static f => !ReferencesEngineObject(f.FieldType));

    // Scene objects and assets are not plain data; their identity means nothing in a text record.
    static bool ReferencesEngineObject(Type type)
    {
        if (typeof(Core.Object).IsAssignableFrom(type)) return true;
        if (type.IsArray) return ReferencesEngineObject(type.GetElementType()!);
        if (type.IsGenericType) return type.GetGenericArguments().Any(ReferencesEngineObject);
        return false;
    }

    static void UseSavedFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;
        info.Properties.Clear();
        foreach (var field in SavedFields(type))
        {
            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            info.Properties.Add(property);
        }
        // Records are built with their own field initialisers, never through a constructor with parameters.
        info.CreateObject = CreateInstance(type);
    }

    static Func<object> CreateInstance(Type type)
    {
        if (type.IsValueType) return () => Activator.CreateInstance(type)!;
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is not null) return () => constructor.Invoke(null);
        return () => throw new JsonException($"{type.FullName} has no constructor without parameters");
    }
}
