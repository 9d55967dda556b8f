namespace AuthoringTool.Tests;

/// <summary>The checkout the tests were built from.</summary>
static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PullApart.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }

    /// <summary>The game's checked-in resources folder (not the copy beside the tests).</summary>
    public static string Resources => Path.Combine(Root(), "src", "Game", "Assets", "Resources");
}
