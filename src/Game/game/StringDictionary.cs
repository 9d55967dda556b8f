using System.Globalization;

/// <summary>Parses texts of "key:value" entries, such as "a:1 b:2", and reads the values typed.</summary>
public class StringDictionary
{
    public Dictionary<string, string> values = new();

    public StringDictionary(string str, int skip = 0, char separator = ' ')
    {
        var entries = str.Split(separator);
        for (int i = Math.Max(skip, 0); i < entries.Length; i++)
        {
            var parts = entries[i].Split(':');
            // Entries without exactly one ":" are not pairs; the first occurrence of a key wins.
            if (parts.Length == 2) values.TryAdd(parts[0], parts[1]);
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) ? value : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && int.TryParse(value, NumberStyles.Integer, CultureInfo.CurrentCulture, out var parsed)
            ? parsed : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var parsed)
            ? parsed : defaultValue;
}
