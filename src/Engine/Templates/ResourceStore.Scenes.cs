using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Opening a scene: the running scene needs trees of its own, and a scene's document is a copy of every level it
/// nests already. So a scene read for the first time to be opened is built once and its trees go to the scene as
/// they are, instead of being cached and copied again. The store keeps the parsed file; whoever asks for the
/// scene's document later gets it built from that, as it would have been cached then: the same file, the same
/// cached nested templates and assets. A scene whose document is cached is copied as any template.
/// </summary>
public sealed partial class ResourceStore
{
    /// <summary>
    /// What a scene's opening may allocate before the runtime collects (bytes; see CollectionPause), when the heap
    /// is still small, as at start-up. 0 lets the runtime collect as it likes.
    /// </summary>
    public long SceneLoadCollectionBudget { get; set; } = 64L << 20;

    // Scenes whose trees went to a running scene, by path: the parsed file, to build the document from.
    readonly Dictionary<string, JsonNode> keptScenes = new(StringComparer.Ordinal);

    /// <summary>
    /// The roots of the scene at path, for the caller alone to place: the trees just built when the scene was not
    /// cached, else a copy of the cached document's roots, all copied in one pass so that references between them
    /// land on the copies. Throws TemplateException when it is missing or broken.
    /// </summary>
    internal IReadOnlyList<GameObject> LoadSceneRoots(string path)
    {
        var (document, roots) = LoadOnCaller(path, forScene: true);
        if (roots is not null) return roots;
        var sources = document!.Roots;
        var placed = ObjectCloner.CloneForest(sources);
        for (int i = 0; i < placed.Count; i++) placed[i].Name = sources[i].Name;
        return placed;
    }

    /// <summary>The roots of a scene built for a caller: marked as a copy of the scene, as a copy of its document would be.</summary>
    static void HandOut(IReadOnlyList<GameObject> roots, string path)
    {
        foreach (var root in roots) TemplateOrigins.MarkInstance(root, path);
    }

    // The parsed files of scenes handed out (under the gate).
    JsonNode? KeptScene(string path) => keptScenes.GetValueOrDefault(path);

    void KeepScene(string path, JsonNode parsed) => keptScenes[path] = parsed;

    void ForgetKeptScene(string path) => keptScenes.Remove(path);

    void ForgetKeptScenes() => keptScenes.Clear();
}
