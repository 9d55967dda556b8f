/*
 * Starts the built game without --headless, so that it needs a window, once with DISPLAY null and
 * once with a display that cannot be opened, and expects exit 2 and an error naming the cause.
 */
using Engine.Desktop.Tests.Support;
using PullApart.Tests.Support;

namespace PullApart.Tests.Hosting;

public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY environment variable is not set")]
    [InlineData(":4711", "cannot open the X display \":4711\"")]
    public void WithoutAUsableDisplay_TheGameSaysSo_AndExitsNonZero_WithoutCrashing(string? display, string message)
    {
        using var dataFolder = new TempDataFolder();
        var result = GameProcess.Run(
            ["--frames", "1", "--data-dir", dataFolder],
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(2, result.ExitCode); // a segfault in raylib's window creation would give 139
        Assert.Contains(message, result.Error);
    }
}
