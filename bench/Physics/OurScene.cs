using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Physics.Bench;

/// <summary>Standing ragdolls built from the engine's components, stepped through the headless frame loop.</summary>
internal sealed class OurScene : IDisposable
{
    readonly HeadlessHost host = new();

    public OurScene(int ragdolls, bool multiThreaded)
    {
        World.SolverIterations = 6;
        World.MultiThreaded = multiThreaded;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(ragdolls * 2f + 10f, 1f, 10f);
        for (int r = 0; r < ragdolls; r++) Build(r * 1.5f);
    }

    void Build(float x)
    {
        var bones = RagdollLayout.Bones;
        var origins = RagdollLayout.Origins(x);
        var objects = new GameObject[bones.Length];
        var colliders = new List<Collider>();
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var go = new GameObject(b.Name);
            if (b.Parent >= 0) go.Transform.SetParent(objects[b.Parent].Transform, false);
            go.Transform.Position = origins[i];
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Center = RagdollLayout.CapsuleCentre(b);
            capsule.Radius = b.Radius;
            capsule.Height = b.Length + 2f * b.Radius;
            colliders.Add(capsule);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = b.Mass;
            objects[i] = go;
            var listener = go.AddComponent<BoneListener>();
            listener.PinDepth = b.Parent < 0;
            if (b.Parent >= 0)
            {
                var joint = go.AddComponent<ConfigurableJoint>();
                listener.Joint = joint;
                joint.ConnectedBody = objects[b.Parent].GetComponent<Rigidbody>();
                joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                joint.RotationDriveMode = RotationDriveMode.Slerp;
                joint.SlerpDrive = new JointDrive(RagdollLayout.Spring, RagdollLayout.Damper, RagdollLayout.MaxTorque);
                joint.MaxWarmStartForce = RagdollLayout.MaxCarriedJointLoad;
            }
            if (b.Name == "Head") go.AddComponent<ConstantForce>().Force = new Vector3(0f, RagdollLayout.HeadForce, 0f);
            if (b.Name.EndsWith("Foot")) go.AddComponent<ConstantForce>().Force = new Vector3(0f, RagdollLayout.FootForce, 0f);
        }
        foreach (var a in colliders)
            foreach (var c in colliders)
                host.Runtime.GetSystem<PhysicsWorld>().IgnoreCollision(a, c);
    }

    public PhysicsWorld World => host.Runtime.GetSystem<PhysicsWorld>();

    /// <summary>Runs the first frame (starts, first sync); then each Step is the physics layer's fixed step alone.</summary>
    public void Start() => host.Step(0.02f);

    /// <summary>
    /// One 0.02 s frame of the frame loop: exactly one fixed step (the scripts' fixed updates, the physics step, its
    /// callbacks) and the frame's other phases, which have next to nothing to do here.
    /// </summary>
    public void Step() => host.Step(0.02f);

    public int GroundedBones => host.Runtime.FindObjectsOfType<BoneListener>().Count(l => l.Grounded);

    public int ActiveBodies => World.ActiveBodyCount;

    public float HeadHeight => host.Runtime.FindByName("Head")!.Transform.Position.Y;

    public void Dispose() => host.Dispose();
}
