using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Platform;

/// <summary>
/// An append-only log of JSON objects, one a line, in the data folder. Each record is written and handed to the
/// operating system at once, so a crash of the game loses at most the line being written and never garbles
/// earlier ones. (No disk sync per line: events arrive during play and must not stall a frame.)
/// Past <see cref="MaxBytes"/> the file is rotated as the game's log is (name.1, name.2, ... up to
/// <see cref="KeepFiles"/>). A file that cannot be written never stops the caller: the failure is reported once,
/// records are dropped while it lasts, and writing is tried again after a growing pause.
/// </summary>
public sealed class JsonLinesFile(string path, long maxBytes = 1024 * 1024, int keepFiles = 3)
{
    static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromMinutes(5);

    public string Path { get; } = path;
    public long MaxBytes { get; } = maxBytes;
    public int KeepFiles { get; } = keepFiles;

    TimeSpan retryPause = FirstRetry;
    long retryAt;
    bool failing;

    readonly MemoryStream buffer = new();
    readonly Utf8JsonWriter json = new(Stream.Null);

    /// <summary>Records dropped because the file could not be written.</summary>
    public int Dropped { get; private set; }

    public void Append(Action<Utf8JsonWriter> writeFields)
    {
        // The buffer and writer are shared by the records, so one record is written at a time.
        lock (buffer) AppendOne(writeFields);
    }

    void AppendOne(Action<Utf8JsonWriter> writeFields)
    {
        if (failing && Stopwatch.GetTimestamp() < retryAt)
        {
            Dropped++;
            return;
        }
        // One buffer and writer for every record: the services log on timers all through play.
        buffer.SetLength(0);
        json.Reset(buffer);
        json.WriteStartObject();
        Span<char> time = stackalloc char[40];
        DateTime.UtcNow.TryFormat(time, out int length, "O", System.Globalization.CultureInfo.InvariantCulture);
        json.WriteString("time", time[..length]);
        writeFields(json);
        json.WriteEndObject();
        json.Flush();
        buffer.WriteByte((byte)'\n');
        try
        {
            Write(buffer);
            if (failing) Debug.Log($"[{System.IO.Path.GetFileName(Path)}] {Path} is written again ({Dropped} records were dropped)");
            failing = false;
            retryPause = FirstRetry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dropped++;
            if (!failing)
                Debug.LogWarning($"[{System.IO.Path.GetFileName(Path)}] {Path} cannot be written ({e.Message}); records are dropped until it can");
            else
                retryPause = TimeSpan.FromTicks(Math.Min(retryPause.Ticks * 2, LongestRetry.Ticks));
            failing = true;
            retryAt = Stopwatch.GetTimestamp() + (long)(retryPause.TotalSeconds * Stopwatch.Frequency);
        }
    }

    void Write(MemoryStream buffer)
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Unbuffered: the record goes out in one write, so the stream's own buffer would only be allocated and copied.
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
        // The records carry the device id and the player's groups: readable by the player only.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        long length;
        using (var file = new FileStream(Path, options))
        {
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            file.Flush();
            length = file.Length;
        }
        if (length >= MaxBytes) RotatedFiles.Shift(Path, KeepFiles);
    }

    /// <summary>Every record in the current file (tests, tools).</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        if (!File.Exists(Path)) return Array.Empty<JsonElement>();
        var lines = File.ReadAllLines(Path, Encoding.UTF8);
        return lines.Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }
}
