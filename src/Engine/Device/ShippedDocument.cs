namespace Engine.Device;

/// <summary>
/// Finds a document that ships with the game (a privacy notice, a licence) from an address a setting gives: a
/// path relative to the game's assets folder ("Docs/PrivacyNotice.html") or a file: address inside it. Anything
/// that leaves the folder, through "..", an absolute path or a symbolic link, is refused, and so is anything that
/// is not a plain document, since the desktop would run a program or a launcher it was handed.
/// </summary>
public static class ShippedDocument
{
    public static readonly IReadOnlySet<string> DocumentExtensions =
        new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".html", ".htm", ".txt", ".md", ".pdf" };

    /// <summary>The document's full path, or null with the reason in <paramref name="refusal"/>.</summary>
    public static string? Resolve(string address, string assetsFolder, out string refusal)
    {
        refusal = "";
        string path;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            if (!uri.IsFile || !address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            {
                refusal = "not a web address nor a shipped document";
                return null;
            }
            path = uri.LocalPath;
        }
        else if (Path.IsPathRooted(address) || address.Contains(':'))
        {
            refusal = "not a web address nor a shipped document";
            return null;
        }
        else path = Path.Combine(assetsFolder, address);

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsFolder));
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            refusal = "outside the game's assets folder";
            return null;
        }
        if (!DocumentExtensions.Contains(Path.GetExtension(full)))
        {
            refusal = "not a document (" + string.Join(", ", DocumentExtensions.Order()) + ")";
            return null;
        }
        if (!File.Exists(full))
        {
            refusal = "no such file in the game's assets folder";
            return null;
        }
        // A link inside the folder may lead anywhere; shipped documents are plain files in plain folders.
        for (var entry = full; entry.Length > root.Length; entry = Path.GetDirectoryName(entry)!)
        {
            FileSystemInfo info = entry == full ? new FileInfo(entry) : new DirectoryInfo(entry);
            if (info.LinkTarget != null)
            {
                refusal = "reached through a symbolic link";
                return null;
            }
        }
        return full;
    }
}
