using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Saves scene-object trees in the template format that TemplateReader reads (see docs/engine-conventions.md).
/// Objects are numbered depth-first from 1; components get an id only when something refers to them. Members
/// equal to a fresh instance's value are left out. A subtree copied from another template (TemplateOrigins) is
/// saved as a nested template with only its differences as overrides, when its shape still matches the template;
/// otherwise it is saved in full. The root being written is always saved in full.
/// </summary>
public static class TemplateWriter
{
    /// <summary>Writes root and its subtree to the file at path (".json" is added when missing), atomically.</summary>
    public static void Write(GameObject root, string path, IAssetResolver? resolver = null) => WriteScene([root], path, resolver);

    /// <summary>Writes several roots (a scene) to one file.</summary>
    public static void WriteScene(IReadOnlyList<GameObject> roots, string path, IAssetResolver? resolver = null)
    {
        var file = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path : path + ".json";
        var text = ToJson(roots, Path.GetFileName(file), resolver);
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is not null) Directory.CreateDirectory(folder);
        Storage.AtomicFile.WriteAllText(file, text);
    }

    public static string ToJson(GameObject root, string source = "template", IAssetResolver? resolver = null) => ToJson([root], source, resolver);

    /// <summary>The file text for the roots; source names the file in error messages.</summary>
    public static string ToJson(IReadOnlyList<GameObject> roots, string source = "template", IAssetResolver? resolver = null)
    {
        var session = new WriteSession(source, resolver ?? Resources.Store, roots);
        return JsonLayout.Format(session.Run());
    }
}

/// <summary>One run of the writer: numbering, nested-template decisions and the object entries.</summary>
internal sealed class WriteSession : IReferenceWriter
{
    readonly string source;
    readonly IAssetResolver resolver;
    readonly IReadOnlyList<GameObject> roots;
    readonly ValueWriter values;
    readonly Dictionary<GameObject, int> objectIds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Component, int> componentIds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Core.Object, int> inlineIds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Component, JsonObject> componentEntries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, NestedInstance> nested = new(ReferenceEqualityComparer.Instance);
    // For each object inside a nested instance, the instance that holds it.
    readonly Dictionary<GameObject, NestedInstance> owners = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> order = new();
    int nextId = 1;

    public WriteSession(string source, IAssetResolver resolver, IReadOnlyList<GameObject> roots)
    {
        this.source = source;
        this.resolver = resolver;
        this.roots = roots;
        values = new ValueWriter(source, this);
    }

    public IAssetResolver Resolver => resolver;
    public ValueWriter Values => values;
    public string Source => source;

    public JsonObject Run()
    {
        foreach (var root in roots) Number(root, isWrittenRoot: true);
        var list = new JsonArray();
        foreach (var go in order) list.Add(nested.TryGetValue(go, out var instance) ? instance.Entry(this) : Entry(go));
        foreach (var (component, id) in componentIds)
            if (componentEntries.TryGetValue(component, out var entry)) InsertAfterType(entry, id);
        return new JsonObject { ["objects"] = list };
    }

    void Number(GameObject go, bool isWrittenRoot)
    {
        if (go.IsDestroyed) return;
        objectIds[go] = nextId++;
        order.Add(go);
        if (!isWrittenRoot && NestedInstance.TryMatch(go, this) is { } instance)
        {
            nested[go] = instance;
            foreach (var inner in instance.Members) owners[inner] = instance;
            return;
        }
        foreach (var child in go.Transform.Children) Number(child.GameObject, isWrittenRoot: false);
    }

    public int IdOf(GameObject go) => objectIds[go];

    string Label(GameObject go) => $"{go.Name} (id {objectIds[go]})";

    JsonObject Entry(GameObject go)
    {
        values.ObjectName = Label(go);
        var entry = new JsonObject { ["id"] = objectIds[go], ["name"] = go.Name };
        var parent = go.Transform.Parent;
        if (parent is not null && objectIds.TryGetValue(parent.GameObject, out var parentId)) entry["parent"] = parentId;
        ObjectSettings.Write(go, entry, defaults: null, this);
        var components = new JsonArray();
        foreach (var component in go.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            components.Add(ComponentEntry(component));
        }
        if (components.Count > 0) entry["components"] = components;
        return entry;
    }

    JsonObject ComponentEntry(Component component)
    {
        var entry = new JsonObject { ["type"] = TypeRegistry.NameOf(component.GetType()) };
        componentEntries[component] = entry;
        if (component is Behaviour { Enabled: false }) entry["enabled"] = false;
        values.WriteMembers(component, entry, $"{ObjectPaths.ComponentKey(component)}.", 0, Defaults.For(component.GetType()));
        return entry;
    }

    static void InsertAfterType(JsonObject entry, int id)
    {
        var rest = entry.ToList();
        entry.Clear();
        entry["type"] = rest[0].Value;
        entry["id"] = id;
        foreach (var (key, value) in rest.Skip(1)) entry[key] = value;
    }

    public JsonNode WriteReference(Core.Object target, string field)
    {
        var go = OwnerOf(target);
        if (go is not null && owners.TryGetValue(go, out var instance)) return instance.ReferenceTo(target, go, objectIds[instance.Root]);
        if (go is not null && objectIds.ContainsKey(go))
        {
            if (target is GameObject or Transform) return new JsonObject { ["$ref"] = objectIds[go] };
            var component = (Component)target;
            if (!componentIds.TryGetValue(component, out var id)) componentIds[component] = id = nextId++;
            return new JsonObject { ["$ref"] = id };
        }
        if (go is not null && go.Transform.Parent is null && TemplateOrigins.SourcePathOf(go) is { } templatePath) return JsonValue.Create(templatePath);
        if (go is not null || target is Component)
            throw values.Error(field, $"refers to '{target.Name}', which is neither among the objects being written nor a loaded template");
        return AssetReference(target, field);
    }

    public string Identity(Core.Object target)
    {
        var go = OwnerOf(target);
        if (go is not null && owners.TryGetValue(go, out var instance)) return NestedInstance.Identity(objectIds[instance.Root], instance.Root, target, go);
        return $"object {target.InstanceId}";
    }

    static GameObject? OwnerOf(Core.Object target) => target switch { GameObject g => g, Component { IsAttached: true } c => c.GameObject, _ => null };

    JsonNode AssetReference(Core.Object asset, string field)
    {
        if (resolver.PathOf(asset) is { } path) return JsonValue.Create(path);
        if (asset is GameObject) throw values.Error(field, $"refers to the object '{asset.Name}', which is neither written nor a loaded template");
        if (inlineIds.TryGetValue(asset, out var known)) return new JsonObject { ["$ref"] = known };
        if (asset.GetType().GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw values.Error(field, $"the {asset.GetType().Name} '{asset.Name}' has no resource path, and without a parameterless constructor it cannot be written inline");
        var id = nextId++;
        inlineIds[asset] = id;
        var inline = new JsonObject { ["$asset"] = TypeRegistry.NameOf(asset.GetType()), ["$id"] = id };
        values.WriteMembers(asset, inline, field + ".", 1, Defaults.For(asset.GetType()));
        return inline;
    }
}

/// <summary>Fresh instances to compare against, so the writer can leave out members that hold their default.</summary>
internal static class Defaults
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object?> cache = new();

    public static object? For(Type type) => cache.GetOrAdd(type, static t =>
    {
        try
        {
            var instance = Activator.CreateInstance(t, nonPublic: true);
            // Components read their owner in some getters; give them a detached one.
            if (instance is Component c) GameObject.CreateDetached("defaults").AddComponent(c);
            return instance;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or InvalidOperationException)
        {
            return null; // no default to compare with: every member is written
        }
    });
}

/// <summary>name, active, layer, tag and transform of an entry, written when they differ from the defaults given.</summary>
internal static class ObjectSettings
{
    public static void Write(GameObject go, JsonObject entry, GameObject? defaults, WriteSession session)
    {
        if (go.ActiveSelf != (defaults?.ActiveSelf ?? true)) entry["active"] = go.ActiveSelf;
        if (go.Layer != (defaults?.Layer ?? 0)) entry["layer"] = go.Layer;
        if (go.Tag != (defaults?.Tag ?? "Untagged")) entry["tag"] = go.Tag;
        var t = go.Transform;
        var transform = new JsonObject();
        var d = defaults?.Transform;
        if (t.GetType() != typeof(Transform) && d is null) transform["type"] = TypeRegistry.NameOf(t.GetType());
        var position = t.LocalPosition;
        var defaultPosition = d?.LocalPosition ?? default;
        // A RectTransform's x and y follow from its anchors. Stored, they would be read before the parent's rectangle
        // exists and be taken for a move of the element, so only a depth of its own is stored as a position; then
        // every member is written after it, and the anchored position, read last, sets x and y again.
        bool writePosition = t.PlacementSetsLocalXY ? position.Z != defaultPosition.Z : position != defaultPosition;
        if (writePosition) transform["position"] = session.Values.Write(position, typeof(System.Numerics.Vector3), "transform.position");
        if (t.LocalRotation != (d?.LocalRotation ?? System.Numerics.Quaternion.Identity)) transform["rotation"] = session.Values.Write(t.LocalRotation, typeof(System.Numerics.Quaternion), "transform.rotation");
        if (t.LocalScale != (d?.LocalScale ?? System.Numerics.Vector3.One)) transform["scale"] = session.Values.Write(t.LocalScale, typeof(System.Numerics.Vector3), "transform.scale");
        var memberDefaults = writePosition && t.PlacementSetsLocalXY ? null : d ?? Defaults.For(t.GetType());
        if (t.GetType() != typeof(Transform)) session.Values.WriteMembers(t, transform, "transform.", 0, memberDefaults);
        if (transform.Count > 0) entry["transform"] = transform;
    }
}
