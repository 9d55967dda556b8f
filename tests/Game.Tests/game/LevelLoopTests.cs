/*
 * Runs levels through the level loop and checks how each one starts, ends and saves. Started
 * builds two templates, A and B with its own gravity, and steps once so that the first level is
 * already running. Tests then set end flags or click HUD buttons and step on until Data.level
 * changes. A CountingEvent on the level shows how many iterations it has had.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.game;

/// <summary>The level routine in the level loop: end flags, the HUD buttons, and what each way out saves.</summary>
public class LevelLoopTests
{
    /// <summary>Counts how often the level starts and steps it.</summary>
    public sealed class CountingEvent : LevelEvent
    {
        /// <summary>
        /// The counters belong to one running level: a restart makes a new copy, which counts from
        /// the template's zero.
        /// </summary>
        public int starts;
        public int updates;
        public override void StartLevel() => starts++;
        public override void ManualUpdate() => updates++;
    }

    /// <summary>
    /// Without a gravity argument the level keeps its own default, which the first test expects to
    /// be -9.81 along Y.
    /// </summary>
    static GameObject Template(string name, Vector3? gravity = null)
    {
        var template = LevelWorld.BareTemplate(name);
        template.AddComponent<CountingEvent>();
        if (gravity is { } g) template.GetComponent<Level>()!.gravity = g;
        return template;
    }

    static LevelWorld Started(int level = 1)
    {
        var world = new LevelWorld(() => [Template("A"), Template("B", new Vector3(0f, -2f, 0f))], level);
        world.StartLoop();
        world.Step();
        return world;
    }

    static CountingEvent Events(LevelWorld world) => world.Level.GetComponent<CountingEvent>()!;

    [Fact]
    public void TheLevelSetsUpAndRunsItsFirstIteration_InTheFrameItStarts()
    {
        using var world = Started();
        // One start and one update after a single step: the first iteration doesn't wait for the
        // next frame.
        Assert.Equal((1, 1), (Events(world).starts, Events(world).updates));
        Assert.Same(world.Level.player, world.Level.Transform.Find("Player")!.GetComponent<global::Player>());
        Assert.NotNull(world.Level.ui);
        Assert.Same(world.Ui.levelUiRoot, world.Level.ui.Transform.Parent);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Retry_FinishesThatIteration_ThenRestartsTheSameNumberFresh_AndSavesNothing()
    {
        using var world = Started();
        var first = world.Level;
        first.ui.retryButton.OnPointerClick(new PointerEventData());
        world.Step();
        Assert.True(first.retryLevel);
        // The update count goes from 1 to 2, so the click doesn't cut the iteration short, and the
        // old level stays current until the following step.
        Assert.Equal(2, first.GetComponent<CountingEvent>()!.updates);
        Assert.Same(first, Data.level);

        world.Step();
        Assert.NotSame(first, world.Level);
        Assert.Equal("A(Clone)", world.Level.GameObject.Name);
        Assert.Equal(1, Data.user.level);
        Assert.False(File.Exists(world.SavePath));
    }

    [Theory]
    [InlineData(true, true, true, "clear")]
    [InlineData(true, false, true, "clear")]
    [InlineData(false, true, true, "fail")]
    [InlineData(false, false, true, "retry")]
    public void SeveralEndFlags_ClearWinsOverFail_AndFailOverRetry(bool clear, bool fail, bool retry, string expected)
    {
        using var world = Started();
        var level = world.Level;
        (level.clearLevel, level.failLevel, level.retryLevel) = (clear, fail, retry);
        // Clear and fail show a screen before the level is replaced, so the wait is up to four
        // seconds.
        Assert.True(world.StepUntil(() => Data.level != level, seconds: 4f));

        Assert.Equal(expected == "clear" ? 2 : 1, Data.user.level);
        // A failed level saves although its number stays 1; only retry leaves no file.
        Assert.Equal(expected != "retry", File.Exists(world.SavePath));
        Assert.Equal(expected == "clear" ? "B(Clone)" : "A(Clone)", world.Level.GameObject.Name);
    }

    [Fact]
    public void AClearedLevel_SavesTheNextNumber_OnlyAfterTheClearScreen()
    {
        using var world = Started();
        var cleared = world.Level;
        cleared.clearLevel = true;
        // About 90 frames in, the clear screen is still up, and neither the number nor the file
        // may have changed. The switch must follow within another second.
        world.Step((int)(1.5f / LevelWorld.Frame));
        Assert.Equal(1, Data.user.level);
        Assert.False(File.Exists(world.SavePath));

        Assert.True(world.StepUntil(() => Data.level != cleared, seconds: 1f));
        Assert.Equal(2, Data.user.level);
        Assert.Contains("\"level\":2", File.ReadAllText(world.SavePath));
        // B's gravity of -2 replaces the default once B starts.
        Assert.Equal(new Vector3(0f, -2f, 0f), Physics.Gravity);
    }

    [Fact]
    public void TheSettingsWindow_HoldsTimeAtZero_AndNothingInTheLevelIsStepped_UntilItCloses()
    {
        using var world = Started();
        var events = Events(world);
        world.Level.ui.settingButton.OnPointerClick(new PointerEventData());
        world.Step();
        Assert.Equal(0f, Time.TimeScale);
        // Taken after the frame that opened the window, so that frame's own work isn't counted
        // against the pause.
        int whenOpened = events.updates;
        world.Step(30);
        Assert.Equal(whenOpened, events.updates);
        var window = world.Ui.windowRoot.GetChild(0).GetComponent<UiSettingWindow>()!;

        window.Transform.Find("Root/CloseButton")!.GetComponent<UiButton>()!.OnPointerClick(new PointerEventData());
        world.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        // Of the two frames stepped after the close click, just one reaches the level.
        Assert.Equal(whenOpened + 1, events.updates);
        Assert.True(window.IsDestroyed);
    }

    [Fact]
    public void ALevelWithoutRagdolls_IsClearedThreeSecondsAfterItStarts()
    {
        using var world = Started();
        var level = world.Level;
        // The bare templates hold no ragdolls. About 174 frames stay just short of three seconds,
        // and the 12 after them cross the limit.
        world.Step((int)(2.9f / LevelWorld.Frame));
        Assert.False(level.clearLevel);
        world.Step((int)(0.2f / LevelWorld.Frame));
        Assert.True(level.clearLevel);
    }
}
