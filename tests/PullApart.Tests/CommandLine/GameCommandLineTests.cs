/*
 * Checks how the game's command line is parsed and refused, without starting the game. Invoke
 * builds the command with a handler that only stores the parsed arguments, so a null result shows
 * that the handler never ran. Tests then compare the exit code, the stored arguments and the
 * printed text.
 */
using System.CommandLine;
using Engine.Hosting;

namespace PullApart.Tests.CommandLine;

public class GameCommandLineTests
{
    /// <summary>
    /// Output and errors share one writer, so a test need not know which stream carries a message.
    /// The handler returns 0, which becomes the exit code of an accepted command line.
    /// </summary>
    static (int Exit, GameArguments? Parsed, string Output) Invoke(bool developmentBuild, params string[] args)
    {
        GameArguments? parsed = null;
        var command = GameCommandLine.Build(developmentBuild, a => { parsed = a; return 0; });
        var output = new StringWriter();
        int exit = command.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = output });
        return (exit, parsed, output.ToString());
    }

    [Fact]
    public void AllOptions_AreParsed_WithRepeatedScreenshotsAndColonsInPaths()
    {
        var (exit, parsed, _) = Invoke(false,
            "--headless", "--frames", "120", "--record", "in.json", "--data-dir", "d", "--dev", "--scene", "Demo/Demo");
        Assert.Equal(0, exit);
        // Screenshots is emptied on both sides, so this comparison covers the other values; the
        // second call checks the list itself.
        Assert.Equal(new GameArguments(true, 120, [], "in.json", null, "d", true, "Demo/Demo"),
            parsed! with { Screenshots = [] });

        (exit, parsed, _) = Invoke(false, "--screenshot", "10:a.png", "--screenshot", "20:shots/b:c.png", "--replay", "r.json");
        Assert.Equal(0, exit);
        // Only the first colon separates frame from path: "20:shots/b:c.png" gives frame 20 and
        // "shots/b:c.png".
        Assert.Equal([new ScreenshotRequest(10, "a.png"), new ScreenshotRequest(20, "shots/b:c.png")], parsed!.Screenshots);
        Assert.Equal("r.json", parsed.ReplayPath);
        Assert.False(parsed.Headless);
        Assert.Null(parsed.Frames);
    }

    /// <summary>
    /// Besides malformed values, this covers options that conflict: a screenshot needs a window,
    /// and its frame must not lie beyond the --frames count. The line is split at spaces, so no
    /// argument here may contain one.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unrecognized")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames many", "many")]
    [InlineData("--screenshot shot.png", "FRAME:PATH")]
    [InlineData("--screenshot 0:a.png", "FRAME:PATH")]
    [InlineData("--screenshot 7:", "FRAME:PATH")]
    [InlineData("--screenshot 2:a.png --screenshot 2:b.png", "more than once")]
    [InlineData("--headless --screenshot 5:a.png", "--headless")]
    [InlineData("--frames 3 --screenshot 5:a.png", "after the last frame")]
    [InlineData("--scene Sandbox/camera", "development builds")]
    public void BadCommandLines_PrintTheProblemAndUsage_AndFail(string commandLine, string problem)
    {
        var (exit, parsed, output) = Invoke(false, commandLine.Split(' '));
        Assert.NotEqual(0, exit);
        Assert.Null(parsed);
        Assert.Contains(problem, output);
        Assert.Contains("Usage:", output);
    }

    /// <summary>
    /// The same option without --dev is refused above when developmentBuild is false.
    /// </summary>
    [Fact]
    public void Scene_IsAllowed_InDevelopmentBuilds_WithoutTheDevFlag()
    {
        var (exit, parsed, _) = Invoke(true, "--scene", "Sandbox/camera");
        Assert.Equal(0, exit);
        Assert.Equal("Sandbox/camera", parsed!.ScenePath);
    }

    /// <summary>
    /// Help counts as success, yet the handler must not run, or asking for help would start the
    /// game.
    /// </summary>
    [Fact]
    public void Help_PrintsEveryOption()
    {
        var (exit, parsed, output) = Invoke(false, "--help");
        Assert.Equal(0, exit);
        Assert.Null(parsed);
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--record", "--replay", "--data-dir", "--dev", "--scene" })
            Assert.Contains(option, output);
    }
}
