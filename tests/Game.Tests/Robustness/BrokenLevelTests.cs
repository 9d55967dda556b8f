using Engine.Core;
using Game.Tests.game;

namespace Game.Tests.Robustness;

/// <summary>A level whose root lacks its Level component is skipped with one error naming it; the others play.</summary>
public class BrokenLevelTests
{
    [Fact]
    public void ALevelWithoutItsLevelComponent_IsSkippedWithOneError_AndTheOthersPlayInOrder()
    {
        using var world = new LevelWorld(() => [LevelWorld.BareTemplate("A"), new GameObject("Broken"), LevelWorld.BareTemplate("C")]);

        var error = Assert.Single(world.Errors);
        Assert.Contains("\"Broken\"", error);
        Assert.Equal(2, world.Manager.MaxLevel);

        var played = new List<string>();
        for (int level = 1; level <= 3; level++)
        {
            Data.user.level = level;
            world.Manager.StartLevel();
            played.Add(world.Level.GameObject.Name);
            world.Step(10);
        }
        Assert.Equal(["A(Clone)", "C(Clone)", "A(Clone)"], played);
        Assert.Single(world.Errors); // nothing thrown frame after frame
    }
}
