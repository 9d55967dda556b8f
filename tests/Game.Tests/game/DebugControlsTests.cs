/*
 * Presses level keys on a headless host and checks the flags, level number and save file that
 * DebugManager leaves behind. RunningLevel starts a level directly through the manager without the
 * level loop, so nothing acts on the flags before the asserts read them. Press then puts the keys
 * into the input state, steps one frame and calls UpdateEvent by hand.
 */
using Engine.Device;

namespace Game.Tests.game;

/// <summary>The development build's level keys, read through the real input state.</summary>
public class DebugControlsTests
{
    /// <summary>
    /// All keys go down before the one step, so they count as pressed in the same frame.
    /// </summary>
    static void Press(LevelWorld world, params KeyCode[] keys)
    {
        foreach (var key in keys) world.Host.KeyDown(key);
        world.Step();
        world.Debug.UpdateEvent();
    }

    static LevelWorld RunningLevel(int level, bool developmentBuild = true)
    {
        var world = new LevelWorld(() => [LevelWorld.BareTemplate("A"), LevelWorld.BareTemplate("B"), LevelWorld.BareTemplate("C")], level, developmentBuild);
        world.Manager.StartLevel();
        return world;
    }

    /// <summary>
    /// After the key come the expected level number, starting from 3, and the clear, fail and retry
    /// flags. G has no function and shows that other keys change nothing.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.R, 3, false, false, true)]
    [InlineData(KeyCode.UpArrow, 3, true, false, false)]
    [InlineData(KeyCode.DownArrow, 3, false, true, false)]
    [InlineData(KeyCode.F, 4, false, false, true)]
    [InlineData(KeyCode.RightArrow, 4, false, false, true)]
    [InlineData(KeyCode.D, 2, false, false, true)]
    [InlineData(KeyCode.LeftArrow, 2, false, false, true)]
    [InlineData(KeyCode.G, 3, false, false, false)]
    public void EachKey_SetsItsFlagOrMovesTheLevel_OnceWhileHeld(KeyCode key, int level, bool clear, bool fail, bool retry)
    {
        using var world = RunningLevel(3);
        Press(world, key);
        // Held: no repeat on the next frame.
        world.Step();
        world.Debug.UpdateEvent();

        Assert.Equal((level, clear, fail, retry), (Data.user.level, world.Level.clearLevel, world.Level.failLevel, world.Level.retryLevel));
        // Keys that change the number also save it; those that only set a flag write no file.
        Assert.Equal(level != 3, File.Exists(world.SavePath));
    }

    [Fact]
    public void LeftArrowAtLevelOne_KeepsLevelOne_ButStillSavesAndRestarts()
    {
        using var world = RunningLevel(1);
        Press(world, KeyCode.LeftArrow);
        Assert.Equal(1, Data.user.level);
        Assert.Contains("\"level\":1", File.ReadAllText(world.SavePath));
        Assert.True(world.Level.retryLevel);
    }

    [Fact]
    public void OutsideADevelopmentBuild_NoKeyDoesAnything()
    {
        using var world = RunningLevel(3, developmentBuild: false);
        Press(world, KeyCode.R, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.F, KeyCode.D);
        Assert.Equal(3, Data.user.level);
        Assert.True(world.Level.loop);
        // F and D together would bring the level back to 3, so the number alone can't show that
        // they were ignored; the missing save file does.
        Assert.False(File.Exists(world.SavePath));
    }

    [Fact]
    public void UpAndRInOneFrame_SetBothFlags()
    {
        using var world = RunningLevel(3);
        Press(world, KeyCode.UpArrow, KeyCode.R);
        Assert.True(world.Level.clearLevel && world.Level.retryLevel);
    }
}
