using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Opens a scene file (a template with any number of roots) in the current runtime: each root is copied into the
/// scene under its own name, active or not as the file says, so Awake and OnEnable run on what is active.
/// </summary>
public static class SceneLoader
{
    /// <summary>The scene's roots in the running scene. Throws TemplateException when the file is missing or broken.</summary>
    public static IReadOnlyList<GameObject> Load(string path)
    {
        if (Runtime.Current is null) throw new InvalidOperationException("a scene opens in a running engine; no runtime is current");
        var document = Resources.LoadTemplate(path);
        // All roots are copied in one pass so that references between them land on the placed copies.
        var sources = document.Roots.ToList();
        var placed = ObjectCloner.CloneForest(sources);
        for (int i = 0; i < placed.Count; i++)
        {
            placed[i].Name = sources[i].Name;
            placed[i].AttachAsInstance(null);
        }
        return placed;
    }
}
