namespace Engine.Templates;

/// <summary>
/// Resource paths: relative to the resources folder, "/"-separated, without extension. Anything that could
/// point outside the folder (absolute paths, "..", backslashes, drive letters) is refused, because paths can
/// come from data files.
/// </summary>
public static class ResourcePath
{
    /// <summary>Why path is not a valid resource path, or null when it is.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the resource path is empty";
        if (path.Contains('\\')) return $"resource path '{path}' uses '\\'; paths are '/'-separated";
        if (path.Contains('\0') || path.Contains(':')) return $"resource path '{path}' contains a forbidden character";
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return $"resource path '{path}' is absolute; it must be relative to the resources folder";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return $"resource path '{path}' has an empty segment";
            if (segment is "." or "..") return $"resource path '{path}' leaves the resources folder";
        }
        return null;
    }

    /// <summary>The full file path of path + extension under root; throws when the path is invalid or escapes.</summary>
    public static string ToFile(string root, string path, string extension)
    {
        var problem = Problem(path);
        if (problem is not null) throw new ArgumentException(problem, nameof(path));
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, path + extension));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"resource path '{path}' leaves the resources folder", nameof(path));
        return full;
    }
}
