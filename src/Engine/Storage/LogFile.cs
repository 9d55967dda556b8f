using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Writes log entries to "logs/game.log" in the data folder, one timestamped line each (stack traces of errors
/// indented below). When the file passes <see cref="MaxBytes"/> it is rotated: game.log becomes game.log.1,
/// game.log.1 becomes game.log.2, and so on, keeping <see cref="KeepFiles"/> old files. Every line is flushed,
/// so the log survives a crash. The host attaches it to the runtime's log.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string RelativePath = "logs/game.log";
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    readonly object gate = new();
    LogHub? attachedTo;
    StreamWriter? writer;
    bool disposed;

    public LogFile(string dataFolder, long maxBytes = 1024 * 1024, int keepFiles = 3)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        if (keepFiles < 0) throw new ArgumentOutOfRangeException(nameof(keepFiles));
        FilePath = System.IO.Path.Combine(dataFolder, "logs", "game.log");
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }

    /// <summary>A log file in the runtime's data folder, listening to its log until disposed.</summary>
    public static LogFile AttachTo(Runtime runtime)
    {
        var file = new LogFile(DataFolder.PathOf(runtime));
        file.Attach(runtime.Log);
        return file;
    }

    public void Attach(LogHub log)
    {
        if (attachedTo is not null) throw new InvalidOperationException("the log file is already attached");
        attachedTo = log;
        log.MessageReceived += Write;
    }

    public void Write(LogEntry entry)
    {
        var line = new StringBuilder()
            .Append(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(" [").Append(entry.Type).Append("] ").Append(entry.Message);
        if (entry.Type is LogType.Error or LogType.Exception or LogType.Assert && !string.IsNullOrWhiteSpace(entry.StackTrace))
            foreach (var traceLine in entry.StackTrace.TrimEnd().Split('\n'))
                line.Append("\n    ").Append(traceLine.TrimEnd('\r').TrimStart());
        WriteLine(line.ToString());
    }

    public void WriteLine(string line)
    {
        lock (gate)
        {
            if (disposed) return;
            var output = writer ??= Open();
            output.Write(line);
            output.Write('\n');
            output.Flush();
            if (output.BaseStream.Length >= MaxBytes) Rotate();
        }
    }

    StreamWriter Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        // The log carries what the kit reports (the device id among it): the player's own to read.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(FilePath, options);
        return new StreamWriter(stream, Utf8NoBom);
    }

    void Rotate()
    {
        writer?.Dispose();
        writer = null;
        RotatedFiles.Shift(FilePath, KeepFiles);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (attachedTo is not null) attachedTo.MessageReceived -= Write;
            writer?.Dispose();
            writer = null;
        }
    }
}
