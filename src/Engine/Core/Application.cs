namespace Engine.Core;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }

/// <summary>What the running game knows about itself and its host.</summary>
public sealed class ApplicationInfo
{
    public string ProductName { get; init; } = "PullApart";
    public string CompanyName { get; init; } = "PullApart";
    public string Identifier { get; init; } = "pullapart";
    public string Version { get; init; } = "1.0.0";
    public bool IsDevelopmentBuild { get; init; }
    /// <summary>Always false: there is no authoring editor at run time.</summary>
    public bool IsEditor => false;
    /// <summary>
    /// The player data folder this runtime was given: the host passes the process's folder (command line,
    /// environment, platform default), tests and tools a temporary one. A runtime given none has no data
    /// folder, so nothing it saves can land in the player's real one by accident.
    /// </summary>
    public string PersistentDataPath
    {
        get => persistentDataPath ?? throw new InvalidOperationException(
            "this runtime was given no data folder: set ApplicationInfo.PersistentDataPath when creating it");
        init => persistentDataPath = value;
    }
    /// <summary>Whether a data folder was given (when not, the storage layer falls back to the process's folder).</summary>
    public bool HasPersistentDataPath => persistentDataPath is not null;
    readonly string? persistentDataPath;
    /// <summary>Folder of the shipped assets (Assets/ next to the executable by default).</summary>
    public string AssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets");
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Headless;
    public int TargetFrameRate { get; set; } = -1;
    public bool IsPaused { get; internal set; }
    public bool IsFocused { get; set; } = true;
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}

/// <summary>The current runtime's application facts.</summary>
public static partial class Application
{
    static ApplicationInfo Info => Runtime.Current?.Application ?? throw new InvalidOperationException("no engine runtime is current on this thread");

    public static string ProductName => Info.ProductName;
    public static string CompanyName => Info.CompanyName;
    public static string Identifier => Info.Identifier;
    public static string Version => Info.Version;
    public static bool IsDevelopmentBuild => Info.IsDevelopmentBuild;
    public static bool IsEditor => Info.IsEditor;
    public static string PersistentDataPath => Info.PersistentDataPath;
    public static string AssetsPath => Info.AssetsPath;
    public static RuntimePlatform Platform => Info.Platform;
    public static bool IsPaused => Info.IsPaused;
    public static int TargetFrameRate { get => Info.TargetFrameRate; set => Info.TargetFrameRate = value; }
    public static void Quit() => Info.Quit();
}
