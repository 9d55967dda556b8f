using System.Reflection;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// The assets a parsed template names by resource path in its components' fields, with the type each field wants,
/// so that they can be read ahead while the template is built. Anything the scan cannot place (an unknown type or
/// field, a value of the wrong kind) is left out: the build itself reports it.
/// </summary>
internal static class AssetReferences
{
    public static List<(string Path, Type Type)> In(JsonNode parsed)
    {
        var found = new List<(string, Type)>();
        if (parsed is not JsonObject top || !top.TryGetPropertyValue("objects", out var objects) || objects is not JsonArray entries) return found;
        foreach (var entry in entries)
        {
            if (entry is not JsonObject o || !o.TryGetPropertyValue("components", out var list) || list is not JsonArray components) continue;
            foreach (var node in components)
                if (node is JsonObject component && MembersOf(component) is { } members) AddAssets(component, members, found);
        }
        return found;
    }

    static Dictionary<string, SavedMember>? MembersOf(JsonObject component)
    {
        if (!component.TryGetPropertyValue("type", out var typeNode) || typeNode is not JsonValue value || !value.TryGetValue<string>(out var typeName)) return null;
        try
        {
            return TypeRegistry.Resolve(typeName, typeof(Component)) is { } type ? SavedMembers.ByName(type) : null;
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }
    }

    static void AddAssets(JsonObject component, Dictionary<string, SavedMember> members, List<(string, Type)> found)
    {
        foreach (var (key, value) in component)
        {
            if (value is null || !members.TryGetValue(key, out var member) || AssetType(member.Type, out bool many) is not { } wanted) continue;
            if (!many && value is JsonValue one && one.TryGetValue<string>(out var path)) found.Add((path, wanted));
            if (many && value is JsonArray array)
                foreach (var item in array)
                    if (item is JsonValue each && each.TryGetValue<string>(out var itemPath)) found.Add((itemPath, wanted));
        }
    }

    /// <summary>The asset type a field holds (itself, or its array's or list's element); null for anything else.</summary>
    static Type? AssetType(Type type, out bool many)
    {
        many = type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
        var element = type.IsArray ? type.GetElementType()! : many ? type.GetGenericArguments()[0] : type;
        // Scene objects and components are references or templates, not files a loader reads.
        return typeof(Core.Object).IsAssignableFrom(element) && !ResourceStore.CanBeTemplate(element) ? element : null;
    }
}
