/*
 * Checks that simulated poses reach the transforms correctly when bodies are parented to other
 * bodies, where writing a parent also moves its children. The tests build chains with Body, step
 * the scene, then compare each transform with the pose held by the solver, or watch that a
 * sleeping body is left alone. Membership of the SharedWorkerThreads collection keeps xUnit from
 * running this class in parallel with others in that collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>After a step every body's transform shows the body's pose, however the bodies are nested.</summary>
[Collection(SharedWorkerThreads.Name)]
public class PoseWriteBackTests
{
    static Rigidbody Body(string name, Transform? parent, Vector3 position)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Set after parenting and in world space, so the argument is the world position whatever
        // the parent's position or scale.
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void NestedBodies_EachEndWhereTheirBodyIs_WhateverTheirParentsDid()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var root = Body("Root", null, new Vector3(0f, 3f, 0f));
        var child = Body("Child", root.Transform, new Vector3(2f, 5f, 0f));
        var grandchild = Body("Grandchild", child.Transform, new Vector3(-2f, 7f, 0f));
        // Spinning the root would swing its children around it if their world poses were not
        // written from their own bodies.
        root.AngularVelocity = new Vector3(0f, 0f, 3f);
        child.Velocity = new Vector3(1f, 0f, 0f);
        grandchild.AngularVelocity = new Vector3(2f, 1f, 0f);
        for (int i = 0; i < 30; i++)
        {
            scene.Steps(1);
            foreach (var rb in new[] { root, child, grandchild })
            {
                var link = rb.Link!;
                var bodyOrigin = PhysicsWorld.TransformPositionOf(link);
                Assert.True(Vector3.Distance(bodyOrigin, rb.Transform.Position) < 1e-4f, $"{rb.Name} step {i}: transform {rb.Transform.Position}, body {bodyOrigin}");
                // A quaternion and its negative are the same rotation, hence the absolute value. A
                // dot of 0.99999 allows about 0.5 degrees of difference.
                Assert.True(MathF.Abs(Quaternion.Dot(link.Body.Orientation, rb.Transform.Rotation)) > 0.99999f, $"{rb.Name} step {i}: rotation");
            }
        }
    }

    [Fact]
    public void SleepingChild_StaysPut_WhileItsParentFalls()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var parent = Body("Parent", null, new Vector3(0f, 8f, 0f));
        parent.UseGravity = false;
        var child = Body("Child", parent.Transform, new Vector3(3f, 0.3f, 0f));
        // The child starts at its radius, 0.3, above the ground's origin height, so it is already
        // touching and has 3 seconds to fall asleep. The parent hovers without gravity.
        scene.Steps(150);
        Assert.True(child.IsSleeping(), "the child resting on the ground falls asleep");
        var resting = child.Transform.Position;
        int version = child.Transform.Version;
        scene.Steps(10);
        // An unchanged version is stricter than an equal position: it shows the sleeping child's
        // transform was not written at all.
        Assert.Equal(version, child.Transform.Version);

        parent.UseGravity = true;
        // The parent has been hanging still, so it is woken explicitly to make sure gravity acts
        // on it.
        parent.WakeUp();
        scene.Steps(30);
        Assert.True(parent.Transform.Position.Y < 7f);
        // The parent has dropped by more than 1 unit, so a child that merely kept its local pose
        // would fail by that much.
        Assert.True(Vector3.Distance(resting, child.Transform.Position) < 1e-3f, $"child moved to {child.Transform.Position} from {resting}");
    }

    [Fact]
    public void WritingTheSamePose_LeavesASleepingBodyAsleep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f));
        scene.Steps(150);
        Assert.True(box.IsSleeping());
        for (int i = 0; i < 10; i++)
        {
            // Runs the setter with an equal value, which must not count as a move that wakes the
            // body.
            box.Transform.Position = box.Transform.Position;
            scene.Steps(1);
        }
        Assert.True(box.IsSleeping());
        box.Transform.Position += new Vector3(0f, 1f, 0f);
        scene.Steps(1);
        Assert.False(box.IsSleeping(), "a real move wakes it");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ManyNestedChains_EachEndWhereTheirBodyIs_SingleOrMultiThreaded_AndAnExplodingBodyIsResetAlone(bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        // One chain hangs under a scaled object, so its bodies' local poses cannot be taken from the poses just written.
        var scaled = new GameObject("Scaled");
        scaled.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var chains = new List<List<Rigidbody>>();
        for (int c = 0; c < 12; c++)
        {
            var chain = new List<Rigidbody>();
            var parent = c == 0 ? scaled.Transform : null;
            for (int i = 0; i < 12; i++)
            {
                // World positions, spaced 4 between chains and 1.5 along a chain: C5B6 starts at
                // (20, 11, 0).
                var rb = Body($"C{c}B{i}", parent, new Vector3(c * 4f, 2f + i * 1.5f, 0f));
                rb.UseGravity = false;
                // Spin and speed depend on both indices, so a body moves differently from its
                // parent and an inherited pose would show up as an error.
                rb.AngularVelocity = new Vector3(0.3f * i, 0.2f * c, 1f);
                rb.Velocity = new Vector3(0.1f * c, 0f, 0.05f * i);
                chain.Add(rb);
                // The next body hangs under this one, making the chain twelve levels deep.
                parent = rb.Transform;
            }
            chains.Add(chain);
        }
        scene.Steps(5);
        var exploding = chains[5][6];
        var restingAt = exploding.Transform.Position;
        // Finite but absurd: the solver overflows to infinity within the step, halfway down a chain.
        exploding.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        // Each push is finite on its own, but two of them add up to more than a float can hold.
        exploding.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        for (int step = 0; step < 20; step++)
        {
            scene.Steps(1);
            foreach (var rb in chains.SelectMany(chain => chain))
            {
                var link = rb.Link!;
                var bodyOrigin = PhysicsWorld.TransformPositionOf(link);
                Assert.True(Vector3.Distance(bodyOrigin, rb.Transform.Position) < 1e-3f, $"{rb.Name} step {step}: transform {rb.Transform.Position}, body {bodyOrigin}");
                Assert.True(MathF.Abs(Quaternion.Dot(link.Body.Orientation, rb.Transform.Rotation)) > 0.9999f, $"{rb.Name} step {step}: rotation");
            }
        }
        // Exactly one message over 20 steps and 144 bodies, so the failure neither spreads to
        // relatives nor repeats.
        Assert.Single(scene.Host.Log.Recent, e => e.Message.Contains("became non-finite"));
        // At its initial speed of about 0.58 the body would drift only 0.23 in these 0.4 seconds,
        // so 1 unit leaves room without hiding a jump.
        Assert.True(Vector3.Distance(restingAt, exploding.Transform.Position) < 1f, $"the exploding body was put back near {restingAt}, is at {exploding.Transform.Position}");
    }
}
