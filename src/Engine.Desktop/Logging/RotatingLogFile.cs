/*
 * Turns log entries into timestamped text lines and bounds the files they fill. Attach subscribes
 * Write to a LogHub; Write opens the file when no writer is held, appends, and rotates once the
 * size limit is reached. Rotation leaves the writer null, so the next entry starts a fresh file.
 * Detach before Dispose, because an entry arriving afterwards opens the file again.
 */
using System.Text;
using Engine.Core;

namespace Engine.Desktop.Logging;

/// <summary>
/// A log listener that appends to "logs/player.log" in the data folder. When the file grows past its size limit it
/// becomes "player.1.log" (older ones move up, the oldest is dropped), so logs never fill the disk.
/// A log file that cannot be written is reported once on the console and the game runs on.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    readonly string folder;
    readonly long maxBytes;
    readonly int keepFiles;
    StreamWriter? writer;
    /// <summary>
    /// Set by the first I/O or access error and not reset, so later entries return at once.
    /// </summary>
    bool failed;

    public RotatingLogFile(string dataFolder, long maxBytes = 1 << 20, int keepFiles = 3)
    {
        folder = Path.Combine(dataFolder, "logs");
        this.maxBytes = maxBytes;
        // At least one old file is kept, since rotation moves the full log to player.1.log.
        this.keepFiles = Math.Max(1, keepFiles);
    }

    public string CurrentPath => Path.Combine(folder, "player.log");

    public void Attach(LogHub log) => log.MessageReceived += Write;
    public void Detach(LogHub log) => log.MessageReceived -= Write;

    public void Write(LogEntry entry)
    {
        if (failed) return;
        try
        {
            writer ??= Open();
            var line = new StringBuilder()
                .Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff")).Append(' ')
                .Append(Label(entry.Type)).Append(' ').Append(entry.Message);
            // The or patterns bind tighter than &&, so the non-empty stack trace is required for
            // all three types.
            if (entry.Type is LogType.Error or LogType.Exception or LogType.Assert && entry.StackTrace.Length > 0)
                line.AppendLine().Append(entry.StackTrace.TrimEnd());
            writer.WriteLine(line.ToString());
            if (writer.BaseStream.Length >= maxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Console.Error.WriteLine($"[Log] cannot write {CurrentPath}: {e.Message}; logging to the console only");
        }
    }

    public void Flush() => writer?.Flush();

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }

    StreamWriter Open()
    {
        Directory.CreateDirectory(folder);
        // A log already at the limit from an earlier run is shifted away before anything is
        // appended.
        if (File.Exists(CurrentPath) && new FileInfo(CurrentPath).Length >= maxBytes) ShiftOldFiles();
        var stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    void Rotate()
    {
        writer?.Dispose();
        writer = null;
        ShiftOldFiles();
    }

    /// <summary>
    /// Runs only while the writer is closed. It works from the oldest file down so that each move
    /// finds its target name free: with keepFiles = 3, player.3.log is deleted, 2 becomes 3, 1
    /// becomes 2 and player.log becomes 1.
    /// </summary>
    void ShiftOldFiles()
    {
        string Numbered(int n) => Path.Combine(folder, $"player.{n}.log");
        if (File.Exists(Numbered(keepFiles))) File.Delete(Numbered(keepFiles));
        for (int n = keepFiles - 1; n >= 1; n--)
            if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1));
        if (File.Exists(CurrentPath)) File.Move(CurrentPath, Numbered(1));
    }

    internal static string Label(LogType type) => type switch
    {
        LogType.Warning => "[Warning]",
        LogType.Error => "[Error]",
        LogType.Exception => "[Exception]",
        LogType.Assert => "[Assert]",
        _ => "[Info]",
    };
}
