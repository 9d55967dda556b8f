/*
 * Throws the shipped ragdoll at another ragdoll, at a camera wall and against its own joints, and
 * looks at which joints break. The helper turns collision breaking on at a force of 50, so the
 * first two tests show that these hits do not count, while the third turns it off and relies on
 * joint breaking alone. Bodies are thrown by setting their velocities after the world has stepped,
 * and a broken joint is read from its flag.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Templates;
using Game.Tests.game;

namespace Game.Tests.player;

/// <summary>The shipped ragdoll thrown at things that must not break it, and pulled apart by the engine's break force.</summary>
public class RagdollImpactTests
{
    /// <summary>
    /// Without a parent the ragdoll stands alone in the world; with the level's player as parent it
    /// is found later among that player's ragdolls.
    /// </summary>
    static ActiveRagdoll Ragdoll(Vector3 position, Transform? parent = null)
    {
        var template = Resources.Load<GameObject>("Characters/Ragdoll")!;
        var go = parent == null ? Object.Instantiate(template) : Object.Instantiate(template, parent);
        go.Transform.Position = position;
        var ragdoll = go.GetComponent<ActiveRagdoll>()!;
        (ragdoll.breakCollision, ragdoll.breakCollisionForce) = (true, 50f);
        return ragdoll;
    }

    /// <summary>
    /// Gives the bodies one shared velocity, so the throw itself puts no strain on the joints.
    /// Kinematic bodies are left out.
    /// </summary>
    static void Throw(ActiveRagdoll ragdoll, Vector3 velocity)
    {
        foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>())
            if (!body.IsKinematic) body.Velocity = velocity;
    }

    [Fact]
    public void TwoRagdollsCollidingHard_BreakNoJoints()
    {
        using var world = new LevelWorld(() => []);
        // Without gravity the two fly level at each other. They close the gap of 3 at 30 units a
        // second, so they meet after about 0.1 s of the 0.8 s simulated.
        Physics.Gravity = Vector3.Zero;
        var left = Ragdoll(new Vector3(-1.5f, 2f, 0f));
        var right = Ragdoll(new Vector3(1.5f, 2f, 0f));
        world.Host.Step(0.02f);
        Throw(left, new Vector3(15f, 0f, 0f));
        Throw(right, new Vector3(-15f, 0f, 0f));
        for (int i = 0; i < 40; i++) world.Host.Step(0.02f);

        // Checks that the left one did not fly on through the right one; the 0.5 leaves room for
        // tangled bodies.
        Assert.True(left.hips.Transform.Position.X < right.hips.Transform.Position.X + 0.5f, "they met");
        Assert.DoesNotContain(left.joints.Concat(right.joints), j => j.breaked);
        Assert.False(left.killed || right.killed);
    }

    [Fact]
    public void ARagdollThrownAtTheScreenEdge_IsStoppedByTheWall_WithoutBreaking()
    {
        using var world = new LevelWorld(() =>
        {
            var template = LevelWorld.BareTemplate("Walled");
            var target = new GameObject("CameraTarget");
            target.Transform.SetParent(template.Transform, false);
            new GameObject("BottomLeft").Transform.SetParent(target.Transform, false);
            new GameObject("TopRight").Transform.SetParent(target.Transform, false);
            // The wall option is set once both corner objects exist under the target, and before
            // the level starts.
            target.AddComponent<LevelCameraTarget>().collider = true;
            Ragdoll(new Vector3(0f, 1f, 0f), template.Transform.Find("Player"));
            return [template];
        });
        world.StartLoop();
        world.Step(3);
        var walls = world.Level.Transform.Find("CameraTarget")!.Children.Where(c => c.GameObject.Name == "Wall").ToArray();
        Assert.Equal(3, walls.Length);
        Physics.Gravity = Vector3.Zero;
        var ragdoll = world.Level.player.ragdolls[0];
        // The first wall is the left one, the side the ragdoll is thrown to. Its inner face is
        // half a unit right of its centre.
        float innerFace = walls[0].Position.X + 0.5f;
        Throw(ragdoll, new Vector3(-25f, 0f, 0f));
        world.Step(60);

        Assert.DoesNotContain(ragdoll.joints, j => j.breaked);
        // Joint centres may end up to 0.3 beyond the face, which allows for some give in the
        // contact but not for a passage through the wall.
        Assert.All(ragdoll.joints, j => Assert.True(j.Transform.Position.X > innerFace - 0.3f, $"{j.GameObject.Name} went through the wall"));
    }

    [Fact]
    public void TheEnginesBreakForce_BreaksJoints_AndTheBreaksKill()
    {
        using var world = new LevelWorld(() => []);
        // The helper switches collision breaking on, so it is switched off again here; joint
        // breaking gets a force of only 1.
        var ragdoll = Ragdoll(new Vector3(0f, 2f, 0f));
        (ragdoll.breakCollision, ragdoll.breakJoint, ragdoll.breakJointForce) = (false, true, 1f);
        world.Host.Step(0.02f);
        Throw(ragdoll, new Vector3(0f, 0f, 0f));
        // The other bodies are at rest while the head leaves at 20 units a second, so the joints
        // between them take the load.
        ragdoll.head.rigidbody!.Velocity = new Vector3(0f, 20f, 0f);
        for (int i = 0; i < 20; i++) world.Host.Step(0.02f);

        var broken = ragdoll.joints.Where(j => j.breaked).ToArray();
        Assert.NotEmpty(broken);
        // A break must also remove the engine's joint, not just set the flag.
        Assert.All(broken, j => Assert.True(j.joint == null, j.GameObject.Name));
        Assert.True(ragdoll.killed);
    }
}
