using System.Numerics;
using Engine.Core;
using Engine.Physics;
using AngularServo = Jitter2.Dynamics.Constraints.AngularServo;
using TwistAngle = Jitter2.Dynamics.Constraints.TwistAngle;

namespace Engine.Tests.Physics;

/// <summary>
/// A joint's drive is handed to the solver only when its settings or target changed since the last hand-over: what
/// a script writes still lands in the step it was written for, on one thread and on the workers.
/// </summary>
[Collection(SharedWorkerThreads.Name)]
public class JointDriveSyncTests
{
    static readonly Quaternion ChildRest = Rotation.Euler(0f, 0f, 15f);
    static readonly Quaternion A = Rotation.Euler(30f, -10f, 20f), B = Rotation.Euler(-25f, 40f, 5f);

    /// <summary>Runs a per-step action on its joint from its fixed update, as a game's bone script does.</summary>
    sealed class DriveScript : Behaviour
    {
        public ConfigurableJoint Joint = null!;
        public Action<ConfigurableJoint, int>? OnStep;
        int step;

        protected override void FixedUpdate() => OnStep?.Invoke(Joint, step++);
    }

    /// <summary>
    /// Enough limbs for the joints' look to run on the workers when multi-threaded: each a kinematic parent with a
    /// driven child hanging from it.
    /// </summary>
    static List<(ConfigurableJoint joint, DriveScript script)> Limbs(PhysicsScene scene, int count = 130)
    {
        var limbs = new List<(ConfigurableJoint, DriveScript)>();
        for (int i = 0; i < count; i++)
        {
            var parentGo = new GameObject($"Upper{i}");
            parentGo.Transform.Position = new Vector3(i * 2f, 5f, 0f);
            parentGo.AddComponent<SphereCollider>().Radius = 0.1f;
            var parent = parentGo.AddComponent<Rigidbody>();
            parent.IsKinematic = true;
            var childGo = new GameObject($"Lower{i}");
            childGo.Transform.SetParent(parentGo.Transform, false);
            childGo.Transform.LocalRotation = ChildRest;
            var capsule = childGo.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, -0.5f, 0f);
            capsule.Radius = 0.1f;
            capsule.Height = 1f;
            childGo.AddComponent<Rigidbody>();
            var joint = childGo.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = parent;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
            joint.AngularYLimit = joint.AngularZLimit = new SoftJointLimit { Limit = 90f };
            joint.RotationDriveMode = RotationDriveMode.Slerp;
            joint.SlerpDrive = new JointDrive(400f, 20f, 300f);
            var script = childGo.AddComponent<DriveScript>();
            script.Joint = joint;
            limbs.Add((joint, script));
        }
        return limbs;
    }

    static AngularServo Servo(ConfigurableJoint joint) => joint.Constraints.OfType<AngularServo>().Single();

    /// <summary>The solver's target for a drive target T: the body's rest frame turned by the drive's offset.</summary>
    static void AssertServoHolds(ConfigurableJoint joint, Quaternion target, string when)
    {
        var wanted = Quaternion.Normalize(ChildRest * joint.DriveOffset(target));
        float dot = MathF.Abs(Quaternion.Dot(wanted, Servo(joint).TargetRelativeOrientation));
        Assert.True(dot > 0.99999f, $"{joint.Name} {when}: the solver's target is off by dot {dot}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TargetWrittenByScript_LandsInTheStepItIsWrittenFor(bool multiThreaded)
    {
        // Even joints are written every step, the same target again while it holds; odd ones only when it changes.
        Quaternion[] targets = [Quaternion.Identity, Quaternion.Identity, A, A, A, B, B, Quaternion.Identity, A];
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        scene.World.Gravity = Vector3.Zero;
        var limbs = Limbs(scene);
        for (int i = 0; i < limbs.Count; i++)
        {
            bool everyStep = i % 2 == 0;
            limbs[i].script.OnStep = (joint, step) =>
            {
                if (step >= targets.Length) return;
                if (everyStep || step == 0 || targets[step] != targets[step - 1]) joint.TargetRotation = targets[step];
            };
        }
        for (int step = 0; step < targets.Length; step++)
        {
            scene.Steps(1);
            foreach (var (joint, _) in limbs) AssertServoHolds(joint, targets[step], $"after step {step}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DriveRetunedMidGame_LandsInTheStepItIsSetFor(bool multiThreaded)
    {
        var retuned = new JointDrive(900f, 30f, 50f);
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        scene.World.Gravity = Vector3.Zero;
        var limbs = Limbs(scene);
        // The last limb carries the retuned drive from its build on: the solver's settings to expect.
        var reference = limbs[^1].joint;
        reference.SlerpDrive = retuned;
        limbs.RemoveAt(limbs.Count - 1);
        foreach (var (_, script) in limbs)
            script.OnStep = (joint, step) => { if (step == 5) joint.SlerpDrive = retuned; };

        scene.Steps(5);
        var wanted = Servo(reference);
        foreach (var (joint, _) in limbs) Assert.NotEqual(wanted.MaximumTorque, Servo(joint).MaximumTorque);
        scene.Steps(1);
        foreach (var (joint, _) in limbs)
        {
            var servo = Servo(joint);
            Assert.Equal(wanted.MaximumTorque, servo.MaximumTorque);
            Assert.Equal(wanted.Softness, servo.Softness, wanted.Softness * 1e-4f);
            Assert.Equal(wanted.Bias, servo.Bias, wanted.Bias * 1e-4f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RebuiltJoint_StartsFreshWithTheTargetItHolds(bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        OrderFreeBroadPhase.Apply(scene.World);
        scene.World.Gravity = Vector3.Zero;
        var limbs = Limbs(scene);
        // The target is written once; the rebuild at step 4 changes a setting and writes no target.
        foreach (var (_, script) in limbs)
            script.OnStep = (joint, step) =>
            {
                if (step == 0) joint.TargetRotation = A;
                if (step == 4) joint.AngularXMotion = ConfigurableJointMotion.Limited;
            };

        scene.Steps(4);
        var before = limbs.Select(l => (servo: Servo(l.joint), softness: Servo(l.joint).Softness, bias: Servo(l.joint).Bias)).ToList();
        scene.Steps(1);
        for (int i = 0; i < limbs.Count; i++)
        {
            var joint = limbs[i].joint;
            var servo = Servo(joint);
            Assert.NotSame(before[i].servo, servo);
            Assert.Contains(joint.Constraints, c => c is TwistAngle);
            AssertServoHolds(joint, A, "after its rebuild");
            Assert.Equal(before[i].softness, servo.Softness, before[i].softness * 1e-4f);
            Assert.Equal(before[i].bias, servo.Bias, before[i].bias * 1e-4f);
        }
    }
}
