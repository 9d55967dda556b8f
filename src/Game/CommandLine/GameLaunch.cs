using Engine.Core;
using Engine.Desktop.Hosting;

/// <summary>Turns the parsed command line into a run of the game: data folder, build kind, scene, host.</summary>
internal static class GameLaunch
{
    public const string MainScene = "Scenes/Main";

    public static int Run(GameArguments arguments, bool debugBuild)
    {
        var options = new LaunchOptions
        {
            Headless = arguments.Headless,
            Frames = arguments.Frames,
            Screenshots = arguments.Screenshots,
            RecordPath = arguments.RecordPath,
            ReplayPath = arguments.ReplayPath,
            Development = arguments.Dev || debugBuild,
            ScenePath = arguments.ScenePath ?? MainScene,
            DataFolder = DataFolderFor(arguments.DataDir),
        };
        var launcher = new DesktopLauncher
        {
            Application = new ApplicationInfo { ProductName = "Pull Apart", CompanyName = "PullApart", Identifier = "pullapart" },
            LoadScene = SceneBoot.Load,
        };
        return launcher.Run(options);
    }

    static string DataFolderFor(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        string? fromEnvironment = Environment.GetEnvironmentVariable("PULLAPART_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseFolder = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseFolder, "pullapart");
    }
}
