using Engine.Desktop.Tests.Support;
using PullApart.Tests.Support;

namespace PullApart.Tests.Hosting;

/// <summary>A window that cannot be opened after the display check passed: one error line and exit 2, never a crash.</summary>
public class WindowFailureTests
{
    /// <summary>
    /// How many connections the display lets through before it refuses: 1 passes the launcher's display check only,
    /// 2 passes both display checks and fails the window system's own connection (raylib used to segfault there).
    /// </summary>
    [DisplayTheory]
    [InlineData(1, "cannot open the X display")]
    [InlineData(2, "the window system did not start")]
    public void ADisplayThatGoesAwayAfterTheCheck_GivesOneErrorLine_AndExit2(int admitted, string message)
    {
        using var display = FlakyDisplay.Start(admitted, out var whyNot);
        Skip.If(display is null, $"the test cannot stand in front of the display: {whyNot}");
        using var dataFolder = new TempDataFolder();
        var result = GameProcess.Run(["--frames", "3", "--data-dir", dataFolder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        AssertOneErrorLine(result, message);
    }

    [DisplayFact]
    public void NoOpenGl33Context_GivesOneErrorLine_AndExit2()
    {
        // Mesa then offers nothing newer than OpenGL 3.0, which the renderer cannot use.
        using var dataFolder = new TempDataFolder();
        var result = GameProcess.Run(["--frames", "3", "--data-dir", dataFolder],
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" });
        Skip.If(result.ExitCode == 0, "this graphics driver ignores the Mesa version override");
        AssertOneErrorLine(result, "the window could not be created");
    }

    static void AssertOneErrorLine(GameProcess.Result result, string message)
    {
        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode} (139 is a segmentation fault): {result.Error}");
        var errors = result.Error.Split('\n').Where(l => l.StartsWith("error:")).ToArray();
        var line = Assert.Single(errors);
        Assert.Contains(message, line);
    }
}
