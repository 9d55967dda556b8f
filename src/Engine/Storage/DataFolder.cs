using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The player's data folder: save file, preferences and logs live here. The folder is picked once per process
/// (command line, then the environment, then the XDG default) and created the first time it is asked for.
/// A runtime that was given its own folder (tests, tools) uses that one instead, so runtimes never share files
/// by accident.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PULLAPART_DATA_DIR";
    public const string FolderName = "pullapart";

    static string? configured;

    /// <summary>Called once at start-up with the --data-dir value (or null) to fix the process's folder.</summary>
    public static void Configure(string? overridePath) =>
        configured = Resolve(overridePath, Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>The data folder of the current runtime, or of the process when no runtime is current; created if missing.</summary>
    public static string Path => PathOf(Runtime.Current);

    /// <summary>The data folder of <paramref name="runtime"/> (the process's when null); created if missing.</summary>
    public static string PathOf(Runtime? runtime) => Ensure(runtime?.Application.PersistentDataPath ?? ProcessPath);

    /// <summary>The process-wide folder (what the command line and the environment chose); created if missing.</summary>
    public static string ProcessPath => Ensure(configured ??= Resolve(null, Environment.GetEnvironmentVariable, HomeFolder()));

    /// <summary>
    /// Picks the folder: an explicit override, else the environment variable, else $XDG_DATA_HOME/pullapart,
    /// else ~/.local/share/pullapart. Relative overrides are taken from the working folder; a relative
    /// XDG_DATA_HOME is ignored, as the XDG base directory rules say.
    /// </summary>
    public static string Resolve(string? overridePath, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return System.IO.Path.GetFullPath(overridePath);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return System.IO.Path.GetFullPath(fromEnvironment);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, FolderName);
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }

    static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }

    static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
