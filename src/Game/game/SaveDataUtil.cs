using System.Text.Json.Serialization.Metadata;
using Engine.Core;
using Engine.Storage;

/// <summary>
/// Whole-file text and JSON records under the app's data folder. Paths are relative and use "/". Writes are
/// atomic, so a crash in the middle of a save keeps the previous file; a file that cannot be read or converted
/// is kept aside as "&lt;name&gt;.corrupt" before the caller falls back to defaults.
/// </summary>
public static class SaveDataUtil
{
    public static string dataPath => Application.PersistentDataPath;

    /// <summary>The largest file read back; the player's record is well under a kilobyte.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static bool Exists(string path) => File.Exists(FullPath(path));

    /// <summary>Writes <paramref name="text"/> and one line feed as the file's whole content.</summary>
    public static void Save(string path, string text)
    {
        var full = FullPath(path);
        if (!File.Exists(full)) CreateFolders(path);
        AtomicFile.WriteAllText(full, text + "\n");
    }

    /// <summary>The file's whole content, or null (with a logged error) when there is no such file.</summary>
    public static string? Load(string path)
    {
        var full = FullPath(path);
        if (File.Exists(full)) return RegularFile.ReadAllText(full, MaxFileBytes);
        Debug.LogError("次のファイルが存在しません: " + full);
        return null;
    }

    /// <summary>Writes the record through its generated contract.</summary>
    public static void Save<T>(string path, T data, JsonTypeInfo<T> contract) => Save(path, JsonUtility.ToJson(data, contract));

    /// <summary>The record read from the file; null when there is none or it cannot be read.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, JsonUtility.ContractOf<T>());

    /// <summary>As <see cref="Load{T}(string)"/>, read through the record's contract (a generated one, or reflection's).</summary>
    public static T? Load<T>(string path, JsonTypeInfo<T> contract) where T : class
    {
        var full = FullPath(path);
        if (!File.Exists(full)) return null;
        try
        {
            var text = Load(path);
            if (text == null) return null;
            var record = JsonUtility.FromJson(text, contract);
            KeepCopyIfKeysAreUnknown(full, text, JsonUtility.UnknownKeys(text, contract));
            return record;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError(e.Message);
            KeepAside(full);
            return null;
        }
    }

    public static void Delete(string path)
    {
        var full = FullPath(path);
        if (File.Exists(full)) File.Delete(full);
    }

    /// <summary>The file in the data folder that a relative path names.</summary>
    public static string FullPath(string path) => Path.Combine(dataPath, path);

    static void CreateFolders(string path)
    {
        var parts = path.Split('/');
        var folder = dataPath;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            folder = Path.Combine(folder, parts[i]);
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        }
    }

    // Unknown keys are ignored, as older and newer files rely on; but a key the record does not know is also what
    // a damaged name looks like ("levle", "Level"), and the next save would drop the value it holds for good.
    static void KeepCopyIfKeysAreUnknown(string full, string text, IReadOnlyList<string> unknown)
    {
        if (unknown.Count == 0) return;
        var keys = string.Join(", ", unknown.Select(k => $"\"{k}\""));
        var aside = CorruptFile.WriteAside(full, text);
        Debug.LogWarning(aside != null
            ? $"[SaveDataUtil.Load] {full} holds keys the record does not know ({keys}); they are ignored, and the file as it was is kept as {aside}"
            : $"[SaveDataUtil.Load] {full} holds keys the record does not know ({keys}); they are ignored, and a copy could not be kept");
    }

    // The next save would replace the unreadable file; keep it so nothing the player had is lost.
    static void KeepAside(string full)
    {
        var aside = CorruptFile.MoveAside(full);
        if (aside != null)
            Debug.LogWarning($"[SaveDataUtil.Load] could not read {full}; kept it as {aside}, defaults are used");
        else
            Debug.LogError($"[SaveDataUtil.Load] could not read {full} and could not move it aside");
    }
}
