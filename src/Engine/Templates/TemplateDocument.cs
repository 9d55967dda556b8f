using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// A template or scene as read from its file: detached root objects and the ids they had in the file.
/// Which subtrees are nested templates is kept by TemplateOrigins.
/// </summary>
public sealed class TemplateDocument
{
    readonly Dictionary<Core.Object, int> ids;

    internal TemplateDocument(string source, List<GameObject> roots, Dictionary<Core.Object, int> ids)
    {
        Source = source;
        Roots = roots;
        this.ids = ids;
    }

    /// <summary>A new document over objects built in code (a tool that creates a template).</summary>
    public TemplateDocument(string source, params GameObject[] roots)
        : this(source, roots.ToList(), new Dictionary<Core.Object, int>(ReferenceEqualityComparer.Instance)) { }

    /// <summary>The file or resource path the document came from (used in messages).</summary>
    public string Source { get; }

    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>The single root of a template; a file with several roots is a scene.</summary>
    public GameObject Root => Roots.Count == 1 ? Roots[0] : throw new TemplateException(Source, null, null, $"a template has exactly one root object; this file has {Roots.Count}");

    /// <summary>The id an object had in the file; null for objects added since.</summary>
    public int? IdOf(Core.Object obj) => ids.TryGetValue(obj, out var id) ? id : null;

    internal IReadOnlyDictionary<Core.Object, int> Ids => ids;
}
