/*
 * Loads a scene template and turns a TemplateException into a logged error and false; other
 * exceptions reach the caller.
 */
using Engine.Core;
using Engine.Templates;

/// <summary>Opens a scene template by its resource path.</summary>
internal static class SceneBoot
{
    public static bool Load(Runtime runtime, string path)
    {
        try
        {
            SceneLoader.Load(path);
            return true;
        }
        catch (TemplateException e)
        {
            runtime.Log.Write(LogType.Error, $"scene \"{path}\" cannot be opened: {e.Message}");
            return false;
        }
    }
}
