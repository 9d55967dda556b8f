using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Constant forces push exactly as the same adds made by code before the step do (same sums, same order per body),
/// on one thread and on the workers, while forces are switched off and on, bodies come and go under them and turn
/// kinematic: whatever pass adds them must keep that.
/// </summary>
[Collection(SharedWorkerThreads.Name)]
public class ConstantForcePassTests
{
    /// <summary>
    /// What one constant force on object i holds; a second force on every fifth object. The objects whose body is
    /// taken away and given back have no relative parts: code adding to a body it has just added finds the body not
    /// yet placed where its transform is (the step's sync does that), so a relative add there turns another way.
    /// </summary>
    static (Vector3 force, Vector3 relativeForce, Vector3 torque, Vector3 relativeTorque) Setting(int i, int which) => (
        new Vector3(MathF.Sin(i) * 7f, 9f + which, 0.3f * i % 2f),
        i % 3 == 0 && !Rebodied(i) ? new Vector3(0.7f, 0f, MathF.Cos(i) * 3.1f) : Vector3.Zero,
        i % 4 == 1 ? new Vector3(0.2f, 0.11f * which, -0.3f) : Vector3.Zero,
        i % 2 == 0 && !Rebodied(i) ? new Vector3(MathF.Cos(i * 0.3f) * 0.4f, 0.05f, 0f) : Vector3.Zero);

    static bool Rebodied(int i) => i % 11 == 6;

    static int ForcesOn(int i) => i % 5 == 0 ? 2 : 1;

    static List<(Vector3 position, Quaternion rotation)> Run(bool multiThreaded, bool byComponent)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        scene.Ground();
        var objects = new List<GameObject>();
        var forces = new List<List<ConstantForce>>();
        for (int i = 0; i < 150; i++)
        {
            var rb = scene.Ball(new Vector3(i % 15 * 1.2f, 0.6f + i / 15 * 1.1f, 0f), radius: 0.4f, name: $"B{i}");
            if (i % 7 == 3) rb.Constraints = RigidbodyConstraints.FreezePositionZ; // through the solver's setters
            var go = rb.GameObject;
            objects.Add(go);
            var mine = new List<ConstantForce>();
            if (byComponent)
                for (int w = 0; w < ForcesOn(i); w++)
                {
                    var cf = go.AddComponent<ConstantForce>();
                    (cf.Force, cf.RelativeForce, cf.Torque, cf.RelativeTorque) = Setting(i, w);
                    mine.Add(cf);
                }
            forces.Add(mine);
        }
        bool On(int i, int frame) => !(i % 9 == 4 && frame is >= 20 and < 35);
        for (int frame = 0; frame < 70; frame++)
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (frame == 20 && i % 9 == 4) foreach (var cf in forces[i]) cf.Enabled = false;
                if (frame == 35 && i % 9 == 4) foreach (var cf in forces[i]) cf.Enabled = true;
                // A body taken away from under its forces, and given back later.
                if (frame == 25 && Rebodied(i)) Engine.Core.Object.DestroyImmediate(go.GetComponent<Rigidbody>());
                if (frame == 45 && Rebodied(i)) go.AddComponent<Rigidbody>();
                if (frame == 30 && i % 13 == 2 && go.GetComponent<Rigidbody>() is { } turned) turned.IsKinematic = true;
                if (frame == 50 && i % 13 == 2 && go.GetComponent<Rigidbody>() is { } back) back.IsKinematic = false;
                if (byComponent || !On(i, frame) || go.GetComponent<Rigidbody>() is not { IsKinematic: false } rb) continue;
                // The adds a constant force makes, in its order.
                for (int w = 0; w < ForcesOn(i); w++)
                {
                    var (force, relativeForce, torque, relativeTorque) = Setting(i, w);
                    rb.AddForce(force);
                    if (relativeForce != Vector3.Zero) rb.AddRelativeForce(relativeForce);
                    if (torque != Vector3.Zero) rb.AddTorque(torque);
                    if (relativeTorque != Vector3.Zero) rb.AddRelativeTorque(relativeTorque);
                }
            }
            scene.Steps(1);
        }
        return objects.Select(o => (o.Transform.Position, o.Transform.Rotation)).ToList();
    }

    [Fact]
    public void ConstantForces_PushAsTheSameAddsByCode_OnOneThreadAndOnTheWorkers()
    {
        var byCode = Run(multiThreaded: false, byComponent: false);
        var single = Run(multiThreaded: false, byComponent: true);
        var multi = Run(multiThreaded: true, byComponent: true);
        // They did push: the first body rose off the ground against gravity.
        Assert.True(single[0].position.Y > 2f, $"B0 at {single[0].position}");
        for (int i = 0; i < byCode.Count; i++)
        {
            Assert.True(byCode[i] == single[i], $"B{i}: {single[i]} by its constant forces, {byCode[i]} by code");
            Assert.True(single[i] == multi[i], $"B{i}: {single[i]} on one thread, {multi[i]} on workers");
        }
    }
}
