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
            var target = path + ".corrupt";
            for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt.{n}";
            File.Move(path, target);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
