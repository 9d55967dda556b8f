using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// A template or scene as read from its file: detached root objects, plus what the writer needs to save it back
/// unchanged (the ids of the file, which objects are instances of nested templates).
/// </summary>
public sealed class TemplateDocument
{
    readonly Dictionary<Core.Object, int> ids;
    readonly Dictionary<GameObject, string> nested;

    internal TemplateDocument(string source, List<GameObject> roots, Dictionary<Core.Object, int> ids, Dictionary<GameObject, string> nested)
    {
        Source = source;
        Roots = roots;
        this.ids = ids;
        this.nested = nested;
    }

    /// <summary>A new document over objects built in code (a tool that creates a template).</summary>
    public TemplateDocument(string source, params GameObject[] roots)
        : this(source, roots.ToList(), new Dictionary<Core.Object, int>(ReferenceEqualityComparer.Instance), new Dictionary<GameObject, string>(ReferenceEqualityComparer.Instance)) { }

    /// <summary>The file or resource path the document came from (used in messages).</summary>
    public string Source { get; }

    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>The single root of a template; a file with several roots is a scene.</summary>
    public GameObject Root => Roots.Count == 1 ? Roots[0] : throw new TemplateException(Source, null, null, $"a template has exactly one root object; this file has {Roots.Count}");

    /// <summary>The id an object had in the file; null for objects added since.</summary>
    public int? IdOf(Core.Object obj) => ids.TryGetValue(obj, out var id) ? id : null;

    internal IReadOnlyDictionary<Core.Object, int> Ids => ids;

    /// <summary>The template path when go is the root of a nested template instance.</summary>
    public string? NestedTemplateOf(GameObject go) => nested.TryGetValue(go, out var path) ? path : null;

    /// <summary>Marks go (an instance of the template at path, e.g. from Instantiate) to be saved as a nested template.</summary>
    public void MarkNested(GameObject go, string path)
    {
        if (ResourcePath.Problem(path) is { } problem) throw new ArgumentException(problem, nameof(path));
        nested[go] = path;
    }

    internal IReadOnlyDictionary<GameObject, string> Nested => nested;
}
