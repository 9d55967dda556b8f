/*
 * Takes parsed arguments to a running game in three steps: check the named paths, settle the data
 * folder, then fill in the options and start the launcher. Either of the first two steps can stop
 * the run with a message on standard error and ExitCannotStart, before a launcher exists. The
 * launcher gets its behaviour through callbacks, with scene loading delegated to SceneBoot.
 */
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Storage;
using Engine.Templates;

/// <summary>Turns the parsed command line into a run of the game: data folder, build kind, scene, host.</summary>
internal static class GameLaunch
{
    public const string MainScene = "Scenes/Main";

    public static int Run(GameArguments arguments, bool debugBuild)
    {
        if (PathProblem(arguments) is { } problem)
        {
            Console.Error.WriteLine($"error: {problem}");
            return DesktopLauncher.ExitCannotStart;
        }
        string dataFolder;
        // The filter takes the exceptions an unusable folder raises; anything else passes through
        // to the caller.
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
        // LostWork gives null unless a user exists and reports a SaveProblem.
        var launcher = new DesktopLauncher
        {
            Application = new ApplicationInfo { ProductName = "Pull Apart", CompanyName = "PullApart", Identifier = "pullapart" },
            // The templates name the game's components, and nothing has touched the game's assembly yet.
            Prepare = _ =>
            {
                TypeRegistry.Include(typeof(Data).Assembly);
                BootWarmup.Start();
            },
            LoadScene = SceneBoot.Load,
            LostWork = _ => Data.user?.SaveProblem is { } problem
                ? $"the progress could not be saved to {SaveDataUtil.FullPath(UserData._path)}: {problem}"
                : null,
            WindowIconAsset = Path.Combine("Resources", "Textures", "Ui", "AppIcon.png"),
        };
        return launcher.Run(options);
    }

    /// <summary>The files and folders the options name, checked before anything runs.</summary>
    static string? PathProblem(GameArguments arguments)
    {
        if (arguments.RecordPath is { } record)
        {
            if (Directory.Exists(record)) return $"--record {record} is a folder; give the file to write the recording to";
            /// <summary>
            /// The recording need not exist yet, but its folder must. GetFullPath resolves a bare
            /// name such as run.json against the current directory, so there is a folder to check.
            /// </summary>
            if (Path.GetDirectoryName(Path.GetFullPath(record)) is { } folder && !Directory.Exists(folder))
                return $"--record {record}: the folder {folder} does not exist";
        }
        if (arguments.ReplayPath is { } replay)
        {
            // Asked first because File.Exists is also false for a folder, which would give the
            // misleading "no such file".
            if (Directory.Exists(replay)) return $"--replay {replay} is a folder; give the recording's file";
            if (!File.Exists(replay)) return $"--replay {replay}: no such file";
        }
        // A folder that does not exist passes here; trouble with it shows up in ResolveDataFolder.
        if (arguments.DataDir is { } data && File.Exists(data)) return $"--data-dir {data} is a file, not a folder";
        return null;
    }

    static string ResolveDataFolder(string? overridePath)
    {
        // Configure comes before the read so that ProcessPath reflects the override, which is null
        // without --data-dir.
        DataFolder.Configure(overridePath);
        return DataFolder.ProcessPath;
    }
}
