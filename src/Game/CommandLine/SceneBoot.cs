using Engine.Core;

/// <summary>Opens a scene template by its resource path.</summary>
internal static class SceneBoot
{
    public static bool Load(Runtime runtime, string path)
    {
        runtime.Log.Write(LogType.Error, $"scene \"{path}\" not found: scene templates cannot be loaded yet");
        return false;
    }
}
