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
    static readonly Vector3 Near = new(0f, 2.2f, -11f);
    static readonly Vector3 Far = new(0f, 3f, -15f);

    public static IReadOnlyList<GameObject> Build(GameObject ragdoll) =>
    [
        FirstBlock(ragdoll), Pillars(ragdoll), Socket(ragdoll), Spikes(ragdoll), Pair(ragdoll), Goal(ragdoll),
        HeadHoop(ragdoll), LowGravity(ragdoll), Rails(ragdoll), Bumpers(ragdoll), TearApart(ragdoll), Crowd(ragdoll),
    ];

    // 1: one ragdoll and one block to swing it into.
    static GameObject FirstBlock(GameObject ragdoll)
    {
        var kit = new LevelKit("Level01", ragdoll, Near);
        SceneParts.Ground(kit.Root);
        SceneParts.Box(kit.Root, "Block", new Vector3(2.6f, 0.75f, 0f), new Vector3(1.2f, 1.5f, 1.5f), SceneParts.BlockColour);
        kit.Ragdoll(-1.2f);
        return kit.Root;
    }

    // 2: two stone pillars on either side.
    static GameObject Pillars(GameObject ragdoll)
    {
        var kit = new LevelKit("Level02", ragdoll, Near);
        SceneParts.Ground(kit.Root);
        SceneParts.Box(kit.Root, "PillarLeft", new Vector3(-2.8f, 1.5f, 0f), new Vector3(0.8f, 3f, 1.2f), SceneParts.MetalColour);
        SceneParts.Box(kit.Root, "PillarRight", new Vector3(2.8f, 1.5f, 0f), new Vector3(0.8f, 3f, 1.2f), SceneParts.MetalColour);
        kit.Ragdoll(0f, configure: r => r.breakCollisionForce = 800f);
        return kit.Root;
    }

    // 3: an electric socket: touch it, pull away, and the ragdoll is fried.
    static GameObject Socket(GameObject ragdoll)
    {
        var kit = new LevelKit("Level03", ragdoll, Near);
        SceneParts.Ground(kit.Root);
        SceneParts.Box(kit.Root, "Wall Plate", new Vector3(2.4f, 1.6f, 0.6f), new Vector3(1.2f, 1.2f, 0.2f), SceneParts.MetalColour);
        SceneParts.Box(kit.Root, "SetBreak", new Vector3(2.4f, 1.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f), SceneParts.HazardColour);
        var events = SceneParts.Child(kit.Root, "Events");
        var socket = events.AddComponent<LevelEventSocket>();
        socket.effectPrefab = Effects.Sparks(events);
        kit.Ragdoll(-1f, configure: r => r.breakCollision = false);
        return kit.Root;
    }

    // 4: a bed of spikes that bleeds whatever lands on it.
    static GameObject Spikes(GameObject ragdoll)
    {
        var kit = new LevelKit("Level04", ragdoll, Near);
        SceneParts.Ground(kit.Root);
        for (int i = 0; i < 5; i++)
        {
            var spike = SceneParts.Box(kit.Root, $"Spike{i}", new Vector3(1.4f + i * 0.45f, 0.35f, 0f), new Vector3(0.22f, 0.7f, 0.8f), SceneParts.MetalColour, rotationZ: 45f);
            spike.AddComponent<PlayerDamage>();
        }
        kit.Ragdoll(-1.5f, configure: r => r.breakCollisionForce = 650f);
        return kit.Root;
    }

    // 5: two ragdolls; both must fall apart.
    static GameObject Pair(GameObject ragdoll)
    {
        var kit = new LevelKit("Level05", ragdoll, Far, playWidth: 9f);
        SceneParts.Ground(kit.Root);
        SceneParts.Box(kit.Root, "Block", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 1.5f), SceneParts.BlockColour);
        kit.Ragdoll(-2.2f);
        kit.Ragdoll(2.2f, clip: ClipLibrary.StruggleName);
        return kit.Root;
    }

    // 6: throw the ragdoll into the golden basket.
    static GameObject Goal(GameObject ragdoll)
    {
        var kit = new LevelKit("Level06", ragdoll, Far, playWidth: 9f);
        SceneParts.Ground(kit.Root);
        SceneParts.Box(kit.Root, "BasketFloor", new Vector3(3f, 2.2f, 0f), new Vector3(1.8f, 0.2f, 1.5f), SceneParts.GoalColour);
        SceneParts.Box(kit.Root, "BasketLeft", new Vector3(2.15f, 2.7f, 0f), new Vector3(0.15f, 1f, 1.5f), SceneParts.GoalColour);
        SceneParts.Box(kit.Root, "BasketRight", new Vector3(3.85f, 2.7f, 0f), new Vector3(0.15f, 1f, 1.5f), SceneParts.GoalColour);
        var trigger = SceneParts.Child(kit.Root, "Goal", new Vector3(3f, 2.7f, 0f));
        trigger.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.2f);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        trigger.AddComponent<LevelGoal>();
        kit.Ragdoll(-2f, configure: r => r.breakCollisionForce = 1400f);
        return kit.Root;
    }

    // 7: only the head through the hoop counts.
    static GameObject HeadHoop(GameObject ragdoll)
    {
        var kit = new LevelKit("Level07", ragdoll, Far, playWidth: 9f);
        SceneParts.Ground(kit.Root);
        SceneParts.Box(kit.Root, "HoopTop", new Vector3(2.5f, 4.1f, 0f), new Vector3(1.4f, 0.15f, 1f), SceneParts.GoalColour);
        SceneParts.Box(kit.Root, "HoopBottom", new Vector3(2.5f, 2.9f, 0f), new Vector3(1.4f, 0.15f, 1f), SceneParts.GoalColour);
        var hoop = SceneParts.Child(kit.Root, "HeadGoal", new Vector3(2.5f, 3.5f, 0f));
        hoop.Transform.LocalScale = new Vector3(0.5f, 0.9f, 1f);
        hoop.AddComponent<BoxCollider>().IsTrigger = true;
        hoop.AddComponent<PlayerClear>().bone = HumanBodyBones.Head;
        kit.Ragdoll(-2f, configure: r => r.breakCollisionForce = 1400f);
        return kit.Root;
    }

    // 8: the moon: slow falls, long throws.
    static GameObject LowGravity(GameObject ragdoll)
    {
        var kit = new LevelKit("Level08", ragdoll, Near);
        kit.Level.gravity = new Vector3(0f, -3f, 0f);
        SceneParts.Ground(kit.Root);
        SceneParts.Box(kit.Root, "Crate", new Vector3(2.2f, 0.5f, 0f), new Vector3(1f, 1f, 1f), SceneParts.BlockColour, mass: 20f);
        SceneParts.Box(kit.Root, "Anvil", new Vector3(-2.6f, 2.6f, 0f), new Vector3(1f, 0.5f, 1f), SceneParts.MetalColour);
        kit.Ragdoll(0f, configure: r => r.breakCollisionForce = 500f);
        return kit.Root;
    }

    // 9: pipes bent along a polyline; the ragdoll hangs between them.
    static GameObject Rails(GameObject ragdoll)
    {
        var kit = new LevelKit("Level09", ragdoll, Far, playWidth: 9f);
        SceneParts.Ground(kit.Root);
        Authoring.Tube(kit.Root, "Pipe", [new(-4f, 3.5f, 0f), new(-1.5f, 4.5f, 0f), new(1.5f, 4.5f, 0f), new(4f, 3.5f, 0f)], 0.18f);
        Authoring.Tube(kit.Root, "Rail", [new(1f, 0.8f, 0f), new(2.5f, 1.6f, 0f), new(4f, 0.8f, 0f)], 0.12f);
        kit.Ragdoll(-1.5f);
        return kit.Root;
    }

    // 10: round bumpers to bash against.
    static GameObject Bumpers(GameObject ragdoll)
    {
        var kit = new LevelKit("Level10", ragdoll, Far, playWidth: 9f);
        SceneParts.Ground(kit.Root);
        Authoring.Bumper(kit.Root, "BumperLeft", new Vector3(-3f, 2.5f, 0f), 0.45f, 1.4f);
        Authoring.Bumper(kit.Root, "BumperRight", new Vector3(3f, 2.5f, 0f), 0.45f, 1.4f);
        Authoring.Bumper(kit.Root, "BumperTop", new Vector3(0f, 5f, 0f), 0.35f, 2.2f, rotationZ: 90f);
        kit.Ragdoll(0f, configure: r => r.breakCollisionForce = 700f);
        return kit.Root;
    }

    // 11: no hard blocks: limbs come off only when pulled hard enough.
    static GameObject TearApart(GameObject ragdoll)
    {
        var kit = new LevelKit("Level11", ragdoll, Near);
        SceneParts.Ground(kit.Root);
        kit.Ragdoll(0f, configure: r =>
        {
            r.breakCollision = false;
            r.breakJoint = true;
            r.breakJointForce = 2500f;
        });
        return kit.Root;
    }

    // 12: three ragdolls in a row, the last one struggling.
    static GameObject Crowd(GameObject ragdoll)
    {
        var kit = new LevelKit("Level12", ragdoll, new Vector3(0f, 3.2f, -17f), playWidth: 11f, playTop: 10f);
        SceneParts.Ground(kit.Root, width: 40f);
        SceneParts.Box(kit.Root, "BlockLeft", new Vector3(-4.4f, 1f, 0f), new Vector3(1f, 2f, 1.5f), SceneParts.BlockColour);
        SceneParts.Box(kit.Root, "BlockRight", new Vector3(4.4f, 1f, 0f), new Vector3(1f, 2f, 1.5f), SceneParts.BlockColour);
        kit.Ragdoll(-2.2f);
        kit.Ragdoll(0f);
        kit.Ragdoll(2.2f, clip: ClipLibrary.StruggleName);
        return kit.Root;
    }
}
