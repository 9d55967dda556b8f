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
        // The text stays inside; a symbolic link on the way may still lead out. Judge where the file really is.
        var realRoot = RealPath(fullRoot);
        var real = RealPath(full);
        var realPrefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        if (!real.StartsWith(realPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"resource path '{path}' leads out of the resources folder through a symbolic link (to {real})", nameof(path));
        return full;
    }

    /// <summary>
    /// The path with every symbolic link on it resolved, component by component (parts that do not exist yet are
    /// kept as they are). Link chains deeper than the system's own limit count as leading nowhere safe.
    /// </summary>
    public static string RealPath(string path) => RealPath(Path.GetFullPath(path), depth: 0);

    static string RealPath(string full, int depth)
    {
        if (depth > 40) throw new ArgumentException($"too many symbolic links on the way to {full}");
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            FileSystemInfo info = new FileInfo(next);
            if (info.LinkTarget is null)
            {
                current = next;
                continue;
            }
            // A link's target is relative to the folder holding the link; resolve that target's own links too.
            var target = Path.GetFullPath(info.LinkTarget, current);
            current = RealPath(target, depth + 1);
        }
        return current;
    }
}
