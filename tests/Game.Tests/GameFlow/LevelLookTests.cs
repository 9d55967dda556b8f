using Engine.Rendering;

namespace Game.Tests.GameFlow;

/// <summary>How the shipped levels look once they have started (their run-time built meshes included).</summary>
public class LevelLookTests
{
    [Theory]
    [MemberData(nameof(LevelPlayTests.Levels), MemberType = typeof(LevelPlayTests))]
    public void EveryPropOfARunningLevel_DrawsWithAMaterial(int level)
    {
        using var game = new GameSession(savedLevel: level);
        game.Step(5);
        var bare = game.Level.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SharedMaterials.Length == 0 || r.SharedMaterials.Any(m => m == null))
            .Select(r => r.GameObject.Name).ToList();
        Assert.Empty(bare);
    }
}
