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
        if (entry["transform"] is { } transform) ReadTransform(transform, go.Transform, values);
    }

    static void ReadTransform(JsonNode node, Transform t, ValueReader values)
    {
        if (node is not JsonObject obj) throw values.Error("transform", "expected an object { \"position\", \"rotation\", \"scale\" }");
        foreach (var (key, value) in obj)
        {
            var field = "transform." + key;
            switch (key)
            {
                case "position": t.LocalPosition = values.ReadAs<Vector3>(value, field); break;
                case "rotation": t.LocalRotation = values.ReadAs<Quaternion>(value, field); break;
                case "euler": t.LocalEulerAngles = values.ReadAs<Vector3>(value, field); break;
                case "scale": t.LocalScale = values.ReadAs<Vector3>(value, field); break;
                default: throw values.Error(field, $"unknown transform key '{key}' (position, rotation, euler, scale)");
            }
        }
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
