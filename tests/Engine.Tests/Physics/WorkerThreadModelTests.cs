using System.Numerics;
using Engine.Physics;
using Jitter2;

namespace Engine.Tests.Physics;

/// <summary>
/// A multi-threaded step keeps the solver's workers running from its wake-up before the scripts to the end of its
/// write-back, and parks them itself; between steps the world is back in the solver's regular thread model, or the
/// workers would spin through the rest of every frame.
/// </summary>
[Collection(SharedWorkerThreads.Name)]
public class WorkerThreadModelTests
{
    [Theory]
    [InlineData("write-back on the workers")]
    [InlineData("write-back on one thread")]
    [InlineData("a step that fails")]
    public void AfterEveryMultiThreadedStep_TheWorkersAreLeftToPark(string shape)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = true;
        scene.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 150; i++)
        {
            var rb = scene.Ball(new Vector3(i % 15 * 1.2f, 0.6f + i / 15 * 1.1f, 0f), radius: 0.4f, name: $"B{i}");
            // One hierarchy holds every body in a single write group, which is written on one thread.
            if (shape == "write-back on one thread" && i > 0) rb.Transform.SetParent(bodies[i - 1].Transform, worldPositionStays: true);
            bodies.Add(rb);
        }
        for (int frame = 0; frame < 20; frame++)
        {
            // Finite but absurd: the solver's step fails on it and the body is reset to rest.
            if (shape == "a step that fails" && frame == 10)
            {
                bodies[30].AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
                bodies[30].AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
            }
            scene.Steps(1);
            Assert.Equal(World.ThreadModelType.Regular, scene.World.SolverWorld.ThreadModel);
        }
        if (shape == "a step that fails") Assert.Contains(scene.Host.Log.Recent, e => e.Message.Contains("became non-finite"));
    }
}
