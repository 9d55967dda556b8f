namespace ContentBuilder;

/// <summary>How a file of one folder tree differs from the same path in another.</summary>
public enum FileDifference { Changed, Added, Removed }

public readonly record struct DifferingFile(string Path, FileDifference Difference)
{
    public override string ToString() => $"{Path} ({Difference.ToString().ToLowerInvariant()})";
}

/// <summary>Compares two folder trees byte for byte, by relative path.</summary>
public static class FolderComparison
{
    /// <summary>Files that differ between the trees, "/"-separated paths in ordinal order; empty when they are identical.</summary>
    public static List<DifferingFile> Differences(string expectedRoot, string actualRoot)
    {
        var expected = Files(expectedRoot);
        var actual = Files(actualRoot);
        var differences = new List<DifferingFile>();
        foreach (var path in expected.Union(actual).Order(StringComparer.Ordinal))
        {
            if (!actual.Contains(path)) differences.Add(new(path, FileDifference.Removed));
            else if (!expected.Contains(path)) differences.Add(new(path, FileDifference.Added));
            else if (!SameBytes(Path.Combine(expectedRoot, path), Path.Combine(actualRoot, path))) differences.Add(new(path, FileDifference.Changed));
        }
        return differences;
    }

    static HashSet<string> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(root, f).Replace('\\', '/'))
            .ToHashSet(StringComparer.Ordinal);

    static bool SameBytes(string a, string b) =>
        new FileInfo(a).Length == new FileInfo(b).Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    /// <summary>Copies every file of source into target (created when missing), keeping the folder structure.</summary>
    public static void CopyTree(string source, string target)
    {
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = System.IO.Path.Combine(target, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
