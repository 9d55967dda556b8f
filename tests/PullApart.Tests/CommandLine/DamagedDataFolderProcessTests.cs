using Engine.Desktop.Tests.Support;
using PullApart.Tests.Support;

namespace PullApart.Tests.CommandLine;

/// <summary>The built game over a data folder with things in the way: it plays its frames and ends, saying what it could not do once.</summary>
public class DamagedDataFolderProcessTests
{
    [Theory]
    [InlineData("analytics.jsonl", "analytics.jsonl cannot be written")]
    [InlineData("attribution.jsonl", "attribution.jsonl cannot be written")]
    [InlineData("prefs.json", "[SystemService.Save] the preferences")]
    public void AKitFileThatIsAFolder_IsReportedOnce_AndTheRunEnds(string blocked, string message)
    {
        using var data = new TempDataFolder();
        Directory.CreateDirectory(Path.Combine(data, blocked));

        var result = GameProcess.Run(["--headless", "--frames", "300", "--data-dir", data], timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var all = result.Output + result.Error;
        Assert.Single(all.Split('\n'), l => l.Contains(message));
        Assert.DoesNotContain("[Exception]", all);
        Assert.True(all.Length < 20_000, $"the run wrote {all.Length} characters to the console");
    }
}
