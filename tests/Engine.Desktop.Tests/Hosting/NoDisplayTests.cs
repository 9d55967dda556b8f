/*
 * Starts the game as a separate process, so that a native crash in window creation shows up as an
 * exit code instead of ending the test run, and checks that a missing or unreachable display is
 * named in the error output.
 */
using Engine.Desktop.Tests.Support;
using Engine.Hosting;

namespace Engine.Desktop.Tests.Hosting;

public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY environment variable is not set")]
    [InlineData(":4711", "cannot open the X display \":4711\"")]
    public void WithoutAUsableDisplay_TheGameSaysSo_AndExitsNonZero_WithoutCrashing(string? display, string message)
    {
        var result = GameProcess.Run(
            ["--frames", "1", "--data-dir", HeadlessHost.CreateTempDataFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(2, result.ExitCode); // a segfault in raylib's window creation would give 139
        Assert.Contains(message, result.Error);
    }
}
