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
        values.ObjectName = label;
        if (entry["active"] is { } active) go.SetActive(values.ReadAs<bool>(active, "active"));
        if (entry["layer"] is { } layer) go.Layer = values.ReadAs<int>(layer, "layer");
        if (entry["tag"] is { } tag) go.Tag = values.ReadAs<string>(tag, "tag");
        if (entry["transform"] is { } transform) ReadTransform(transform, go, values);
    }

    static readonly HashSet<string> PlacementKeys = ["type", "position", "rotation", "euler", "scale"];

    /// <summary>
    /// The placement, and for a specialised transform ("type": "RectTransform") its kind and its own members,
    /// which replace the plain Transform first (as AddComponent does).
    /// </summary>
    static void ReadTransform(JsonNode node, GameObject go, ValueReader values)
    {
        if (node is not JsonObject obj) throw values.Error("transform", "expected an object { \"position\", \"rotation\", \"scale\" }");
        if (obj["type"] is { } typeNode)
        {
            var type = values.ResolveType(values.ReadAs<string>(typeNode, "transform.type"), typeof(Transform), "transform.type");
            if (type != go.Transform.GetType()) go.AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
        }
        var t = go.Transform;
        bool specialised = t.GetType() != typeof(Transform);
        foreach (var (key, value) in obj)
        {
            var field = "transform." + key;
            switch (key)
            {
                case "position": t.LocalPosition = values.ReadAs<Vector3>(value, field); break;
                case "rotation": t.LocalRotation = values.ReadAs<Quaternion>(value, field); break;
                case "euler": t.LocalEulerAngles = values.ReadAs<Vector3>(value, field); break;
                case "scale": t.LocalScale = values.ReadAs<Vector3>(value, field); break;
                case "type": break;
                default:
                    if (specialised) break;
                    throw values.Error(field, $"unknown transform key '{key}' (position, rotation, euler, scale)");
            }
        }
        if (specialised) values.ReadFields(obj, t, "transform.", PlacementKeys);
    }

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
