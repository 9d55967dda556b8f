/*
 * Turns template JSON into a TemplateDocument holding the root objects and a map from built
 * objects to their file ids. Read parses the text and gives the tree to a Build made for that one
 * file, whose Run works in passes: create objects and components, link parents, create shells for
 * inline assets, then fill fields. The passes share the id table in the ValueReader and the entry
 * list, and their order lets an entry refer to one further down the list. Nested templates come
 * through the IAssetResolver, and NestedTemplatePaths lists their paths without building anything.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Reads a template or scene file into detached objects (no callbacks run on them). The file is a flat list:
/// { "objects": [ { "id", "name", "parent", "active", "layer", "tag", "transform", "components": [ { "type",
/// "id", "enabled", fields… } ] }, … ] }, or an entry { "id", "parent", "template": path, "overrides": … } that
/// places a copy of another template. Building happens off to the side: on any fault a TemplateException is
/// thrown and nothing that was built escapes.
/// </summary>
public static class TemplateReader
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false, // a key given twice is a mistake, not "the last one wins"
    };

    /// <summary>
    /// The source text names the file in error messages and is handed on to the finished document.
    /// With no resolver, the overload below falls back to NoAssets.Instance.
    /// </summary>
    public static TemplateDocument Read(string json, string source, IAssetResolver? resolver = null) =>
        Read(Parse(json, source), source, resolver);

    /// <summary>Builds a file already parsed with <see cref="Parse"/>.</summary>
    internal static TemplateDocument Read(JsonNode parsed, string source, IAssetResolver? resolver = null) =>
        new Build(source, resolver ?? NoAssets.Instance).Run(parsed);

    /// <summary>
    /// The paths of the nested templates a parsed file names, in entry order, without checking anything else: the
    /// resources read them ahead while the file is built. An entry that is malformed is left to the build to report.
    /// </summary>
    internal static List<string> NestedTemplatePaths(JsonNode parsed)
    {
        var paths = new List<string>();
        // A wrong shape gives an empty list here and no exception, because Run checks the same
        // things and reports them with a proper message.
        if (parsed is not JsonObject top || !top.TryGetPropertyValue("objects", out var objects) || objects is not JsonArray list) return paths;
        // Paths are neither validated nor deduplicated: two entries naming the same template yield
        // its path twice.
        foreach (var entry in list)
            if (entry is JsonObject o && o.TryGetPropertyValue("template", out var t) && t is JsonValue v && v.TryGetValue<string>(out var path))
                paths.Add(path);
        return paths;
    }

    /// <summary>Parses JSON with the leniencies authors expect (comments, trailing commas).</summary>
    internal static JsonNode Parse(string json, string source)
    {
        try
        {
            // The JSON literal null parses to a null reference and not to a node, so it gets its
            // own message; blank text raises JsonException and is handled below.
            return JsonNode.Parse(json, documentOptions: JsonOptions) ?? throw new TemplateException(source, null, null, "the file is empty (null)");
        }
        catch (JsonException e)
        {
            throw new TemplateException(source, null, null, $"not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Holds the state of one file being built. Its tables are filled and not cleared, so each Read
    /// makes a new instance and calls Run once.
    /// </summary>
    sealed class Build(string source, IAssetResolver resolver)
    {
        /// <summary>
        /// The complete set of keys an entry may have. A new entry key must be added here too, or
        /// CreateObject rejects files that use it.
        /// </summary>
        static readonly HashSet<string> ObjectKeys = ["id", "name", "parent", "active", "layer", "tag", "transform", "components", "template", "overrides"];

        readonly ValueReader values = new(source, resolver);
        /// <summary>
        /// The reverse of values.Ids, compared by reference so that two distinct objects stay
        /// distinct even if their type defines its own equality.
        /// </summary>
        readonly Dictionary<Core.Object, int> idsByObject = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The root of each nested copy with its template path. LinkParents uses it to refuse
        /// children under such a root, and FillFields to pass the path on with the overrides.
        /// </summary>
        readonly Dictionary<GameObject, string> nested = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Kept in file order for the later passes; the label is stored so that their errors name
        /// the entry in the same way.
        /// </summary>
        readonly List<(JsonObject Entry, GameObject Object, string Label)> entries = new();

        public TemplateDocument Run(JsonNode rootNode)
        {
            if (rootNode is not JsonObject top) throw new TemplateException(source, null, null, "the file must be an object { \"objects\": [...] }");
            // Unknown keys are refused before the list is looked for, so a misspelt "objcts" is
            // reported by that name and not as a missing list.
            foreach (var (key, _) in top)
                if (key is not ("objects" or "version")) throw new TemplateException(source, null, key, $"unknown key '{key}' at the top of the file");
            if (top["objects"] is not JsonArray list) throw new TemplateException(source, null, "objects", "the file has no \"objects\" list");
            values.ExtendedReference = NestedReference;

            // Each pass needs the one before it. Objects and components must have their ids before
            // parents are looked up, and inline assets must exist before fields are filled, since
            // a field may refer to an asset defined in a later entry.
            for (int i = 0; i < list.Count; i++) CreateObject(list[i], i);
            var roots = LinkParents();
            foreach (var (entry, go, label) in entries) CreateInlineAssets(entry, label);
            foreach (var (entry, go, label) in entries) FillFields(entry, go, label);
            // Objects and components with ids were entered as they were created, and TryAdd leaves
            // those alone; this adds what else the id table gained, such as inline assets.
            foreach (var (id, obj) in values.Ids) idsByObject.TryAdd(obj, id);
            return new TemplateDocument(source, roots, idsByObject);
        }

        TemplateException Error(string label, string? field, string problem) => new(source, label, field, problem);

        int EntryId(JsonObject entry, string label)
        {
            if (entry["id"] is not { } node) throw Error(label, "id", "every object needs a whole-number \"id\"");
            // Errors raised through values take only a field, so the entry being read has to be
            // set here before the first read.
            values.ObjectName = label;
            return values.ReadAs<int>(node, "id");
        }

        void Register(int id, Core.Object obj, string label)
        {
            // Objects and components share one id space, so a component may not reuse the id of an
            // object, not even its own.
            if (!values.Ids.TryAdd(id, obj)) throw Error(label, "id", $"id {id} is used twice");
        }

        void CreateObject(JsonNode? node, int index)
        {
            if (node is not JsonObject entry) throw Error($"#{index}", null, "each entry of \"objects\" must be an object");
            // This lenient read only serves the label and the default. A name of another kind,
            // such as 5, gives the label "GameObject" here and goes through ReadAs below.
            string name = entry["name"] is { } n && n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : "GameObject";
            var label = $"{name} (entry {index})";
            int id = EntryId(entry, label);
            // Until the id is read, an entry can only be named by position, as in "Crate (entry
            // 3)"; from here on it is "Crate (id 7)".
            label = $"{name} (id {id})";
            values.ObjectName = label;
            foreach (var (key, _) in entry)
                if (!ObjectKeys.Contains(key)) throw Error(label, key, $"unknown key '{key}' on an object");

            GameObject go;
            // A "template" that is missing or null takes the plain object branch, where
            // "overrides" is then refused.
            if (entry["template"] is { } templateNode)
            {
                if (entry.ContainsKey("components")) throw Error(label, "components", "a nested template entry takes \"overrides\", not \"components\"");
                go = Nested(values.ReadAs<string>(templateNode, "template"), label);
                // Without a "name" key the copy keeps the name it came with; the "GameObject"
                // default is not applied to it.
                if (entry.ContainsKey("name")) go.Name = values.ReadAs<string>(entry["name"], "name");
            }
            else
            {
                if (entry.ContainsKey("overrides")) throw Error(label, "overrides", "\"overrides\" belong to a nested template entry");
                go = GameObject.CreateDetached(entry.ContainsKey("name") ? values.ReadAs<string>(entry["name"], "name") : name);
                CreateComponents(entry, go, label);
            }
            EntryFields.ApplyObjectSettings(entry, go, label, values);
            Register(id, go, label);
            idsByObject[go] = id;
            entries.Add((entry, go, label));
        }

        GameObject Nested(string path, string label)
        {
            if (ResourcePath.Problem(path) is { } problem) throw Error(label, "template", problem);
            GameObject template;
            // Failures are wrapped so that the message names this file and entry as well as the
            // nested path; with templates nested several deep, the messages chain from the outer
            // file inwards. Exceptions of other kinds pass through unwrapped.
            try { template = resolver.LoadNestedTemplate(path); }
            catch (TemplateException e) { throw new TemplateException(source, label, "template", $"nested template '{path}' failed: {e.Message}", e); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new TemplateException(source, label, "template", $"nested template '{path}' cannot be loaded: {e.Message}", e);
            }
            var copy = resolver.CopyNestedTemplate(path, template);
            // The copy, not the loaded template, is recorded and returned, so the settings and
            // overrides of this entry are applied to the copy.
            nested[copy] = path;
            return copy;
        }

        void CreateComponents(JsonObject entry, GameObject go, string label)
        {
            if (entry["components"] is not { } node) return;
            if (node is not JsonArray list) throw Error(label, "components", "\"components\" must be a list");
            // Only creates and registers the components; their fields wait for FillFields, when
            // the objects they may refer to exist.
            for (int i = 0; i < list.Count; i++)
            {
                var field = $"components[{i}]";
                if (list[i] is not JsonObject c) throw Error(label, field, "each component must be an object");
                if (c["type"] is not { } typeNode) throw Error(label, field, "a component needs a \"type\"");
                var typeName = values.ReadAs<string>(typeNode, field + ".type");
                var type = values.ResolveType(typeName, typeof(Component), field + ".type");
                if (typeof(Transform).IsAssignableFrom(type))
                    throw Error(label, field, $"the {type.Name} is given by the object's \"transform\": {{ \"type\": \"{type.Name}\", … }}");
                Component component;
                // Non-public parameterless constructors are accepted. An exception thrown inside a
                // constructor arrives wrapped, so GetBaseException is used to show its own
                // message.
                try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
                catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
                {
                    throw Error(label, field, $"{type.Name} cannot be created: {e.GetBaseException().Message}");
                }
                // One component is added per list item, in list order; FillFields pairs them up
                // again by index.
                go.AddComponent(component);
                // The id is optional. A component without one is built as usual but has no entry
                // in the id table for a plain reference to find.
                if (c["id"] is { } idNode)
                {
                    var id = values.ReadAs<int>(idNode, field + ".id");
                    Register(id, component, label);
                    idsByObject[component] = id;
                }
            }
        }

        List<GameObject> LinkParents()
        {
            var roots = new List<GameObject>();
            foreach (var (entry, go, label) in entries)
            {
                values.ObjectName = label;
                var parentNode = entry["parent"];
                if (parentNode is null) { roots.Add(go); continue; }
                var parentId = values.ReadAs<int>(parentNode, "parent");
                if (!values.Ids.TryGetValue(parentId, out var target) || target is not GameObject parent)
                    throw Error(label, "parent", $"parent id {parentId} is not an object of the file");
                if (nested.ContainsKey(parent)) throw Error(label, "parent", $"objects cannot be added inside the nested template '{nested[parent]}'");
                // Tested before each link is made. If 1 names parent 2 and 2 names parent 1, the
                // first link succeeds, and the second is refused because 1 already sits under 2.
                if (parent.Transform.IsChildOf(go.Transform)) throw Error(label, "parent", "the parent links form a loop");
                parent.Transform.AddChildDetached(go.Transform);
            }
            return roots;
        }

        void CreateInlineAssets(JsonObject entry, string label)
        {
            values.ObjectName = label;
            foreach (var (key, node) in entry)
                if (key is "components" or "overrides") FindInline(node, key);
        }

        void FindInline(JsonNode? node, string field)
        {
            switch (node)
            {
                // Only an asset with both "$asset" and "$id" gets a shell now; one without an id
                // falls to the next case, which still searches its children. The field text grows
                // on the way down, for example "components[0].material".
                case JsonObject obj when obj["$asset"] is not null && obj["$id"] is not null:
                    values.CreateInlineShell(obj, typeof(Core.Object), field);
                    // The search goes on inside the asset, since its own fields may hold further
                    // inline assets with ids.
                    foreach (var (key, child) in obj) FindInline(child, field + "." + key);
                    break;
                case JsonObject obj:
                    foreach (var (key, child) in obj) FindInline(child, field + "." + key);
                    break;
                case JsonArray array:
                    for (int i = 0; i < array.Count; i++) FindInline(array[i], $"{field}[{i}]");
                    break;
            }
        }

        void FillFields(JsonObject entry, GameObject go, string label)
        {
            values.ObjectName = label;
            if (entry["overrides"] is { } overrides)
            {
                // The lookup in nested cannot miss: CreateObject refuses "overrides" on plain
                // entries, and Nested records each copy it returns.
                Overrides.Apply(overrides, go, nested[go], values, label);
                return;
            }
            if (entry["components"] is not JsonArray list) return;
            // The Transform comes from the "transform" key and has no item in the list, so it is
            // left out to make components[i] match list[i]. CreateComponents keeps this true by
            // refusing Transform types.
            var components = go.Components.Where(c => c is not Transform).ToArray();
            for (int i = 0; i < list.Count; i++)
            {
                var c = (JsonObject)list[i]!;
                EntryFields.ReadComponent(c, components[i], $"components[{i}].", values);
            }
        }

        /// <summary>{"$ref": id, "path": "Hips/Spine", "component": "Rigidbody#1"}: something inside a nested template instance.</summary>
        Core.Object? NestedReference(JsonObject node, Type type, string field)
        {
            // Run installs this method as values.ExtendedReference. It starts from an object's id
            // and walks down by path, because objects inside a nested copy have no ids in this
            // file; the starting object itself need not be a nested one.
            foreach (var (key, _) in node)
                if (key is not ("$ref" or "path" or "component")) throw values.Error(field, $"unknown key '{key}' in a reference");
            var id = values.RefId(node, field);
            if (!values.Ids.TryGetValue(id, out var target)) throw values.Error(field, $"reference to id {id}, which is not in the file");
            if (target is not GameObject go)
                throw values.Error(field, $"reference with a path needs the id of an object; {id} is not one");
            var path = node["path"] is { } p ? values.ReadAs<string>(p, field + ".path") : "";
            var found = ObjectPaths.Find(go, path) ?? throw values.Error(field, $"no object at path '{path}' under '{go.Name}'");
            // With no "component" the object found is the target, and Fit matches it to the type
            // the field wants.
            if (node["component"] is not { } componentNode) return values.Fit(found, type, field);
            var key2 = values.ReadAs<string>(componentNode, field + ".component");
            var (typeName, index) = ObjectPaths.SplitIndex(key2);
            var componentType = values.ResolveType(typeName, typeof(Component), field + ".component");
            var component = ObjectPaths.FindComponent(found, componentType, index)
                ?? throw values.Error(field, $"'{found.Name}' has no component '{key2}'");
            return values.Fit(component, type, field);
        }
    }
}
