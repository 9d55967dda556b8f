/*
 * Checks that a slerp drive turns a hanging bone to a target rotation, follows a moving one, sags
 * under gravity as its stiffness predicts and gives way at its force cap. Limb builds the two-body
 * rig; a test then sets the drive and either writes TargetRotation itself or adds a TwinFollower,
 * whose fields must be set and Capture called before the bone moves. Results are read as angles of
 * the child's local rotation after the scene has stepped.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class JointDriveTests
{
    /// <summary>Follows a twin transform's local rotation with the game's target formula, every fixed step.</summary>
    sealed class TwinFollower : Behaviour
    {
        public ConfigurableJoint Joint = null!;
        public Transform Twin = null!;
        Quaternion start, worldToJoint, jointToWorld;

        /// <summary>
        /// Must run with the bone in its rest pose and the joint's axes final, since later targets
        /// are computed from the values stored here.
        /// </summary>
        public void Capture()
        {
            start = Transform.LocalRotation;
            // The cross products give a right-angled unit frame even from axes that are neither
            // unit length nor perpendicular, such as (0.3, 0.9, 0.1) and (-0.2, 0.1, 1). Parallel
            // axes would end in NaN.
            var forward = Vector3.Normalize(Vector3.Cross(Joint.Axis, Joint.SecondaryAxis));
            var up = Vector3.Normalize(Vector3.Cross(forward, Joint.Axis));
            worldToJoint = Rotation.LookRotation(forward, up);
            jointToWorld = Quaternion.Inverse(worldToJoint);
        }

        /// <summary>
        /// The bracket is the inverse of the turn from start to twin; the outer factors restate it
        /// along the joint's axes. With axes X and Y that frame is the identity, so only the
        /// inverse turn remains.
        /// </summary>
        protected override void FixedUpdate() =>
            Joint.TargetRotation = jointToWorld * (Quaternion.Inverse(Twin.LocalRotation) * start) * worldToJoint;
    }

    /// <summary>A kinematic parent bone and a 1 kg, 1 m child hanging from it, joined at the parent's origin.</summary>
    static (Rigidbody parent, Rigidbody child, ConfigurableJoint joint) Limb(PhysicsScene scene, Vector3 axis, Vector3 secondary, Quaternion childRest)
    {
        var parentGo = new GameObject("Upper");
        parentGo.Transform.Position = new Vector3(0f, 5f, 0f);
        parentGo.AddComponent<SphereCollider>().Radius = 0.1f;
        var parent = parentGo.AddComponent<Rigidbody>();
        parent.IsKinematic = true;

        var childGo = new GameObject("Lower");
        // False keeps the local position at zero, which puts the child's pivot on the parent's
        // origin.
        childGo.Transform.SetParent(parentGo.Transform, false);
        childGo.Transform.LocalRotation = childRest;
        var capsule = childGo.AddComponent<CapsuleCollider>();
        // The capsule runs from the pivot to 1 m below it, so its centre of mass is 0.5 m out.
        capsule.Center = new Vector3(0f, -0.5f, 0f);
        capsule.Radius = 0.1f;
        capsule.Height = 1f;
        var child = childGo.AddComponent<Rigidbody>();
        var joint = childGo.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = parent;
        joint.Axis = axis;
        joint.SecondaryAxis = secondary;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        return (parent, child, joint);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0.3f, 0.9f, 0.1f, -0.2f, 0.1f, 1f)]
    public void TargetFromTwinFormula_MakesBoneTakeTwinsLocalRotation(float ax, float ay, float az, float sx, float sy, float sz)
    {
        using var scene = new PhysicsScene();
        // Without gravity the drive has no load to sag under, so a wrong target formula shows up
        // directly as an angle error.
        scene.World.Gravity = Vector3.Zero;
        var rest = Rotation.Euler(0f, 0f, 15f);
        var (_, child, joint) = Limb(scene, new Vector3(ax, ay, az), new Vector3(sx, sy, sz), rest);
        joint.SlerpDrive = new JointDrive(400f, 20f, float.MaxValue);
        var twin = new GameObject("Twin").Transform;
        twin.LocalRotation = rest;
        var follower = child.GameObject.AddComponent<TwinFollower>();
        follower.Joint = joint;
        follower.Twin = twin;
        follower.Capture();

        var wanted = Rotation.Euler(40f, -25f, 60f);
        twin.LocalRotation = wanted;
        scene.Steps(150);
        Assert.True(Rotation.Angle(child.Transform.LocalRotation, wanted) < 2f,
            $"bone at {child.Transform.LocalEulerAngles}, twin at {Rotation.ToEuler(wanted)}");
    }

    [Fact]
    public void MovingTwin_IsFollowedClosely()
    {
        using var scene = new PhysicsScene();
        var (_, child, joint) = Limb(scene, Vector3.UnitX, Vector3.UnitY, Quaternion.Identity);
        joint.SlerpDrive = new JointDrive(3000f, 60f, float.MaxValue);
        var twin = new GameObject("Twin").Transform;
        var follower = child.GameObject.AddComponent<TwinFollower>();
        follower.Joint = joint;
        follower.Twin = twin;
        follower.Capture();

        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            // Swings 50° either way at 2 rad/s, so the twin turns at up to 100° per second.
            twin.LocalRotation = Rotation.Euler(0f, 0f, 50f * MathF.Sin(i * PhysicsScene.Dt * 2f));
            scene.Steps(1);
            // The first 51 steps are left out as settling time.
            if (i > 50) worst = MathF.Max(worst, Rotation.Angle(child.Transform.LocalRotation, twin.LocalRotation));
        }
        Assert.True(worst < 8f, $"lagged by up to {worst}°");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(200f)]
    public void Drive_HoldsAgainstGravity_LikeASpringOfItsStiffness(float spring)
    {
        using var scene = new PhysicsScene();
        // Rest hangs straight down; the target lifts the bone to horizontal.
        var (_, child, joint) = Limb(scene, Vector3.UnitX, Vector3.UnitY, Quaternion.Identity);
        joint.SlerpDrive = new JointDrive(spring, spring * 0.2f, float.MaxValue);
        var horizontal = Rotation.Euler(0f, 0f, 90f);
        // The drive takes the inverse of the wanted turn, as TwinFollower computes it from an
        // identity start.
        joint.TargetRotation = Quaternion.Inverse(horizontal);
        scene.Steps(400);
        // Gravity torque at horizontal: m·g·L/2 = 4.905 N·m, so the sag is about 4.905 / k radians.
        float sag = Rotation.Angle(child.Transform.LocalRotation, horizontal) * Mathf.Deg2Rad;
        // A spring of 50 sags about 0.098 rad (5.6°), one of 200 about 0.025 rad (1.4°).
        Assert.InRange(sag, 4.905f / spring * 0.75f, 4.905f / spring * 1.25f);
    }

    /// <summary>
    /// At the 24° balance the remaining 66° of error times 5000 would ask for about 5,800 N·m, so
    /// the cap alone decides where the bone rests.
    /// </summary>
    [Fact]
    public void MaximumForce_LimitsTheDrive()
    {
        using var scene = new PhysicsScene();
        var (_, child, joint) = Limb(scene, Vector3.UnitX, Vector3.UnitY, Quaternion.Identity);
        // 2 N·m cannot lift a bone that needs up to 4.9 N·m.
        joint.SlerpDrive = new JointDrive(5000f, 100f, 2f);
        child.AngularDrag = 10f; // a saturated drive cannot damp the swing itself
        var horizontal = Rotation.Euler(0f, 0f, 90f);
        joint.TargetRotation = Quaternion.Inverse(horizontal);
        scene.Steps(800);
        float angleFromDown = Rotation.Angle(child.Transform.LocalRotation, Quaternion.Identity);
        // Equilibrium where 4.905·sin(θ) = 2: about 24°.
        Assert.InRange(angleFromDown, 18f, 30f);
    }
}
