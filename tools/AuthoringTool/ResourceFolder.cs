namespace AuthoringTool;

static class ResourceFolder
{
    /// <summary>The given folder, or the game's resources folder of the checkout this tool runs from.</summary>
    public static string Resolve(DirectoryInfo? given)
    {
        if (given is not null) return given.FullName;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "Assets", "Resources");
            if (File.Exists(Path.Combine(dir.FullName, "PullApart.sln")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("no PullApart checkout above the current folder: pass --resources DIR");
    }
}
