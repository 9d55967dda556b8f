using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Storage;

/// <summary>Turns the parsed command line into a run of the game: data folder, build kind, scene, host.</summary>
internal static class GameLaunch
{
    public const string MainScene = "Scenes/Main";

    public static int Run(GameArguments arguments, bool debugBuild)
    {
        string dataFolder;
        try { dataFolder = ResolveDataFolder(arguments.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: the data folder {arguments.DataDir ?? "(default)"} cannot be used: {e.Message}");
            return DesktopLauncher.ExitCannotStart;
        }
        var options = new LaunchOptions
        {
            Headless = arguments.Headless,
            Frames = arguments.Frames,
            Screenshots = arguments.Screenshots,
            RecordPath = arguments.RecordPath,
            ReplayPath = arguments.ReplayPath,
            Development = arguments.Dev || debugBuild,
            ScenePath = arguments.ScenePath ?? MainScene,
            DataFolder = dataFolder,
        };
        var launcher = new DesktopLauncher
        {
            Application = new ApplicationInfo { ProductName = "Pull Apart", CompanyName = "PullApart", Identifier = "pullapart" },
            LoadScene = SceneBoot.Load,
            LostWork = _ => Data.user?.SaveProblem is { } problem
                ? $"the progress could not be saved to {SaveDataUtil.FullPath(UserData._path)}: {problem}"
                : null,
        };
        return launcher.Run(options);
    }

    static string ResolveDataFolder(string? overridePath)
    {
        DataFolder.Configure(overridePath);
        return DataFolder.ProcessPath;
    }
}
