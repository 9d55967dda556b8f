using Engine.Core;
using Engine.Templates;

/// <summary>Copies templates from the resources folder under a parent, logging when a template is missing.</summary>
public static class ResourcesUtil
{
    /// <summary>
    /// A copy of the template at <paramref name="path"/> as a new child of <paramref name="parent"/>, keeping the
    /// template's local placement; returns the copy's T. A missing template is logged and then fails.
    /// </summary>
    public static T Instantiate<T>(string path, Component parent) where T : Component
    {
        var template = Resources.Load<T>(path);
        if (template == null)
        {
            Debug.LogError($"[ResourcesUtil.Instantiate] {path} にファイルが存在しないか、{typeof(T).FullName} が存在しません");
            throw NothingToCopy(path);
        }
        return Object.Instantiate(template, parent.Transform);
    }

    public static GameObject Instantiate(string path, Component parent)
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Debug.LogError("[ResourcesUtil.Instantiate] " + path + " にファイルが存在しません");
            throw NothingToCopy(path);
        }
        return Object.Instantiate(template, parent.Transform);
    }

    static ArgumentNullException NothingToCopy(string path) =>
        new("original", $"there is no template to copy at \"{path}\"");
}
