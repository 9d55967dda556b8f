/*
 * Applies the JSON settings of a template entry, or of an override on a nested instance, to a live
 * object and its components. ApplyObjectSettings handles the object itself and passes "transform"
 * on to ReadTransform; ReadComponent fills one component. Values are converted by the ValueReader,
 * which also builds the errors, so the field paths passed along here are what a message names.
 * Overrides.Apply calls both entry points, with prefixes that start at "overrides.".
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>The parts of an object entry that object entries and nested-template overrides share.</summary>
internal static class EntryFields
{
    static readonly HashSet<string> ComponentKeys = ["type", "id", "enabled"];

    /// <summary>name, active, layer, tag and transform of an entry or an override; all optional.</summary>
    public static void ApplyObjectSettings(JsonObject entry, GameObject go, string label, ValueReader values)
    {
        // Set before any read, since errors raised through the reader belong to this object. A key
        // that is absent or holds JSON null leaves the object's current value alone, which is what
        // lets an override change one setting only.
        values.ObjectName = label;
        if (entry["active"] is { } active) go.SetActive(values.ReadAs<bool>(active, "active"));
        if (entry["layer"] is { } layer) go.Layer = values.ReadAs<int>(layer, "layer");
        if (entry["tag"] is { } tag) go.Tag = values.ReadAs<string>(tag, "tag");
        if (entry["transform"] is { } transform) ReadTransform(transform, go, values);
    }

    /// <summary>
    /// { "type": "RectTransform", "position", "rotation" | "euler", "scale", members of the specialised kind… }.
    /// "type" swaps in a specialised Transform (keeping placement and children); its members follow by name.
    /// </summary>
    static void ReadTransform(JsonNode node, GameObject go, ValueReader values)
    {
        if (node is not JsonObject obj) throw values.Error("transform", "expected an object { \"position\", \"rotation\", \"scale\" }");
        // The type is handled ahead of the other keys, wherever it stands in the JSON, because the
        // swap replaces go.Transform and values set earlier would land on the old one.
        if (obj["type"] is { } typeNode)
        {
            var type = values.ResolveType(values.ReadAs<string>(typeNode, "transform.type"), typeof(Transform), "transform.type");
            // A transform that already is the type, or derives from it, stays: asking for
            // "Transform" on a RectTransform changes nothing.
            if (!type.IsInstanceOfType(go.Transform))
            {
                Component replacement;
                try { replacement = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
                catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
                {
                    throw values.Error("transform.type", $"{type.Name} cannot be created: {e.GetBaseException().Message}");
                }
                if (!ReferenceEquals(go.AddComponent(replacement), replacement))
                    throw values.Error("transform.type", $"{go.Transform.GetType().Name} cannot become a {type.Name}");
            }
        }
        // Fetched after the swap, so both the target and its member list belong to the new type.
        var t = go.Transform;
        var members = SavedMembers.ByName(t.GetType());
        foreach (var (key, value) in obj)
        {
            var field = "transform." + key;
            switch (key)
            {
                case "type": break;
                case "position": t.LocalPosition = values.ReadAs<Vector3>(value, field); break;
                case "rotation": t.LocalRotation = values.ReadAs<Quaternion>(value, field); break;
                case "euler": t.LocalEulerAngles = values.ReadAs<Vector3>(value, field); break;
                case "scale": t.LocalScale = values.ReadAs<Vector3>(value, field); break;
                default:
                    if (!members.ContainsKey(key)) throw values.Error(field, $"unknown transform key '{key}' (position, rotation, euler, scale{MemberList(members.Keys)})");
                    // The member goes through ReadFields in an object of its own. The clone is
                    // needed because a JsonNode can have only one parent, and value still belongs
                    // to obj.
                    values.ReadFields(new JsonObject { [key] = value?.DeepClone() }, t, "transform.");
                    break;
            }
        }
    }

    /// <summary>
    /// Each name brings its own leading comma, so the list continues the fixed keys in the message
    /// and adds nothing when there are no members.
    /// </summary>
    static string MemberList(IEnumerable<string> names) => string.Concat(names.Select(n => ", " + n));

    public static void ReadComponent(JsonObject json, Component component, string prefix, ValueReader values)
    {
        if (json["enabled"] is { } enabled)
        {
            if (component is not Behaviour b) throw values.Error(prefix + "enabled", $"{component.GetType().Name} has no enabled flag");
            b.Enabled = values.ReadAs<bool>(enabled, prefix + "enabled");
        }
        values.ReadFields(json, component, prefix, ComponentKeys);
    }
}
