using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Opens a scene file (a template with any number of roots) in the current runtime: each root is placed in the
/// scene under its own name, active or not as the file says, so Awake and OnEnable run on what is active. The
/// roots are the scene's own: built for it, or copied from the scene's cached document.
/// </summary>
public static class SceneLoader
{
    /// <summary>The scene's roots in the running scene. Throws TemplateException when the file is missing or broken.</summary>
    public static IReadOnlyList<GameObject> Load(string path)
    {
        if (Runtime.Current is null) throw new InvalidOperationException("a scene opens in a running engine; no runtime is current");
        var store = Resources.Store;
        using var pause = CollectionPause.Begin(store.SceneLoadCollectionBudget);
        var placed = store.LoadSceneRoots(path);
        foreach (var root in placed) root.AttachAsInstance(null);
        return placed;
    }
}
