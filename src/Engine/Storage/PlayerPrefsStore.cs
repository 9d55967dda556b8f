/*
 * Keeps preferences in a dictionary that the getters, setters and deletes work on, while the disk
 * is touched only by the first access and by Save. Each public operation on the values goes
 * through EnsureLoaded, which fills the dictionary once through Parse. Save writes one object per
 * key whose single member names the kind, such as {"volume": {"float": 0.5}}, and Parse accepts
 * just that shape. Changes not followed by Save stay in memory.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The preferences of one runtime, read from its data folder on first use and written whole by <see cref="Save"/>.
/// A file that cannot be read is moved aside (".corrupt") with a logged error and the store starts empty, so the
/// next save never destroys what was there.
/// </summary>
public sealed class PlayerPrefsStore : RuntimeSystem
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive and independent of culture.
    /// </summary>
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    string? filePath;
    /// <summary>
    /// Set by the first load attempt, whether the file was missing, read or rejected. Later changes
    /// to the file by others are therefore not seen, and the next Save replaces them.
    /// </summary>
    bool loaded;

    public PlayerPrefsStore() { }

    /// <summary>A store over an explicit file, for tools and tests.</summary>
    public PlayerPrefsStore(string filePath) => this.filePath = filePath;

    /// <summary>
    /// Resolved once and then kept. A path given to the constructor wins, so such a store finds its
    /// file without a Runtime.
    /// </summary>
    public string FilePath => filePath ??= System.IO.Path.Combine(DataFolder.PathOf(Runtime), FileName);

    public IReadOnlyDictionary<string, PrefValue> Values
    {
        // Hands out the live dictionary, not a snapshot: a later Set or DeleteAll shows through
        // it.
        get { EnsureLoaded(); return values; }
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var v) ? v.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? v.Float : defaultValue;

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        values[key] = value;
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        values.Remove(key);
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
    }

    /// <summary>Writes every value to the file, atomically.</summary>
    public void Save()
    {
        // Without this load, a Save made before any other access would replace the existing file
        // with an empty object.
        EnsureLoaded();
        AtomicFile.Write(FilePath, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefKind.String: writer.WriteString("string", value.Text); break;
                    case PrefKind.Int: writer.WriteNumber("int", value.Int); break;
                    // JSON has no number for NaN or the infinities and the writer throws on them,
                    // so the finite case must come first; the next one stores the rest as text,
                    // for example "NaN", which Parse turns back into a float.
                    case PrefKind.Float when float.IsFinite(value.Float): writer.WriteNumber("float", value.Float); break;
                    case PrefKind.Float: writer.WriteString("float", value.ToString()); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        });
    }

    /// <summary>
    /// A key of another kind counts as absent: after storing int 5, GetFloat with default 1 returns
    /// 1. On false the out value may still hold that other entry, so callers use it only on true.
    /// </summary>
    bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    /// <summary>The largest preference file read back; what the game and its kit keep is a few kilobytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    void EnsureLoaded()
    {
        if (loaded) return;
        // Set before reading, so a failed read is not repeated on each access.
        loaded = true;
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            foreach (var (key, value) in Parse(RegularFile.ReadAllText(path, MaxFileBytes))) values[key] = value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            values.Clear();
            var aside = CorruptFile.MoveAside(path);
            var where = aside is null ? "it could not be moved aside either" : $"kept it as {System.IO.Path.GetFileName(aside)}";
            LogError($"[PlayerPrefs] {FileName} could not be read ({e.Message}); {where} and started with empty preferences");
        }
    }

    /// <summary>
    /// Builds the whole list before returning, so a bad entry near the end throws before
    /// EnsureLoaded has copied any earlier one. One bad entry thus rejects the entire file. A key
    /// that occurs twice is listed twice, and the later value wins when copied.
    /// </summary>
    static IEnumerable<KeyValuePair<string, PrefValue>> Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold an object");
        var result = new List<KeyValuePair<string, PrefValue>>();
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"entry \"{entry.Name}\" is not an object");
            var members = entry.Value.EnumerateObject().ToArray();
            if (members.Length != 1) throw new FormatException($"entry \"{entry.Name}\" must hold exactly one value");
            var member = members[0];
            // The member name decides the kind. A mismatched value, such as 1.5 under "int" or a
            // number under "string", throws an exception that EnsureLoaded catches.
            PrefValue value = member.Name switch
            {
                "string" => PrefValue.Of(member.Value.GetString() ?? ""),
                "int" => PrefValue.Of(member.Value.GetInt32()),
                "float" when member.Value.ValueKind == JsonValueKind.String => PrefValue.Of(float.Parse(member.Value.GetString() ?? "", CultureInfo.InvariantCulture)),
                "float" => PrefValue.Of(member.Value.GetSingle()),
                _ => throw new FormatException($"entry \"{entry.Name}\" has no string, int or float value"),
            };
            result.Add(new(entry.Name, value));
        }
        return result;
    }

    void LogError(string message)
    {
        // A store made over an explicit path may have no runtime; the message then goes to the
        // thread's current one, or to standard error.
        Runtime? runtime = Runtime;
        runtime ??= Core.Runtime.Current;
        if (runtime is not null) runtime.Log.Write(LogType.Error, message);
        else Console.Error.WriteLine(message);
    }
}
