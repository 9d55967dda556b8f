using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The player's data folder: save file, preferences and logs live here. The folder is picked once per process
/// (command line, then the environment, then the platform's default: the XDG data folder on Linux) and created
/// the first time it is asked for. A runtime that was given its own folder (tests, tools) uses that one instead, so runtimes never share files
/// by accident.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PULLAPART_DATA_DIR";
    public const string FolderName = "pullapart";

    static string? configured;

    /// <summary>Called once at start-up with the --data-dir value (or null) to fix the process's folder.</summary>
    public static void Configure(string? overridePath) =>
        configured = Resolve(overridePath, Environment.GetEnvironmentVariable, LocalApplicationData);

    /// <summary>The data folder of the current runtime, or of the process when no runtime is current; created if missing.</summary>
    public static string Path => PathOf(Runtime.Current);

    /// <summary>The data folder of <paramref name="runtime"/> (the process's when null); created if missing.</summary>
    public static string PathOf(Runtime? runtime) =>
        runtime is { Application.HasPersistentDataPath: true } ? Ensure(runtime.Application.PersistentDataPath) : ProcessPath;

    /// <summary>The process-wide folder (what the command line and the environment chose); created if missing.</summary>
    public static string ProcessPath => Ensure(configured ??= Resolve(null, Environment.GetEnvironmentVariable, LocalApplicationData));

    /// <summary>
    /// Picks the folder: an explicit override, else the environment variable, else "pullapart" in the user's
    /// local application data folder. Relative overrides are taken from the working folder.
    /// </summary>
    public static string Resolve(string? overridePath, Func<string, string?> environment, string localApplicationData)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return System.IO.Path.GetFullPath(overridePath);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return System.IO.Path.GetFullPath(fromEnvironment);
        return System.IO.Path.Combine(localApplicationData, FolderName);
    }

    /// <summary>
    /// The user's local application data folder as .NET knows it: on Linux $XDG_DATA_HOME when it is an absolute
    /// path, else ~/.local/share, as the XDG base directory rules say. It need not exist yet.
    /// </summary>
    public static string LocalApplicationData =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
