/*
 * Copies the parsed arguments into launch options, hands them to a desktop launcher and returns
 * that launcher's result. A missing scene path becomes MainScene, and either the Dev argument or a
 * debug build turns development on. The data folder is set while the options are being filled in,
 * so it is settled before the launcher runs.
 */
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Storage;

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
            DataFolder = ResolveDataFolder(arguments.DataDir),
        };
        var launcher = new DesktopLauncher
        {
            Application = new ApplicationInfo { ProductName = "Pull Apart", CompanyName = "PullApart", Identifier = "pullapart" },
            LoadScene = SceneBoot.Load,
            WindowIconAsset = Path.Combine("Resources", "Textures", "Ui", "AppIcon.png"),
        };
        return launcher.Run(options);
    }

    static string ResolveDataFolder(string? overridePath)
    {
        // The override, which may be null, goes in before the path is read back for the options.
        DataFolder.Configure(overridePath);
        return DataFolder.ProcessPath;
    }
}
