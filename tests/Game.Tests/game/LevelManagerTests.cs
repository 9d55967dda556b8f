/*
 * Checks which template LevelManager picks for a level number and what happens to its child
 * objects. The templates sit as inactive children, and StartLevel normally adds an active copy at
 * the end and destroys the level that ran before. With firstLoadEnabled the first start plays the
 * template object itself and leaves a copy in its place. Further tests cover DebugSetLevel and the
 * child selection of LevelStage.
 */
using Engine.Core;

namespace Game.Tests.game;

/// <summary>Which template a level number plays, the first-load shortcut, and the authors' level switch.</summary>
public class LevelManagerTests
{
    static LevelWorld ThreeLevels(int level = 1, bool firstLoadEnabled = false) =>
        new(() => [LevelWorld.BareTemplate("A"), LevelWorld.BareTemplate("B"), LevelWorld.BareTemplate("C")], level, firstLoadEnabled: firstLoadEnabled);

    /// <summary>
    /// Names come in sibling order, so templates and running copy can be checked together.
    /// </summary>
    static string[] ChildNames(LevelManager manager) =>
        Enumerable.Range(0, manager.Transform.ChildCount).Select(i => manager.Transform.GetChild(i).GameObject.Name).ToArray();

    [Fact]
    public void LevelNumbers_WrapAroundTheTemplates_AndEachStartReplacesTheRunningInstance()
    {
        using var world = ThreeLevels();
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(world.Manager.Transform.GetChild(i).GameObject.ActiveSelf));

        var played = new List<string>();
        Level? previous = null;
        // Level 4 goes past the three templates: (4 - 1) % 3 = 0, which is A again.
        for (int level = 1; level <= 4; level++)
        {
            Data.user.level = level;
            Assert.Equal(new[] { "A", "B", "C", "A" }[level - 1], world.Manager.GetLevelPrefab(level)!.GameObject.Name);
            world.Manager.StartLevel();
            var running = world.Level;
            Assert.True(running.GameObject.ActiveSelf);
            Assert.Equal(world.Manager.Transform.ChildCount - 1, running.Transform.GetSiblingIndex());
            Assert.Equal("LevelManager: " + running.GameObject.Name, world.Manager.GameObject.Name);
            played.Add(running.GameObject.Name);
            // The step lets the destruction of the previous level take effect before it is checked
            // and before the children are listed.
            world.Step();
            if (previous != null) Assert.True(previous.IsDestroyed);
            previous = running;
        }
        Assert.Equal(new[] { "A(Clone)", "B(Clone)", "C(Clone)", "A(Clone)" }, played);
        Assert.Equal(new[] { "A", "B", "C", "A(Clone)" }, ChildNames(world.Manager));
    }

    [Fact]
    public void FirstLoad_PlaysTheAuthoredTemplateItself_AndLaterStartsCopyAnUntouchedTemplate()
    {
        using var world = ThreeLevels(level: 2, firstLoadEnabled: true);
        var authoredB = world.Manager.Transform.GetChild(1).GameObject;

        world.Manager.StartLevel();
        Assert.Same(authoredB, world.Level.GameObject);
        Assert.True(authoredB.ActiveSelf);
        // Slot 1 now holds an inactive copy named B, while the authored object runs under the name
        // B(Clone). Keeping the slot filled keeps the numbering of later levels right.
        Assert.Equal(new[] { "A", "B", "C", "B(Clone)" }, ChildNames(world.Manager));
        Assert.False(world.Manager.Transform.GetChild(1).GameObject.ActiveSelf);
        // Play leaves marks on the running level; the stand-in template must not carry them.
        new GameObject("Debris").Transform.SetParent(authoredB.Transform, false);
        world.Step();

        world.Manager.StartLevel(); // a retry of level 2
        var retried = world.Level.GameObject;
        Assert.NotSame(authoredB, retried);
        Assert.Equal("B(Clone)", retried.Name);
        // Had the retry copied the level that was played, Debris would have come along.
        Assert.Null(retried.Transform.Find("Debris"));
        world.Step();
        Assert.True(authoredB.IsDestroyed);

        Data.user.level = 3;
        world.Manager.StartLevel();
        Assert.Equal("C(Clone)", world.Level.GameObject.Name);
    }

    [Fact]
    public void DebugSetLevel_ClampsAtOne_SavesAndShowsOnlyTheMatchingTemplate()
    {
        using var world = ThreeLevels();
        // This record is separate from Data.user, so the change and the save must use the
        // argument. 4 - 10 = -6 is raised to 1.
        var user = new UserData { level = 4 };
        world.Manager.DebugSetLevel(user, -10);
        Assert.Equal(1, user.level);
        Assert.Contains("\"level\":1", File.ReadAllText(world.SavePath));

        user.level = 2;
        world.Manager.DebugSetLevel(user, 3);
        Assert.Equal(5, user.level);
        var shown = Enumerable.Range(0, 3).Select(i => world.Manager.Transform.GetChild(i).GameObject.ActiveSelf);
        // Level 5 maps to (5 - 1) % 3 = 1, so B alone is shown.
        Assert.Equal(new[] { false, true, false }, shown);
    }

    /// <summary>
    /// Index 3 is one past the last of three children: no error, and nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(3, new[] { false, false, false })]
    public void AStage_ShowsExactlyTheChildAtItsIndex(int index, bool[] shown)
    {
        using var world = new LevelWorld(() => []);
        var stage = new GameObject("Stage").AddComponent<LevelStage>();
        for (int i = 0; i < 3; i++) new GameObject("Stage" + i).Transform.SetParent(stage.Transform, false);
        stage.stageIndex = index;
        stage.StartLevel();
        Assert.Equal(shown, Enumerable.Range(0, 3).Select(i => stage.Transform.GetChild(i).GameObject.ActiveSelf));
    }
}
