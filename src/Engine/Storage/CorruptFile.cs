namespace Engine.Storage;

/// <summary>Keeps a file that could not be read next to where it was, so a fresh start never destroys it.</summary>
public static class CorruptFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to "&lt;name&gt;.corrupt" (or "&lt;name&gt;.corrupt.1", ".2", ... when an earlier
    /// one is still there) and returns the new path; null when the file could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        try
        {
            var target = FreeName(path);
            File.Move(path, target);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Keeps <paramref name="text"/> as "&lt;path&gt;.corrupt" (numbered like <see cref="MoveAside"/>), readable by
    /// the owner only, and returns where; null when it could not be written. For damaged content that is still in
    /// use, such as a file that reads but holds keys the record does not know, or one entry inside a larger file.
    /// </summary>
    public static string? WriteAside(string path, string text)
    {
        try
        {
            var target = FreeName(path);
            AtomicFile.WriteAllText(target, text);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>"&lt;path&gt;.corrupt", or the first of ".corrupt.1", ".2", ... not taken yet.</summary>
    static string FreeName(string path)
    {
        var target = path + ".corrupt";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt.{n}";
        return target;
    }
}
