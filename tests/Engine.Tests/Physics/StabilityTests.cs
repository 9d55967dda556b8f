/*
 * Stresses the physics step with chains of jointed bodies and checks that it stays finite, bounded
 * and repeatable. Chain builds the shared setup, a kinematic root with driven bones below it, and
 * each test then changes drives, break forces or connections before stepping its own scene. The
 * tests judge the result by positions, speeds, surviving joints and the log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class StabilityTests
{
    /// <summary>A chain of bones hanging from a kinematic root, each driven toward a bent pose.</summary>
    internal static List<Rigidbody> Chain(PhysicsScene scene, int bones, float mass, JointDrive drive, Vector3 origin)
    {
        var root = new GameObject("Root");
        root.Transform.Position = origin;
        var rootBody = root.AddComponent<Rigidbody>();
        rootBody.IsKinematic = true;
        var list = new List<Rigidbody>();
        Transform parent = root.Transform;
        Rigidbody connected = rootBody;
        for (int i = 0; i < bones; i++)
        {
            var go = new GameObject("Bone" + i);
            go.Transform.SetParent(parent, false);
            // The first bone sits on the root and each later one 0.4 below its parent. That
            // matches the capsule, which reaches from 0 to -0.4 in the bone's own space, so each
            // bone starts where the previous one ends.
            go.Transform.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0f, -0.4f, 0f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, -0.2f, 0f);
            capsule.Radius = 0.06f;
            capsule.Height = 0.4f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            var joint = go.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = connected;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.RotationDriveMode = RotationDriveMode.Slerp;
            joint.SlerpDrive = drive;
            joint.TargetRotation = Rotation.Euler(0f, 0f, 20f);
            // Only the dynamic bones are returned; the kinematic root stays out, so callers can
            // push or inspect every entry.
            list.Add(rb);
            parent = go.Transform;
            connected = rb;
        }
        return list;
    }

    [Theory]
    [InlineData(1e9f, 0f, float.MaxValue, 1f)]
    [InlineData(1e9f, 1e9f, float.MaxValue, 1f)]
    [InlineData(0f, 1e9f, float.MaxValue, 1f)]
    [InlineData(1e7f, 10f, float.MaxValue, 0.01f)]
    [InlineData(3000f, 60f, float.PositiveInfinity, 50f)]
    [InlineData(5000f, 0f, 1e-6f, 1f)]
    public void ExtremeDriveSettings_DoNotBlowUpTheWorld(float spring, float damper, float maxForce, float mass)
    {
        using var scene = new PhysicsScene();
        var bones = Chain(scene, 6, mass, new JointDrive(spring, damper, maxForce), new Vector3(0f, 5f, 0f));
        scene.Steps(5);
        // Scaling the impulse by the mass gives the last bone the same velocity change of 30 m/s
        // in every row, from 0.01 to 50 kg.
        bones[^1].AddForce(new Vector3(0f, 0f, 30f * mass), ForceMode.Impulse);
        for (int i = 0; i < 200; i++)
        {
            scene.Steps(1);
            foreach (var b in bones)
            {
                Assert.True(PhysicsWorld.IsFinite(b.Transform.Position));
                Assert.True(b.Velocity.Length() < 200f, $"bone moving at {b.Velocity.Length()} m/s in step {i}");
            }
        }
        // The last bone's origin hangs at most 5 × 0.4 = 2.0 from the root when the joints hold,
        // so 2.6 allows 0.6 of stretch.
        Assert.True(Vector3.Distance(bones[^1].Transform.Position, new Vector3(0f, 5f, 0f)) < 2.6f, "the chain stays in one piece");
        Assert.DoesNotContain(scene.Host.Log.Recent, e => e.Message.Contains("non-finite"));
    }

    [Fact]
    public void BreakForceOfZero_BreaksAtOnce_WithoutHarm()
    {
        using var scene = new PhysicsScene();
        var bones = Chain(scene, 4, 1f, new JointDrive(3000f, 60f, 100f), new Vector3(0f, 5f, 0f));
        foreach (var b in bones) b.GetComponent<ConfigurableJoint>()!.BreakForce = 0f;
        scene.Steps(60);
        Assert.All(bones, b => Assert.True(PhysicsWorld.IsFinite(b.Transform.Position)));
        // A broken joint is removed from its object, so GetComponent finds none on any of the four
        // bones.
        Assert.Equal(4, bones.Count(b => b.GetComponent<ConfigurableJoint>() == null));
    }

    [Fact]
    public void Steps_AreDeterministic()
    {
        Vector3 Run()
        {
            using var scene = new PhysicsScene();
            scene.Ground();
            var bones = Chain(scene, 5, 2f, new JointDrive(500f, 10f, 100f), new Vector3(0f, 3f, 0f));
            // Unhooks the chain from the kinematic root, so the run no longer depends on that
            // link.
            bones[0].GetComponent<ConfigurableJoint>()!.ConnectedBody = null;
            scene.Steps(120);
            return bones[^1].Transform.Position;
        }
        // Each run builds a fresh scene, and the positions must match exactly: any tolerance would
        // hide small differences in order or rounding.
        Assert.Equal(Run(), Run());
    }
}
