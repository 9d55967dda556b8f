/*
 * Test fixture that starts a headless host and builds bodies and ground in it. Objects are made
 * with plain constructors and the helpers never touch Host, so a PhysicsScene must exist first.
 * Time advances only through Steps, 0.02 per frame, and disposing the scene closes the host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless engine with helpers to build physics objects; frames last one fixed step each.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;
    public HeadlessHost Host { get; } = new();

    public PhysicsWorld World => Host.Runtime.GetSystem<PhysicsWorld>();

    public void Steps(int count) => Host.Step(count, Dt);

    public GameObject Ground(float top = 0f, string name = "Ground", PhysicMaterial? material = null)
    {
        var go = new GameObject(name);
        // The slab is 1 thick and centred on its object, so dropping the centre by 0.5 puts the
        // upper face at top.
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.SharedMaterial = material;
        return go;
    }

    public Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose() => Host.Dispose();
}
