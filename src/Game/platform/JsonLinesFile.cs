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
public sealed class JsonLinesFile(string path, long maxBytes = 1024 * 1024, int keepFiles = 3) : IDisposable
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

    public void Append(Action<Utf8JsonWriter> writeFields) =>
        Append(writeFields, static (json, write) => write(json));

    /// <summary>
    /// A record whose fields <paramref name="writeFields"/> writes from <paramref name="state"/>: with a static
    /// lambda nothing is allocated for the call, as the services log on timers all through play.
    /// </summary>
    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> writeFields)
    {
        // The buffer and writer are shared by the records, so one record is written at a time.
        lock (buffer) AppendOne(state, writeFields);
    }

    void AppendOne<TState>(TState state, Action<Utf8JsonWriter, TState> writeFields)
    {
        if (failing && Stopwatch.GetTimestamp() < retryAt)
        {
            Dropped++;
            return;
        }
        // One buffer and writer for every record.
        buffer.SetLength(0);
        json.Reset(buffer);
        json.WriteStartObject();
        Span<char> time = stackalloc char[40];
        DateTime.UtcNow.TryFormat(time, out int length, "O", System.Globalization.CultureInfo.InvariantCulture);
        json.WriteString("time", time[..length]);
        writeFields(json, state);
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

    // Kept open between records, so a record costs a look at the path and one positioned write, and allocates nothing.
    FileStream? file;

    void Write(MemoryStream buffer)
    {
        var record = new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
        // The player or a cleaner may delete the file or the whole data folder while the game runs: the records
        // then go to a new file where the old one was, not to the deleted one.
        if (file is not null && !File.Exists(Path)) Close();
        file ??= Open();
        var handle = file.SafeFileHandle;
        // At the end of the file as it is now: another writer may have appended since.
        long end = RandomAccess.GetLength(handle);
        RandomAccess.Write(handle, record, end);
        if (end + record.Length >= MaxBytes)
        {
            Close();
            RotatedFiles.Shift(Path, KeepFiles);
        }
    }

    /// <summary>
    /// The file, made if need be readable by the player only (the records carry the device id and the player's
    /// groups). Its folder is made when the file is opened and found missing, not looked up for every record.
    /// </summary>
    FileStream Open()
    {
        // Unbuffered: each record goes out in one write. Readers, other writers and deletion stay allowed, as they
        // would be with no file open.
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = SharedWhileOpen, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try { return new FileStream(Path, options); }
        catch (DirectoryNotFoundException)
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (string.IsNullOrEmpty(folder)) throw;
            Directory.CreateDirectory(folder);
            return new FileStream(Path, options);
        }
    }

    const FileShare SharedWhileOpen = FileShare.ReadWrite | FileShare.Delete;

    void Close()
    {
        file?.Dispose();
        file = null;
    }

    /// <summary>Closes the file; a later record opens it again.</summary>
    public void Dispose()
    {
        lock (buffer) Close();
    }

    /// <summary>Every record in the current file (tests, tools).</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        if (!File.Exists(Path)) return Array.Empty<JsonElement>();
        // Shared as the writer's handle is, which may be open.
        using var reader = new StreamReader(new FileStream(Path, FileMode.Open, FileAccess.Read, SharedWhileOpen), Encoding.UTF8);
        var records = new List<JsonElement>();
        while (reader.ReadLine() is { } line)
            if (line.Length > 0) records.Add(JsonDocument.Parse(line).RootElement.Clone());
        return records;
    }
}
