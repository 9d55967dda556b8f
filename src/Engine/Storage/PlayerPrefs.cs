using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The key-value preference store of the current runtime (file "prefs.json" in its data folder). Values are
/// kept in memory and written by <see cref="Save"/>. A key holds one kind of value: reading it as another kind
/// gives the default.
/// </summary>
public static class PlayerPrefs
{
    static PlayerPrefsStore Store =>
        (Runtime.Current ?? throw new InvalidOperationException("no engine runtime is current on this thread")).GetSystem<PlayerPrefsStore>();

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.Set(key, PrefValue.Of(value));
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.Set(key, PrefValue.Of(value));
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.Set(key, PrefValue.Of(value));
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>The file the current runtime's preferences live in.</summary>
    public static string FilePath => Store.FilePath;
}
