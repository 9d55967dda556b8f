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
    /// The player data folder: the one given here (tests and tools give a temporary folder), else the process's
    /// folder from <see cref="Storage.DataFolder"/> (--data-dir, environment, XDG default), created on demand.
    /// </summary>
    public string PersistentDataPath
    {
        get => persistentDataPath ?? Storage.DataFolder.ProcessPath;
        init => persistentDataPath = value;
    }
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
