/*
 * Checks how the folder for saved data is chosen and when it is created. Resolve takes its inputs
 * as arguments, including the lookup of environment variables, so most cases run without touching
 * the real environment. The last test goes through a host and reads the folder the running game
 * would use.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// An override is used as it stands, while the fallback adds a subfolder to the local data
    /// folder. An empty or blank value counts as not set.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/cli")]
    [InlineData(null, "/env", "/env")]
    [InlineData(null, null, "/home/player/.local/share/pullapart")]
    [InlineData(null, "", "/home/player/.local/share/pullapart")]
    [InlineData("  ", null, "/home/player/.local/share/pullapart")]
    public void Resolve_PrefersCommandLine_ThenEnvironment_ThenTheLocalDataFolder(string? cli, string? env, string expected)
    {
        var environment = new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = env };
        var resolved = DataFolder.Resolve(cli, name => environment.GetValueOrDefault(name), "/home/player/.local/share");
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void TheLocalDataFolder_FollowsTheXdgRules_OnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Under the XDG rules a relative XDG_DATA_HOME is ignored, so it falls back to
        // .local/share in the home folder, just as an unset one does.
        var expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        Assert.Equal(expected, DataFolder.LocalApplicationData);
    }

    [Fact]
    public void Resolve_MakesRelativeOverrideAbsolute()
    {
        // A relative override is resolved against the current directory, not against the local
        // data folder passed as the last argument.
        var resolved = DataFolder.Resolve("saves", _ => null, "/home/player");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }

    [Fact]
    public void Path_IsTheRuntimesOwnFolder_CreatedOnDemand()
    {
        using var temp = new TempFolder();
        // The folder must not exist beforehand, or the check for its creation would prove nothing.
        var folder = Path.Combine(temp.Path, "not-yet");
        using var host = new HeadlessHost(new ApplicationInfo { PersistentDataPath = folder });

        Assert.Equal(folder, DataFolder.Path);
        Assert.Equal(folder, Application.PersistentDataPath);
        Assert.True(Directory.Exists(folder));
    }
}
