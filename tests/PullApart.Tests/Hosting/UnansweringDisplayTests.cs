using System.Diagnostics;
using Engine.Desktop.Tests.Support;
using PullApart.Tests.Support;

namespace PullApart.Tests.Hosting;

/// <summary>
/// A display that takes the connection and never answers (a stopped or wedged X server): the game gives up after
/// its time limit with one error line and exit 2 instead of hanging at start. Its own class, so these slow cases
/// run beside the other window tests.
/// </summary>
public class UnansweringDisplayTests
{
    /// <summary>
    /// How many connections are answered before the display goes quiet: 0 stalls the launcher's display check,
    /// 1 the window's own display check, 2 the window system's start.
    /// </summary>
    [DisplayTheory]
    [InlineData(0, "cannot open the X display")]
    [InlineData(1, "cannot open the X display")]
    [InlineData(2, "the window system did not start")]
    public void ADisplayThatStopsAnswering_GivesOneErrorLine_AndExit2(int answered, string message)
    {
        using var display = FlakyDisplay.Start(answered, out var whyNot, FlakyDisplay.Refusal.Unanswered);
        Skip.If(display is null, $"the test cannot stand in front of the display: {whyNot}");
        var clock = Stopwatch.StartNew();
        using var dataFolder = new TempDataFolder();
        var result = GameProcess.Run(["--frames", "3", "--data-dir", dataFolder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode} after {clock.Elapsed.TotalSeconds:0} s: {result.Error}");
        var line = Assert.Single(result.Error.Split('\n'), l => l.StartsWith("error:"));
        Assert.Contains(message, line);
        Assert.Contains("did not answer", line);
    }
}
