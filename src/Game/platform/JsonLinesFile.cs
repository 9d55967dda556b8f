using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>
/// An append-only log of JSON objects, one a line, in the data folder. Each record is written and handed to the
/// operating system at once, so a crash of the game loses at most the line being written and never garbles
/// earlier ones. (No disk sync per line: events arrive during play and must not stall a frame.)
/// </summary>
public sealed class JsonLinesFile(string path)
{
    public string Path { get; } = path;

    public void Append(Action<Utf8JsonWriter> writeFields)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            writeFields(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        file.Flush();
    }

    /// <summary>Every record written so far (tests, tools).</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        if (!File.Exists(Path)) return Array.Empty<JsonElement>();
        var lines = File.ReadAllLines(Path, Encoding.UTF8);
        return lines.Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }
}
