using System.Text.Json.Serialization.Metadata;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// A record kept as JSON text under one key of the preference store. A damaged entry is not thrown away: its text
/// is kept in a file beside the preferences, one warning names the file, the key and what is wrong, and every
/// member that still reads is recovered.
/// </summary>
public static class PrefsRecord
{
    /// <summary>The record under <paramref name="key"/>; null when there is none or nothing of it can be read.</summary>
    public static T? Load<T>(string key) where T : class => Load(key, JsonUtility.ContractOf<T>());

    /// <summary>As <see cref="Load{T}(string)"/>, read through the record's contract (a generated one, or reflection's).</summary>
    public static T? Load<T>(string key, JsonTypeInfo<T> contract) where T : class
    {
        var text = PlayerPrefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        IReadOnlyList<string> problems;
        var record = JsonUtility.FromJsonSalvage(text, contract, out problems);
        if (problems.Count == 0) return record;

        var file = PlayerPrefs.FilePath;
        var aside = CorruptFile.WriteAside($"{file}.{key}", text);
        var kept = aside is null ? "its text could not be kept aside" : $"its text is kept in {aside}";
        var outcome = record is null ? "a new record is started" : "the members that read are kept, the others take their defaults";
        Debug.LogWarning($"[PlayerPrefs] {file}: the entry \"{key}\" {string.Join("; ", problems)}. {kept}; {outcome}");
        return record;
    }
}
