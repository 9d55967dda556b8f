using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The joints' per-step passes (the sync that builds, rebuilds, tears down and retunes them, the warm-start limits)
/// give the same steps and breaks on the worker threads as on one.
/// </summary>
[Collection(SharedWorkerThreads.Name)]
public class JointPassTests
{
    /// <summary>Drives its joint as a game's script does: a new target every step, a retuned drive, a changed axis, a destroy.</summary>
    sealed class JointScript : Behaviour
    {
        public ConfigurableJoint? Joint;
        public int Index;
        public List<string>? Breaks;

        protected override void FixedUpdate()
        {
            if (Joint == null) return;
            int frame = Time.FrameCount;
            if (Index % 3 == 0) Joint.TargetRotation = Quaternion.CreateFromYawPitchRoll(MathF.Sin(frame * 0.3f + Index), 0.2f, 0f);
            if (Index % 7 == 1 && frame == 15) Joint.SlerpDrive = new JointDrive(800f, 20f, 400f);
            if (Index % 11 == 2 && frame == 25) Joint.AngularXMotion = ConfigurableJointMotion.Locked;
            if (Index == 50 && frame == 20) Object.Destroy(Joint);
        }

        protected override void OnJointBreak(float breakForce) => Breaks?.Add($"{Time.FrameCount} {Name} {breakForce}");
    }

    const int Chains = 12, Links = 12;

    /// <summary>12 chains of 12 bodies hanging from the world by driven joints, stepped for 60 frames.</summary>
    static (List<(Vector3 position, Quaternion rotation)> poses, List<string> breaks) Run(bool multiThreaded)
    {
        var breaks = new List<string>();
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        var bodies = new List<Rigidbody>();
        for (int c = 0; c < Chains; c++)
        {
            Rigidbody? above = null;
            for (int l = 0; l < Links; l++)
            {
                int index = c * Links + l;
                var rb = scene.Box(new Vector3(c * 2f, 20f - l * 0.6f, 0f), new Vector3(0.2f, 0.5f, 0.2f), name: $"C{c}L{l}");
                var joint = rb.GameObject.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = above;
                joint.Anchor = new Vector3(0f, 0.3f, 0f);
                joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
                joint.AngularYLimit = joint.AngularZLimit = new SoftJointLimit { Limit = 60f };
                joint.RotationDriveMode = RotationDriveMode.Slerp;
                joint.SlerpDrive = new JointDrive(300f, 10f, 200f);
                // Chain 3 is torn at its most loaded joints once its end is pulled hard; the others carry over
                // little of their load from step to step (low enough to bite on the chains' upper joints).
                if (c == 3) joint.BreakForce = 400f;
                else joint.MaxWarmStartForce = 40f;
                var script = rb.GameObject.AddComponent<JointScript>();
                script.Joint = joint;
                script.Index = index;
                script.Breaks = breaks;
                rb.AddForce(new Vector3(MathF.Sin(index) * 40f, 0f, MathF.Cos(index) * 40f));
                bodies.Add(rb);
                above = rb;
            }
        }
        for (int frame = 0; frame < 60; frame++)
        {
            if (frame >= 30)
            {
                // Chain 3 pulled apart from both ends, so that it goes on tearing after its first break.
                bodies[3 * Links].AddForce(new Vector3(0f, 1500f, 0f));
                bodies[3 * Links + Links - 1].AddForce(new Vector3(0f, -1500f, 0f));
            }
            scene.Steps(1);
        }
        return (bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList(), breaks);
    }

    [Fact]
    public void OnWorkers_JointsDrivenRetunedRebuiltDestroyedAndBroken_StepExactlyAsOnOneThread()
    {
        var (single, breaksSingle) = Run(multiThreaded: false);
        var (multi, breaksMulti) = Run(multiThreaded: true);
        Assert.True(breaksSingle.Count >= 2, $"chain 3 breaks in more than one place ({breaksSingle.Count})");
        // Breaks come one per connected group and step, in the joints' order: the same on both.
        Assert.Equal(breaksSingle, breaksMulti);
        for (int i = 0; i < single.Count; i++)
        {
            Assert.True(single[i].position == multi[i].position, $"body {i}: {single[i].position} on one thread, {multi[i].position} on workers");
            Assert.True(single[i].rotation == multi[i].rotation, $"body {i}: rotation {single[i].rotation} on one thread, {multi[i].rotation} on workers");
        }
    }
}
