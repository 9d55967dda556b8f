using Engine.Core;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/pullapart")]
    [InlineData(null, "", "/xdg", "/xdg/pullapart")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/pullapart")]
    [InlineData(null, null, null, "/home/player/.local/share/pullapart")]
    public void Resolve_PrefersCommandLine_ThenEnvironment_ThenXdg_ThenHome(string? cli, string? env, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg };
        var resolved = DataFolder.Resolve(cli, name => environment.GetValueOrDefault(name), "/home/player");
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void Resolve_MakesRelativeOverrideAbsolute()
    {
        var resolved = DataFolder.Resolve("saves", _ => null, "/home/player");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }

    [Fact]
    public void Path_IsTheRuntimesOwnFolder_CreatedOnDemand()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "not-yet");
        using var host = new HeadlessHost(new ApplicationInfo { PersistentDataPath = folder });

        Assert.Equal(folder, DataFolder.Path);
        Assert.Equal(folder, Application.PersistentDataPath);
        Assert.True(Directory.Exists(folder));
    }
}
