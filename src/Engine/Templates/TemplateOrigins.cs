using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Where template trees came from: the cached root of each loaded template knows its resource path, and every
/// copy of a template (Instantiate, or a nested template in a file) knows which template it is an instance of,
/// so the writer can save it back as a nested template with only its differences.
/// </summary>
public static class TemplateOrigins
{
    static readonly ConditionalWeakTable<GameObject, string> sources = new();
    static readonly ConditionalWeakTable<GameObject, string> instances = new();

    /// <summary>The resource path when go is the cached root of a loaded template.</summary>
    public static string? SourcePathOf(GameObject go) => sources.TryGetValue(go, out var path) ? path : null;

    /// <summary>The template path when go is the root of a copy of a template.</summary>
    public static string? InstanceOf(GameObject go) => instances.TryGetValue(go, out var path) ? path : null;

    /// <summary>Marks go as an instance of the template at path (tools that build instances by hand); null clears it.</summary>
    public static void SetInstanceOf(GameObject go, string? path)
    {
        instances.Remove(go);
        if (path is null) return;
        if (ResourcePath.Problem(path) is { } problem) throw new ArgumentException(problem, nameof(path));
        instances.Add(go, path);
    }

    internal static void MarkSource(GameObject root, string path) => sources.AddOrUpdate(root, path);

    /// <summary>Marks the root of a template's trees built for one caller (a scene being opened) as a copy of it.</summary>
    internal static void MarkInstance(GameObject root, string path) => instances.AddOrUpdate(root, path);

    /// <summary>Called for every object the cloner copies: a copy of a template root or instance is an instance.</summary>
    internal static void InheritOrigin(GameObject original, GameObject copy)
    {
        var path = SourcePathOf(original) ?? InstanceOf(original);
        if (path is not null) instances.AddOrUpdate(copy, path);
    }
}
