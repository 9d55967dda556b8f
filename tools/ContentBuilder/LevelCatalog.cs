using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace ContentBuilder;

/// <summary>
/// The twelve levels in play order. Each is a small stage on the play plane: the player drags ragdolls into
/// blocks, spikes, sockets and goals until every ragdoll falls apart (or a goal is reached).
/// </summary>
public static class LevelCatalog
{
    static readonly Vector3 Near = new(0f, 2.4f, -13f);
    static readonly Vector3 Far = new(0f, 3.2f, -18f);

    public static IReadOnlyList<GameObject> Build(LevelSources sources) =>
    [
        FirstBlock(sources), Pillars(sources), Socket(sources), Spikes(sources), Pair(sources), Goal(sources),
        HeadHoop(sources), LowGravity(sources), Rails(sources), Bumpers(sources), TearApart(sources), Crowd(sources),
    ];

    // 1: one ragdoll and one block to swing it into.
    static GameObject FirstBlock(LevelSources sources)
    {
        var kit = new LevelKit("Level01", sources, Near);
        kit.Ground();
        // Wide enough to reach almost to the screen edge: a swing to the right cannot drop past it.
        kit.Box("Block", new Vector3(1.9f, 0.9f, 0f), new Vector3(1.4f, 1.8f, 1.5f), "Block").Hurts(Hazards.BleedsFrom(BreakThresholds.FirstBlock));
        kit.Ragdoll(-1f, configure: r => r.breakCollisionForce = BreakThresholds.FirstBlock);
        return kit.Root;
    }

    // 2: two stone pillars on either side.
    static GameObject Pillars(LevelSources sources)
    {
        var kit = new LevelKit("Level02", sources, Near);
        kit.Ground();
        kit.Box("PillarLeft", new Vector3(-2.1f, 1.5f, 0f), new Vector3(0.6f, 3f, 1.2f), "Metal").Hurts(Hazards.BleedsFrom(BreakThresholds.Pillars));
        kit.Box("PillarRight", new Vector3(2.1f, 1.5f, 0f), new Vector3(0.6f, 3f, 1.2f), "Metal").Hurts(Hazards.BleedsFrom(BreakThresholds.Pillars));
        kit.Ragdoll(0f, configure: r => r.breakCollisionForce = BreakThresholds.Pillars);
        return kit.Root;
    }

    // 3: an electric socket: touch it, pull away, and the ragdoll is fried.
    static GameObject Socket(LevelSources sources)
    {
        var kit = new LevelKit("Level03", sources, Near);
        kit.Ground();
        kit.Box("Wall Plate", new Vector3(1.8f, 1.6f, 0.6f), new Vector3(1.2f, 1.2f, 0.2f), "Metal");
        kit.Box("SetBreak", new Vector3(1.8f, 1.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "Hazard");
        var events = SceneParts.Child(kit.Root, "Events");
        var socket = events.AddComponent<LevelEventSocket>();
        socket.effectPrefab = kit.Sources.Effects.Sparks(events);
        kit.Ragdoll(-1f, configure: r => r.breakCollision = false);
        return kit.Root;
    }

    // 4: a bed of spikes that bleeds whatever lands on it.
    static GameObject Spikes(LevelSources sources)
    {
        var kit = new LevelKit("Level04", sources, Near);
        kit.Ground();
        for (int i = 0; i < 5; i++)
        {
            // A square turned on its corner and half sunk: a tooth pointing up.
            var spike = kit.Box($"Spike{i}", new Vector3(0.2f + i * 0.48f, 0.1f, 0f), new Vector3(0.45f, 0.45f, 0.8f), "Metal", rotationZ: 45f);
            spike.Hurts(Hazards.SpikeTouch);
        }
        kit.Ragdoll(-1.6f, configure: r => r.breakCollisionForce = BreakThresholds.Spikes);
        return kit.Root;
    }

    // 5: two ragdolls; both must fall apart.
    static GameObject Pair(LevelSources sources)
    {
        var kit = new LevelKit("Level05", sources, Far, playWidth: 9f);
        kit.Ground();
        kit.Box("Block", new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 1.6f, 1.5f), "Block").Hurts(Hazards.BleedsFrom(BreakThresholds.Pair));
        kit.Ragdoll(-2.2f, configure: r => r.breakCollisionForce = BreakThresholds.Pair);
        kit.Ragdoll(2.2f, configure: r => r.breakCollisionForce = BreakThresholds.Pair, clip: ClipLibrary.StruggleName);
        return kit.Root;
    }

    // 6: throw the ragdoll into the golden basket.
    static GameObject Goal(LevelSources sources)
    {
        var kit = new LevelKit("Level06", sources, Far, playWidth: 9f);
        kit.Ground();
        kit.Box("BasketFloor", new Vector3(2.4f, 2.2f, 0f), new Vector3(1.6f, 0.2f, 1.5f), "Goal");
        kit.Box("BasketLeft", new Vector3(1.65f, 2.7f, 0f), new Vector3(0.15f, 1f, 1.5f), "Goal");
        kit.Box("BasketRight", new Vector3(3.15f, 2.7f, 0f), new Vector3(0.15f, 1f, 1.5f), "Goal");
        var trigger = SceneParts.Child(kit.Root, "Goal", new Vector3(2.4f, 2.7f, 0f));
        trigger.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.2f);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        trigger.AddComponent<LevelGoal>();
        kit.Ragdoll(-2f, configure: r => r.breakCollisionForce = BreakThresholds.Goal);
        return kit.Root;
    }

    // 7: only the head through the hoop counts.
    static GameObject HeadHoop(LevelSources sources)
    {
        var kit = new LevelKit("Level07", sources, Far, playWidth: 9f);
        kit.Ground();
        kit.Box("HoopTop", new Vector3(2.2f, 4.1f, 0f), new Vector3(1.4f, 0.15f, 1f), "Goal");
        kit.Box("HoopBottom", new Vector3(2.2f, 2.9f, 0f), new Vector3(1.4f, 0.15f, 1f), "Goal");
        var hoop = SceneParts.Child(kit.Root, "HeadGoal", new Vector3(2.2f, 3.5f, 0f));
        hoop.Transform.LocalScale = new Vector3(0.5f, 0.9f, 1f);
        hoop.AddComponent<BoxCollider>().IsTrigger = true;
        hoop.AddComponent<PlayerClear>().bone = HumanBodyBones.Head;
        kit.Ragdoll(-2f, configure: r => r.breakCollisionForce = BreakThresholds.HeadHoop);
        return kit.Root;
    }

    // 8: the moon: slow falls, long throws.
    static GameObject LowGravity(LevelSources sources)
    {
        var kit = new LevelKit("Level08", sources, Near);
        kit.Level.gravity = new Vector3(0f, -3f, 0f);
        kit.Ground();
        kit.Box("Crate", new Vector3(1.6f, 0.5f, 0f), new Vector3(0.9f, 0.9f, 0.9f), "Block", mass: 20f).Hurts(Hazards.BleedsFrom(BreakThresholds.LowGravity));
        kit.Box("Anvil", new Vector3(-1.9f, 2.6f, 0f), new Vector3(0.9f, 0.5f, 1f), "Metal").Hurts(Hazards.BleedsFrom(BreakThresholds.LowGravity));
        kit.Ragdoll(0f, configure: r => r.breakCollisionForce = BreakThresholds.LowGravity);
        return kit.Root;
    }

    // 9: pipes bent along a polyline; the ragdoll hangs between them.
    static GameObject Rails(LevelSources sources)
    {
        var kit = new LevelKit("Level09", sources, Far, playWidth: 9f);
        kit.Ground();
        Authoring.Tube(kit, "Pipe", [new(-3.4f, 3.4f, 0f), new(-1.2f, 4.5f, 0f), new(1.2f, 4.5f, 0f), new(3.4f, 3.4f, 0f)], 0.18f).Hurts(Hazards.BleedsFrom(BreakThresholds.Rails));
        Authoring.Tube(kit, "Rail", [new(0.8f, 0.6f, 0f), new(2f, 1.5f, 0f), new(3.2f, 0.6f, 0f)], 0.12f).Hurts(Hazards.BleedsFrom(BreakThresholds.Rails));
        kit.Ragdoll(-1.5f, configure: r => r.breakCollisionForce = BreakThresholds.Rails);
        return kit.Root;
    }

    // 10: round bumpers to bash against.
    static GameObject Bumpers(LevelSources sources)
    {
        var kit = new LevelKit("Level10", sources, Far, playWidth: 9f);
        kit.Ground();
        Authoring.Bumper(kit, "BumperLeft", new Vector3(-2.6f, 2.5f, 0f), 0.45f, 1.4f).Hurts(Hazards.BleedsFrom(BreakThresholds.Bumpers));
        Authoring.Bumper(kit, "BumperRight", new Vector3(2.6f, 2.5f, 0f), 0.45f, 1.4f).Hurts(Hazards.BleedsFrom(BreakThresholds.Bumpers));
        Authoring.Bumper(kit, "BumperTop", new Vector3(0f, 5f, 0f), 0.35f, 2.2f, rotationZ: 90f).Hurts(Hazards.BleedsFrom(BreakThresholds.Bumpers));
        kit.Ragdoll(0f, configure: r => r.breakCollisionForce = BreakThresholds.Bumpers);
        return kit.Root;
    }

    // 11: no hard blocks: limbs come off only when pulled hard enough.
    static GameObject TearApart(LevelSources sources)
    {
        var kit = new LevelKit("Level11", sources, Near);
        kit.Ground();
        kit.Ragdoll(0f, configure: r =>
        {
            r.breakCollision = false;
            r.breakJoint = true;
            r.breakJointForce = BreakThresholds.TearApartJointForce;
            r.killedCount = 2;
        });
        return kit.Root;
    }

    // 12: three ragdolls in a row, the last one struggling, under a beam.
    static GameObject Crowd(LevelSources sources)
    {
        var kit = new LevelKit("Level12", sources, new Vector3(0f, 3.4f, -20f), playWidth: 8f, playTop: 10f);
        kit.Ground(40f);
        kit.Box("BlockLeft", new Vector3(-3.3f, 1f, 0f), new Vector3(0.8f, 2f, 1.5f), "Block").Hurts(Hazards.BleedsFrom(BreakThresholds.Crowd));
        kit.Box("BlockRight", new Vector3(3.3f, 1f, 0f), new Vector3(0.8f, 2f, 1.5f), "Block").Hurts(Hazards.BleedsFrom(BreakThresholds.Crowd));
        // A beam overhead: three at once leave little room at the sides, so up is the way to smash.
        kit.Box("Beam", new Vector3(0f, 4.8f, 0f), new Vector3(3.2f, 0.35f, 1.2f), "Metal").Hurts(Hazards.BleedsFrom(BreakThresholds.Crowd));
        kit.Ragdoll(-2f, configure: Crowded);
        kit.Ragdoll(0f, configure: Crowded);
        kit.Ragdoll(2f, configure: Crowded, clip: ClipLibrary.StruggleName);
        return kit.Root;
    }

    static void Crowded(ActiveRagdoll r) => r.breakCollisionForce = BreakThresholds.Crowd;
}
