/*
 * Runs the main scene through GameSession and checks the outcome from outside, through the static
 * Data state and the analytics file in the session's data folder. Input is set on the host and
 * takes effect in a later Step, so the tests advance frames by hand. Both start from a new session
 * and dispose it at the end.
 */
using System.Numerics;
using Engine.Device;
using Game.Tests.GameFlow;

namespace Game.Tests.game;

/// <summary>The main manager on the shipped main scene: when input sampling starts, and which level ends are reported.</summary>
public class MainManagerTests
{
    [Fact]
    public void TheFirstFrameAfterEnabling_DoesNotSampleThePointer_TheNextOneDoes()
    {
        using var game = new GameSession();
        game.Host.MovePointer(new Vector2(100f, 200f));
        game.Step();
        Assert.True(Data.game.initialized);
        Assert.Equal(Vector3.Zero, Data.input.pointerDownPosition);
        game.Step();
        Assert.Equal(new Vector3(100f, 200f, 0f), Data.input.pointerDownPosition);
    }

    [Theory]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.R)]
    public void AFailedOrRetriedLevel_ReportsNoLevelEnd_WhereAClearedOneDoes(KeyCode key)
    {
        using var game = new GameSession();
        var analytics = Path.Combine(game.DataFolder, "analytics.jsonl");
        bool LevelEndReported() => File.Exists(analytics) && File.ReadLines(analytics).Any(line => line.Contains("level_end"));

        game.Step(5);
        var first = game.Level;
        // The key stays down for exactly one step and is released after it, so the press falls
        // inside a frame.
        game.Host.KeyDown(key);
        game.Step();
        game.Host.KeyUp(key);
        Assert.True(game.StepUntil(() => Data.level != first, seconds: 4f));
        // These further frames give a late report time to reach the file, so its absence is not
        // just a matter of looking too early.
        game.Step(30);
        Assert.False(LevelEndReported());

        var second = game.Level;
        // Clearing a level in the same session shows that the check above can succeed.
        game.Host.KeyDown(KeyCode.UpArrow);
        game.Step();
        game.Host.KeyUp(KeyCode.UpArrow);
        Assert.True(game.StepUntil(() => Data.level != second, seconds: 4f));
        game.Step(30);
        Assert.True(LevelEndReported());
    }
}
