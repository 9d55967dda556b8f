using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Templates;

namespace Engine.Tests.Physics;

/// <summary>
/// A step leaves the bodies' poses for their transforms to take when first read or written: whatever is read, and
/// in whatever order, the scene must look and move as though every pose had been written at the end of the step.
/// </summary>
[Collection(SharedWorkerThreads.Name)]
public class PendingPoseTests
{
    static Rigidbody Body(string name, Transform? parent, Vector3 position, bool gravity = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>A holder (no body) with a spinning chain of three bodies and a marker (no body) on the last.</summary>
    sealed class Chain
    {
        public readonly Transform Holder;
        public readonly Rigidbody[] Bodies = new Rigidbody[3];
        public readonly Transform Marker;

        public Chain(Vector3 at)
        {
            Holder = new GameObject("Holder").Transform;
            Holder.Position = at;
            var parent = Holder;
            for (int i = 0; i < Bodies.Length; i++)
            {
                Bodies[i] = Body($"B{i}", parent, at + new Vector3(i * 1.2f, 0f, 0f), gravity: false);
                Bodies[i].AngularVelocity = new Vector3(0.5f * i, 1f, 2f - i);
                Bodies[i].Velocity = new Vector3(0f, 0.3f * i, 0.1f);
                parent = Bodies[i].Transform;
            }
            Marker = new GameObject("Marker").Transform;
            Marker.SetParent(parent, false);
            Marker.LocalPosition = new Vector3(0f, 0.5f, 0f);
        }
    }

    static void AssertTransformAtBody(Rigidbody rb, string when)
    {
        var link = rb.Link!;
        Assert.True(Vector3.Distance(PhysicsWorld.TransformPositionOf(link), rb.Transform.Position) < 1e-4f, $"{rb.Name} {when}: transform {rb.Transform.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(link.Body.Orientation, rb.Transform.Rotation)) > 0.99999f, $"{rb.Name} {when}: rotation");
    }

    [Fact]
    public void AReadAfterAStep_SeesTheSolversPose_ThroughAChildOrAParentFirst()
    {
        using var scene = new PhysicsScene();
        var chain = new Chain(new Vector3(0f, 3f, 0f));
        for (int step = 0; step < 3; step++)
        {
            scene.Steps(1);
            // Read through the marker below the chain first: everything above it lands on the way.
            var last = chain.Bodies[^1];
            var expectedMarker = Vector3.Transform(new Vector3(0f, 0.5f, 0f), last.Link!.Body.Orientation) + PhysicsWorld.TransformPositionOf(last.Link);
            Assert.True(Vector3.Distance(expectedMarker, chain.Marker.Position) < 1e-4f, $"step {step}: marker at {chain.Marker.Position}, expected {expectedMarker}");
            foreach (var rb in chain.Bodies) AssertTransformAtBody(rb, $"step {step}, after the marker");
        }

        scene.Steps(3);
        // Now the top body first, then the ones below it, by their local values only.
        AssertTransformAtBody(chain.Bodies[0], "read first");
        var world = chain.Bodies[0].Transform.LocalToWorldMatrix;
        for (int i = 1; i < chain.Bodies.Length; i++)
        {
            var t = chain.Bodies[i].Transform;
            var local = Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            world = local * world;
            var origin = PhysicsWorld.TransformPositionOf(chain.Bodies[i].Link!);
            Assert.True(Vector3.Distance(origin, world.Translation) < 1e-4f, $"{t.Name} by its local pose: {world.Translation}, body {origin}");
        }
    }

    [Fact]
    public void AScriptsWriteBeforeTheStep_Wins_AndKeepsWhatItDidNotWrite()
    {
        using var scene = new PhysicsScene();
        var chain = new Chain(new Vector3(0f, 3f, 0f));
        scene.Steps(4);
        var middle = chain.Bodies[1];
        var orientation = (Quaternion)middle.Link!.Body.Orientation;
        var parentRotation = (Quaternion)chain.Bodies[0].Link!.Body.Orientation;

        // Unread since the step: the rotation it did not write is the step's.
        middle.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var expectedLocal = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * orientation);
        Assert.True(MathF.Abs(Quaternion.Dot(expectedLocal, middle.Transform.LocalRotation)) > 0.99999f, "the rotation is the step's");
        Assert.Equal(new Vector3(0f, 2f, 0f), middle.Transform.LocalPosition);

        var placed = middle.Transform.Position;
        scene.World.Sync();
        Assert.True(Vector3.Distance(placed, PhysicsWorld.TransformPositionOf(middle.Link)) < 1e-4f, "the body was taken to the written place");
        scene.Steps(1);
        AssertTransformAtBody(middle, "a step later");
    }

    [Fact]
    public void AHolderMovedByCode_BeforeThePosesLand_CarriesTheBodiesAsTheStepLeftThem()
    {
        using var lazy = new PhysicsScene();
        var unread = new Chain(new Vector3(0f, 3f, 0f));
        using var eager = new PhysicsScene();
        var read = new Chain(new Vector3(0f, 3f, 0f));
        var shift = new Vector3(5f, 0f, 1f);
        for (int step = 0; step < 6; step++)
        {
            lazy.Steps(1);
            eager.Steps(1);
            // One scene looks at every transform before its holder moves; the other moves its holder unread.
            foreach (var rb in read.Bodies) _ = rb.Transform.Position;
            read.Holder.Position += shift;
            unread.Holder.Position += shift;
            for (int i = 0; i < read.Bodies.Length; i++)
            {
                Assert.Equal(read.Bodies[i].Transform.LocalPosition, unread.Bodies[i].Transform.LocalPosition);
                Assert.Equal(read.Bodies[i].Transform.Position, unread.Bodies[i].Transform.Position);
                Assert.Equal(read.Bodies[i].Transform.Rotation, unread.Bodies[i].Transform.Rotation);
            }
            Assert.Equal(read.Marker.Position, unread.Marker.Position);
        }
        // The moved-transform scan took every body along with its holder.
        lazy.World.Sync();
        foreach (var rb in unread.Bodies) AssertTransformAtBody(rb, "after the holder moved");
    }

    [Fact]
    public void TheMovedTransformScan_CatchesACodeMoveOfAnUnreadBodyOrOfAnObjectAboveIt()
    {
        using var scene = new PhysicsScene();
        var chain = new Chain(new Vector3(0f, 3f, 0f));
        scene.Steps(2);
        var top = chain.Bodies[0];
        var before = PhysicsWorld.TransformPositionOf(top.Link!);
        top.Transform.Position += new Vector3(0f, 4f, 0f);
        scene.World.Sync();
        Assert.True(Vector3.Distance(before + new Vector3(0f, 4f, 0f), PhysicsWorld.TransformPositionOf(top.Link!)) < 1e-4f, "the moved body was teleported");

        scene.Steps(2);
        var last = chain.Bodies[^1];
        var wasLast = PhysicsWorld.TransformPositionOf(last.Link!);
        chain.Holder.Position += new Vector3(-3f, 0f, 0f);
        scene.World.Sync();
        Assert.True(Vector3.Distance(wasLast + new Vector3(-3f, 0f, 0f), PhysicsWorld.TransformPositionOf(last.Link!)) < 1e-4f, "the body below the moved holder followed it");
    }

    [Fact]
    public void ACloneOrASavedCopy_OfABodyMidGame_HoldsItsCurrentPose()
    {
        using var scene = new PhysicsScene();
        var chain = new Chain(new Vector3(0f, 3f, 0f));
        scene.Steps(5);
        var top = chain.Bodies[0];
        var expectedPosition = PhysicsWorld.TransformPositionOf(top.Link!);
        var expectedRotation = (Quaternion)top.Link!.Body.Orientation;

        var json = TemplateWriter.ToJson(chain.Holder.GameObject);
        var copy = Object.Instantiate(chain.Holder.GameObject);
        var copiedTop = copy.Transform.GetChild(0);
        Assert.Equal(chain.Bodies[0].Transform.LocalPosition, copiedTop.LocalPosition);
        Assert.True(Vector3.Distance(expectedPosition, copiedTop.Position) < 1e-4f, $"copy at {copiedTop.Position}, body at {expectedPosition}");
        Assert.True(MathF.Abs(Quaternion.Dot(expectedRotation, copiedTop.Rotation)) > 0.99999f);
        var saved = top.Transform.LocalPosition;
        Assert.Contains($"{saved.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}", json);
    }

    [Fact]
    public void ABodyRemovedBeforeItsPoseLands_LeavesItsTransformWhereTheStepPutIt()
    {
        using var scene = new PhysicsScene();
        var chain = new Chain(new Vector3(0f, 3f, 0f));
        scene.Steps(5);
        var last = chain.Bodies[^1];
        var expected = PhysicsWorld.TransformPositionOf(last.Link!);
        var holderWas = chain.Holder.Position;
        Object.DestroyImmediate(last);
        chain.Holder.Position = holderWas;
        Assert.True(Vector3.Distance(expected, last.Transform.Position) < 1e-4f, $"transform at {last.Transform.Position}, the step left {expected}");
    }

    [Fact]
    public void AnObjectPutUnderABody_TakenFromIt_OrLeftWhenTheBodyGoes_StandsWhereTheBodysPoseSays()
    {
        using var scene = new PhysicsScene();
        var chain = new Chain(new Vector3(0f, 3f, 0f));
        var top = chain.Bodies[0];
        var offset = new Vector3(0f, 0.5f, 0f);
        Vector3 PoseOf(Rigidbody rb) => PhysicsWorld.TransformPositionOf(rb.Link!) + Vector3.Transform(offset, rb.Link!.Body.Orientation);

        scene.Steps(2);
        var added = new GameObject("Added").Transform;
        added.SetParent(top.Transform, false);
        added.LocalPosition = offset;
        Assert.True(Vector3.Distance(PoseOf(top), added.Position) < 1e-4f, "put under a body after a step");

        scene.Steps(2);
        var expected = PoseOf(chain.Bodies[^1]);
        chain.Marker.SetParent(null, worldPositionStays: true);
        Assert.True(Vector3.Distance(expected, chain.Marker.Position) < 1e-4f, "taken out from under a body after a step");

        // The body's own read lands its pose without marking the child; the child, read a step before, must not
        // keep that older place once the body is gone.
        scene.Steps(1);
        _ = added.Position;
        scene.Steps(1);
        _ = top.Transform.Position;
        expected = PoseOf(top);
        Object.DestroyImmediate(top);
        Assert.True(Vector3.Distance(expected, added.Position) < 1e-4f, "left when the body went");
    }

    /// <summary>
    /// A crowd of chains with what the write-back treats apart: sleepers under moving bodies, kinematic bodies
    /// carried by dynamic ones (in a chain and at its end), a scaled holder, an object between two bodies, holders
    /// moved by code. Stepped twice, once reading every transform after each step and once reading none but the
    /// holders: the solver must see the same thing, and at the end every transform must stand at its body.
    /// </summary>
    static List<Vector3> RunCrowd(bool readEverything, int steps, bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        scene.Ground();
        var all = new List<Transform>();
        var holders = new List<Transform>();
        var bodies = new List<Rigidbody>();
        for (int c = 0; c < 12; c++)
        {
            var holder = new GameObject($"H{c}").Transform;
            holder.Position = new Vector3(c * 5f, 0f, 0f);
            if (c % 4 == 1) holder.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            holders.Add(holder);
            var parent = holder;
            bool floating = c % 3 == 0;
            for (int i = 0; i < 12; i++)
            {
                if (i == 5)
                {
                    // An object without a body between two bodies.
                    var between = new GameObject($"H{c}Between").Transform;
                    between.SetParent(parent, false);
                    between.LocalPosition = new Vector3(0.2f, 0f, 0f);
                    all.Add(between);
                    parent = between;
                }
                var rb = Body($"H{c}B{i}", parent, new Vector3(c * 5f + 0.3f * i, 0.5f + i * 0.9f, 0.1f * i), gravity: !floating);
                // Floating chains spin at the top and rest below their kinematic body, so the bodies there sleep
                // while the ones above carry them.
                if (!floating || i < 7) rb.AngularVelocity = new Vector3(0.2f * i, 0.1f * c, 0.5f);
                if ((c % 5 == 2 || floating) && i == 7) rb.IsKinematic = true;
                if (c % 4 == 3 && i == 11) rb.IsKinematic = true;
                bodies.Add(rb);
                all.Add(rb.Transform);
                parent = rb.Transform;
            }
        }
        for (int step = 0; step < steps; step++)
        {
            if (step % 20 == 10) holders[step / 20 % holders.Count].Position += new Vector3(0f, 0.25f, 0f);
            if (step % 30 == 15) holders[(step / 30 + 3) % holders.Count].Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            scene.Steps(1);
            if (readEverything) foreach (var t in all) _ = t.LocalToWorldMatrix;
        }
        Assert.Contains(bodies, rb => rb.IsSleeping());
        var poses = new List<Vector3>();
        foreach (var rb in bodies)
        {
            var link = rb.Link!;
            poses.Add(link.Body.Position);
            var q = (Quaternion)link.Body.Orientation;
            poses.Add(new Vector3(q.X, q.Y, q.Z));
            poses.Add(rb.Transform.Position);
        }
        foreach (var t in all) poses.Add(t.Position);
        // Kinematic bodies follow what carried them at the next sync; every other transform stands at its body now.
        scene.World.Sync();
        foreach (var rb in bodies) AssertTransformAtBody(rb, readEverything ? "read every step" : "unread");
        return poses;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadingEveryTransformOrNone_StepsTheSameBitForBit(bool multiThreaded)
    {
        var lazy = RunCrowd(readEverything: false, steps: 200, multiThreaded);
        var eager = RunCrowd(readEverything: true, steps: 200, multiThreaded);
        Assert.Equal(eager.Count, lazy.Count);
        for (int i = 0; i < eager.Count; i++) Assert.True(eager[i] == lazy[i], $"value {i}: read every step {eager[i]}, unread {lazy[i]}");
    }
}
