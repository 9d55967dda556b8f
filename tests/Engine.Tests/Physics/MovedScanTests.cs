using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The moved-transform scan looks only at the bodies noted since it last ran. Every way code can move a body's
/// transform between steps must reach the next step as a look at every body would find it: a move of the body, of
/// a transform above it, a reparent, a destroy, a body added, a static collider moved, a non-finite pose put back.
/// </summary>
[Collection(SharedWorkerThreads.Name)]
public class MovedScanTests
{
    static Rigidbody Body(string name, Transform parent, Vector3 position, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    static void AssertAtTransform(Rigidbody rb, string when)
    {
        var link = rb.Link!;
        Assert.True(Vector3.Distance(PhysicsWorld.TransformPositionOf(link), rb.Transform.Position) < 1e-4f, $"{rb.Name} {when}: body {PhysicsWorld.TransformPositionOf(link)}, transform {rb.Transform.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(link.Body.Orientation, rb.Transform.Rotation)) > 0.99999f, $"{rb.Name} {when}: rotation");
    }

    /// <summary>Holders with chains of bodies and static colliders, moved by code on a schedule; every body's pose per step.</summary>
    static List<Vector3> Run(bool scanEveryBody, bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        scene.World.ScansEveryBodyForMoves = scanEveryBody;
        scene.Ground();
        var holders = new List<Transform>();
        var bodies = new List<Rigidbody>();
        var walls = new List<Transform>();
        for (int c = 0; c < 10; c++)
        {
            var holder = new GameObject($"H{c}").Transform;
            holder.Position = new Vector3(c * 4f, 0f, 0f);
            holders.Add(holder);
            var parent = holder;
            for (int i = 0; i < 15; i++)
            {
                var rb = Body($"H{c}B{i}", parent, new Vector3(c * 4f + 0.2f * i, 0.5f + i * 0.8f, 0.1f * i), kinematic: c % 3 == 0 && i == 6);
                rb.AngularVelocity = new Vector3(0.3f * i, 0.1f * c, 0.5f);
                bodies.Add(rb);
                parent = rb.Transform;
            }
            // A static collider standing on its own under the holder: moved with it, and on its own.
            var wall = new GameObject($"H{c}Wall").Transform;
            wall.SetParent(holder, false);
            wall.LocalPosition = new Vector3(1.5f, 0.5f, 1.5f);
            wall.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
            walls.Add(wall);
        }
        scene.Steps(1);

        var poses = new List<Vector3>();
        for (int step = 0; step < 120; step++)
        {
            var live = bodies.Where(b => !b.IsDestroyed).ToList();
            var moved = new List<Rigidbody>();
            switch (step % 8)
            {
                case 0: // a holder above every body of its chain
                    holders[step / 8 % holders.Count].Position += new Vector3(0f, 0.2f, 0.1f);
                    moved.AddRange(live.Where(b => b.Transform.IsChildOf(holders[step / 8 % holders.Count])));
                    break;
                case 1: // a body mid-chain, carrying the bodies below it
                    var mid = live[step * 7 % live.Count];
                    mid.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
                    moved.AddRange(live.Where(b => b.Transform.IsChildOf(mid.Transform)));
                    break;
                case 2: // a reparent, keeping the world pose and not
                    var taken = live[step * 11 % live.Count];
                    taken.Transform.SetParent(holders[(step + 3) % holders.Count], worldPositionStays: step % 16 == 2);
                    moved.AddRange(live.Where(b => b.Transform.IsChildOf(taken.Transform)));
                    break;
                case 3: // a destroy between steps, and a body added under what is left
                    var gone = live[step * 5 % live.Count];
                    var under = gone.Transform.Parent!;
                    Engine.Core.Object.Destroy(gone.GameObject);
                    bodies.Add(Body($"New{step}", under, under.Position + new Vector3(0.3f, 0.6f, 0f)));
                    break;
                case 4: // static colliders: one on its own, one through its holder
                    walls[step % walls.Count].Position += new Vector3(0f, 0f, 0.3f);
                    holders[(step + 5) % holders.Count].Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
                    moved.AddRange(live.Where(b => b.Transform.IsChildOf(holders[(step + 5) % holders.Count])));
                    break;
                case 5: // a non-finite pose, put back by the scan, above other bodies
                    var bad = live.First(b => b.Transform.ChildCount > 0 && b.Transform.GetChild(0).GameObject.GetComponent<Rigidbody>() is not null);
                    bad.Transform.LocalPosition = new Vector3(float.NaN, 0f, 0f);
                    break;
                case 6: // a body read and written by a script, the holder above it moved after
                    var read = live[step * 3 % live.Count];
                    read.Transform.Position += new Vector3(0.05f, 0f, 0f);
                    read.Transform.Root.Position += new Vector3(0f, 0f, -0.05f);
                    moved.AddRange(live.Where(b => b.Transform.IsChildOf(read.Transform.Root)));
                    break;
            }
            // Every other round a query's sync between the moves and the step takes them, and must place what moved.
            if (step / 8 % 2 == 1)
            {
                scene.World.Sync();
                foreach (var rb in moved.Where(b => !b.IsDestroyed)) AssertAtTransform(rb, $"step {step}");
            }
            scene.Steps(1);
            foreach (var rb in bodies.Where(b => !b.IsDestroyed))
            {
                var link = rb.Link!;
                poses.Add(link.Body.Position);
                var q = (Quaternion)link.Body.Orientation;
                poses.Add(new Vector3(q.X, q.Y, q.Z));
            }
            foreach (var wall in walls) poses.Add(wall.GetComponent<BoxCollider>()!.Link!.Body.Position);
        }
        // Between steps, a move of a holder reaches the bodies below it at the next sync.
        var holderNow = holders[2];
        holderNow.Position += new Vector3(0f, 1f, 0f);
        scene.World.Sync();
        foreach (var rb in bodies.Where(b => !b.IsDestroyed && b.Transform.IsChildOf(holderNow))) AssertAtTransform(rb, "after its holder moved");
        return poses;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNotedBodies_AreTheMovedOnes_StepForStepAsAScanOfEveryBody(bool multiThreaded)
    {
        var everyBody = Run(scanEveryBody: true, multiThreaded);
        var noted = Run(scanEveryBody: false, multiThreaded);
        Assert.Equal(everyBody.Count, noted.Count);
        for (int i = 0; i < everyBody.Count; i++) Assert.True(everyBody[i] == noted[i], $"value {i}: every body {everyBody[i]}, noted {noted[i]}");
    }
}
