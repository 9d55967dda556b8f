/*
 * Saves an instance of a nested template as a reference to the template plus its differences.
 * TryMatch loads the template the object came from and walks both trees in step through Pair,
 * which records matching objects and gives up at the first difference in shape. Entry then goes
 * through those pairs and writes only what differs, so it relies on the trees staying unchanged
 * after the match. References into the instance are spelled by ReferenceTo for the file and by
 * Identity for comparison.
 */
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// A subtree the writer saves as a nested template: the entry names the template, and overrides hold what differs
/// from it. Only used when the subtree has the template's shape: the same objects with the same names (below its
/// root) and the same component types in the same order.
/// </summary>
internal sealed class NestedInstance
{
    readonly string templatePath;
    readonly GameObject template;
    /// <summary>
    /// Filled by Pair, parents before their children, so the first pair is the root with path "".
    /// </summary>
    readonly List<(GameObject Instance, GameObject Template, string Path)> pairs = new();

    NestedInstance(GameObject root, string templatePath, GameObject template)
    {
        Root = root;
        this.templatePath = templatePath;
        this.template = template;
    }

    public GameObject Root { get; }
    public IEnumerable<GameObject> Members => pairs.Select(p => p.Instance);

    public static NestedInstance? TryMatch(GameObject go, WriteSession session)
    {
        if (TemplateOrigins.InstanceOf(go) is not { } path) return null;
        GameObject template;
        // A template that is missing, broken or unreadable counts as no match, not as a failed
        // save; other exceptions pass through.
        try { template = session.Resolver.LoadNestedTemplate(path); }
        catch (Exception e) when (e is TemplateException or IOException or UnauthorizedAccessException) { return null; }
        var instance = new NestedInstance(go, path, template);
        return instance.Pair(go, template, "") ? instance : null;
    }

    /// <summary>
    /// Adds pairs as it descends, so after a false result the list is incomplete; TryMatch then
    /// drops the whole instance.
    /// </summary>
    bool Pair(GameObject mine, GameObject theirs, string path)
    {
        // The root is exempt, as an instance may be renamed; Entry writes its name when it
        // differs. Below the root, names form the override paths and have to agree.
        if (path.Length > 0 && mine.Name != theirs.Name) return false;
        var myComponents = Live(mine);
        var theirComponents = Live(theirs);
        if (myComponents.Length != theirComponents.Length) return false;
        // Exact types in the same order, because Entry compares components by index and casts the
        // template's one to Behaviour on the strength of this check.
        for (int i = 0; i < myComponents.Length; i++)
            if (myComponents[i].GetType() != theirComponents[i].GetType()) return false;
        var myChildren = mine.Transform.Children.Where(c => !c.IsDestroyed).ToArray();
        var theirChildren = theirs.Transform.Children.Where(c => !c.IsDestroyed).ToArray();
        // Needed before Zip, which would silently ignore the surplus children of the longer side.
        if (myChildren.Length != theirChildren.Length) return false;
        pairs.Add((mine, theirs, path));
        foreach (var (a, b) in myChildren.Zip(theirChildren))
        {
            // A second sibling named "Arm" gets "Arm#1". A name containing "/" has no path, so the
            // subtree cannot be saved this way.
            var childPath = ObjectPaths.PathOf(Root, a.GameObject);
            if (childPath is null || !Pair(a.GameObject, b.GameObject, childPath)) return false;
        }
        return true;
    }

    static Component[] Live(GameObject go) => go.Components.Where(c => !c.IsDestroyed).ToArray();

    public JsonObject Entry(WriteSession session)
    {
        var values = session.Values;
        int id = session.IdOf(Root);
        values.ObjectName = $"{Root.Name} (id {id})";
        var entry = new JsonObject { ["id"] = id };
        if (Root.Transform.Parent is { } parent) entry["parent"] = session.IdOf(parent.GameObject);
        entry["template"] = templatePath;
        if (Root.Name != template.Name) entry["name"] = Root.Name;
        // The root's own settings go straight into the entry, with the template's root to compare
        // against; the loop below therefore skips them for path "" and adds only its component
        // changes.
        ObjectSettings.Write(Root, entry, template, session);
        var overrides = new JsonObject();
        var templateSide = new TemplateSide(this, id);
        foreach (var (mine, theirs, path) in pairs)
        {
            var changes = new JsonObject();
            if (path.Length > 0) ObjectSettings.Write(mine, changes, theirs, session);
            var myComponents = Live(mine);
            var theirComponents = Live(theirs);
            for (int i = 0; i < myComponents.Length; i++)
            {
                // Overrides.Apply refuses a Transform under a component key; its changes belong
                // under "transform".
                if (myComponents[i] is Transform) continue;
                // Taken from the instance, yet it finds the same component in a fresh copy of the
                // template, since types and order match.
                var key = ObjectPaths.ComponentKey(myComponents[i]);
                var fields = new JsonObject();
                if (myComponents[i] is Behaviour b && b.Enabled != ((Behaviour)theirComponents[i]).Enabled) fields["enabled"] = b.Enabled;
                values.WriteMembers(myComponents[i], fields, $"overrides.{key}.", 0, theirComponents[i], templateSide);
                if (fields.Count > 0) changes[key] = fields;
            }
            if (changes.Count > 0) overrides[path] = changes;
        }
        if (overrides.Count > 0) entry["overrides"] = overrides;
        return entry;
    }

    /// <summary>{"$ref": entry id, "path": "Hips/Spine", "component": "Rigidbody"} for something inside this instance.</summary>
    public JsonNode ReferenceTo(Core.Object target, GameObject owner, int entryId)
    {
        // The path is left out for the root and the component for a reference to the object
        // itself.
        var node = new JsonObject { ["$ref"] = entryId };
        var path = ObjectPaths.PathOf(Root, owner) ?? "";
        if (path.Length > 0) node["path"] = path;
        if (target is Component c) node["component"] = ObjectPaths.ComponentKey(c);
        return node;
    }

    /// <summary>
    /// Takes the root as an argument so that both sides can be spelled alike: with entry 7, the
    /// Rigidbody on "Hips" gives "nested 7/Hips/Rigidbody" whether it sits in the instance or in
    /// the template.
    /// </summary>
    public static string Identity(int entryId, GameObject root, Core.Object target, GameObject owner) =>
        $"nested {entryId}/{ObjectPaths.PathOf(root, owner)}/{(target is Component c ? ObjectPaths.ComponentKey(c) : "")}";

    /// <summary>Spells references of the template's own objects as the instance's references to the same places.</summary>
    sealed class TemplateSide(NestedInstance instance, int entryId) : IReferenceWriter
    {
        public JsonNode WriteReference(Core.Object target, string field) => JsonValue.Create(Identity(target));

        public string Identity(Core.Object target)
        {
            // Assets and unattached components have no owner here, so they fall through to their
            // instance id, as do objects outside the template.
            var go = target switch { GameObject g => g, Component { IsAttached: true } c => c.GameObject, _ => null };
            if (go is not null && go.Transform.IsChildOf(instance.template.Transform))
                return NestedInstance.Identity(entryId, instance.template, target, go);
            return $"object {target.InstanceId}";
        }
    }
}
