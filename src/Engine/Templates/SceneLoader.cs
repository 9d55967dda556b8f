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
        var placed = new List<GameObject>();
        foreach (var root in document.Roots)
        {
            var copy = Object.Instantiate(root);
            copy.Name = root.Name;
            placed.Add(copy);
        }
        return placed;
    }
}
