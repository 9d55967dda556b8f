using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Changes made to one instance of a nested template, saved with the instance entry:
/// "overrides": { "Hips/Spine": { "active": false, "ConfigurableJoint": { "breakForce": 500 } }, "": { … } }.
/// Keys are object paths inside the nested template (see ObjectPaths; "" is its root). Under a path,
/// "name", "active", "layer", "tag" and "transform" change the object, and a component key ("Type" or "Type#n")
/// holds that component's changed fields (and "enabled"). A changed field is replaced as a whole.
/// </summary>
internal static class Overrides
{
    static readonly HashSet<string> ObjectKeys = ["name", "active", "layer", "tag", "transform"];

    public static void Apply(JsonNode node, GameObject instance, string templatePath, ValueReader values, string label)
    {
        if (node is not JsonObject byPath) throw values.Error("overrides", "\"overrides\" must be an object keyed by object path");
        foreach (var (path, changesNode) in byPath)
        {
            var where = $"overrides.{(path.Length == 0 ? "(root)" : path)}";
            values.ObjectName = label;
            var target = ObjectPaths.Find(instance, path)
                ?? throw values.Error(where, $"template '{templatePath}' has no object at path '{path}'");
            if (changesNode is not JsonObject changes) throw values.Error(where, "expected an object of changes");
            if (changes["name"] is { } name) target.Name = values.ReadAs<string>(name, where + ".name");
            EntryFields.ApplyObjectSettings(changes, target, label, values);
            foreach (var (key, componentNode) in changes)
            {
                if (ObjectKeys.Contains(key)) continue;
                var (typeName, index) = ObjectPaths.SplitIndex(key);
                var type = values.ResolveType(typeName, typeof(Component), $"{where}.{key}");
                var component = ObjectPaths.FindComponent(target, type, index)
                    ?? throw values.Error($"{where}.{key}", $"'{target.Name}' in template '{templatePath}' has no component '{key}'");
                if (component is Transform) throw values.Error($"{where}.{key}", "change the Transform through \"transform\"");
                if (componentNode is not JsonObject fields) throw values.Error($"{where}.{key}", "expected an object of field values");
                EntryFields.ReadComponent(fields, component, $"{where}.{key}.", values);
            }
        }
    }
}
