using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace ContentBuilder;

/// <summary>
/// Levels beyond the first twelve that show the remaining level tools: a staged layout (one of several prop
/// sets shown), loose crates held on the play plane by transform locks, and a tough ragdoll that dies only
/// after two breaks.
/// </summary>
public static class ExtraLevels
{
    public static IReadOnlyList<GameObject> Build(LevelSources sources) => [ToughCrates(sources)];

    static GameObject ToughCrates(LevelSources sources)
    {
        var kit = new LevelKit("Level13", sources, new Vector3(0f, 3.2f, -18f), playWidth: 7f);
        kit.Ground();

        // Two prop sets; the stage shows the second one. Designers switch sets by the index alone.
        var stage = SceneParts.Child(kit.Root, "Stage");
        var layout = stage.AddComponent<LevelStage>();
        var low = SceneParts.Child(stage, "LowBlocks");
        SceneParts.Box(kit.Props, low, "BlockA", new Vector3(-2.6f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 1.2f), "Block").Hurts(Hazards.BleedsFrom(BreakThresholds.ToughCrates));
        SceneParts.Box(kit.Props, low, "BlockB", new Vector3(2.6f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 1.2f), "Block").Hurts(Hazards.BleedsFrom(BreakThresholds.ToughCrates));
        foreach (var block in low.Transform.Children) SceneParts.FootInFloor(block.GameObject, LevelKit.FloorTop);
        var high = SceneParts.Child(stage, "HighBlocks");
        SceneParts.Box(kit.Props, high, "Shelf", new Vector3(-2.4f, 3.4f, 0f), new Vector3(1.6f, 0.3f, 1.2f), "Metal").Hurts(Hazards.BleedsFrom(BreakThresholds.ToughCrates));
        SceneParts.Box(kit.Props, high, "Anvil", new Vector3(2.5f, 0.6f, 0f), new Vector3(1f, 1.2f, 1.2f), "Metal").Hurts(Hazards.BleedsFrom(BreakThresholds.ToughCrates));
        foreach (var block in high.Transform.Children) SceneParts.FootInFloor(block.GameObject, LevelKit.FloorTop);
        layout.stageIndex = 1;
        layout.StartLevel();

        // Crates that can be knocked about but never leave the play plane or tumble out of it.
        for (int i = 0; i < 3; i++)
        {
            var crate = kit.Box($"Crate{i}", new Vector3(-0.9f + i * 0.9f, 0.35f + (i == 1 ? 0.7f : 0f), 0f), new Vector3(0.7f, 0.7f, 0.7f), "Block", mass: 8f);
            var locks = crate.AddComponent<RigidbodyTransform>();
            locks.lockZ = true;
            locks.z = 0f;
            locks.lockRotX = true;
            locks.lockRotY = true;
            crate.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        }

        kit.Ragdoll(-1.6f, configure: r =>
        {
            r.killedCount = 2;
            r.breakCollisionForce = BreakThresholds.ToughCrates;
        }, clip: ClipLibrary.StruggleName);
        return kit.Root;
    }
}
