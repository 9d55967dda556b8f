/*
 * Runs the real game headless through its level cycle: boot, choice of template, clear, retry and
 * debug keys. Each test boots its own GameSession, steps it frame by frame, then reads the outcome
 * from Data and from the save file on disk. Keys are held over at least one step, because a
 * frame's input is taken when that frame runs.
 */
using System.Numerics;
using Engine.Device;

namespace Game.Tests.GameFlow;

public class LevelLoopTests
{
    [Fact]
    public void Boot_StartsTheSavedLevel_InTheFirstFrame_AndWritesTheSaveFile()
    {
        using var game = new GameSession();
        Assert.False(Data.game.initialized);
        game.Step();
        Assert.True(Data.game.initialized);
        Assert.Equal("Level01(Clone)", game.Level.GameObject.Name);
        Assert.True(File.Exists(game.SavePath));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The cases describe a cycle of thirteen templates, counted from one: 14 gives (14 - 1) % 13 =
    /// 0, so Level01, and 28 gives 27 % 13 = 1, so Level02.
    /// </summary>
    [Theory]
    [InlineData(1, "Level01")]
    [InlineData(13, "Level13")]
    [InlineData(14, "Level01")]
    [InlineData(28, "Level02")]
    public void LevelNumbers_WrapAroundTheTemplates(int saved, string template)
    {
        using var game = new GameSession(savedLevel: saved);
        game.Step();
        Assert.Equal(template + "(Clone)", game.Level.GameObject.Name);
    }

    [Fact]
    public void AClearedLevel_ShowsTheClearScreen_ThenAdvancesAndSavesTheNumber_AndTheNextLevelStarts()
    {
        using var game = new GameSession();
        game.Step(5);
        game.Host.KeyDown(KeyCode.UpArrow);
        game.Step();
        game.Host.KeyUp(KeyCode.UpArrow);
        var cleared = game.Level;
        Assert.True(cleared.clearLevel);
        game.Step(60);
        // One second after the clear the number must still be 1; it may rise only when the next
        // level replaces the cleared one.
        Assert.Equal(1, Data.user.level);
        Assert.True(game.StepUntil(() => Data.level != cleared, seconds: 4f));
        Assert.Equal(2, Data.user.level);
        Assert.Contains("\"level\":2", File.ReadAllText(game.SavePath));
        Assert.Equal("Level02(Clone)", game.Level.GameObject.Name);
    }

    [Fact]
    public void Retry_StartsAFreshCopyOfTheSameLevel_AndSavesNothing()
    {
        using var game = new GameSession(savedLevel: 3);
        game.Step(5);
        var first = game.Level;
        var saved = File.ReadAllText(game.SavePath);
        game.Host.KeyDown(KeyCode.R);
        game.Step(2);
        game.Host.KeyUp(KeyCode.R);
        game.Step(2);
        Assert.NotSame(first, game.Level);
        Assert.Equal("Level03(Clone)", game.Level.GameObject.Name);
        Assert.Equal(saved, File.ReadAllText(game.SavePath));
    }

    [Fact]
    public void AReleaseBuild_IgnoresTheDebugKeys()
    {
        // GameSession boots a development build by default, which is why UpArrow clears the level
        // in the other tests.
        using var game = new GameSession(developmentBuild: false);
        game.Step(5);
        var level = game.Level;
        game.Host.KeyDown(KeyCode.UpArrow);
        game.Step(3);
        Assert.False(level.clearLevel);
        Assert.Same(level, game.Level);
    }
}
