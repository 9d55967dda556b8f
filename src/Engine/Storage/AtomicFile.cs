using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file: the content goes to a temporary file in the same
/// folder, is flushed to disk, and then replaces the target by a rename. A failure at any point leaves the
/// previous file as it was.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark, replacing any existing file.</summary>
    public static void WriteAllText(string path, string text) =>
        Write(path, stream =>
        {
            var bytes = Utf8NoBom.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
        });

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes, 0, bytes.Length));

    /// <summary>Writes whatever <paramref name="writeContent"/> puts into the stream, then swaps the file in.</summary>
    public static void Write(string path, Action<Stream> writeContent)
    {
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full) ?? throw new ArgumentException($"no folder in path {path}", nameof(path));
        Directory.CreateDirectory(folder);
        // Same folder as the target, so the rename stays on one file system and is atomic. The writer's process id
        // in the name tells a later start which leftovers belong to no running process.
        var temp = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            // Saves and preferences hold the player's state and the kit's device data: the player's own to read.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            // The rename lives in the folder: flush it too, so a power loss cannot bring back the old name or none.
            FolderSync.Flush(folder);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    const string TempSuffix = ".tmp";

    /// <summary>
    /// Removes what writes killed half-way left behind under <paramref name="folder"/> (and its sub-folders): temporary
    /// files of processes that no longer run, and those of older builds that did not record their writer. Returns how
    /// many were removed.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(folder, "." + "*" + TempSuffix, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true, AttributesToSkip = 0 }).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var path in candidates)
        {
            if (!IsStale(System.IO.Path.GetFileName(path))) continue;
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    // ".<name>.<pid>.<32 hex>.tmp", or ".<name>.<32 hex>.tmp" from builds before the process id was recorded.
    static bool IsStale(string fileName)
    {
        var parts = fileName[..^TempSuffix.Length].Split('.');
        if (parts.Length < 3 || parts[^1].Length != 32 || !parts[^1].All(Uri.IsHexDigit)) return false;
        if (!int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) return true;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException) { return true; } // no such process
        catch (InvalidOperationException) { return true; }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
