/*
 * Checks joints by what they do to moving bodies: locked and limited motion under load, breaking,
 * removal, collision between joined bodies, and rebuilding after a settings change, along with the
 * spring joint and the constant force. Most tests hang one box from the world with Hanging, adjust
 * the joint before the first step, push the body, step the scene and compare its pose with the
 * rest pose. Steps last 0.02 s, so step counts translate directly into fall times and swing times.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Has to sit on the joint's own GameObject to receive the break message; the list keeps both
    /// how often it came and with what value.
    /// </summary>
    sealed class BreakLog : Behaviour
    {
        public readonly List<float> Forces = new();
        protected override void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    /// <summary>A body of the given mass whose top is joined to the world 1 m above its centre.</summary>
    static (Rigidbody body, ConfigurableJoint joint) Hanging(PhysicsScene scene, float mass = 1f, string name = "Weight")
    {
        var rb = scene.Box(new Vector3(0f, 4f, 0f), new Vector3(0.2f, 2f, 0.2f), mass, name);
        var joint = rb.GameObject.AddComponent<ConfigurableJoint>();
        // The box is 2 m tall and centred at y = 4, so this local point is its top, at (0, 5, 0)
        // in the world. With no connected body set, the joint holds that point to the world.
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        return (rb, joint);
    }

    [Fact]
    public void LockedLinearMotion_KeepsAnchorInPlace_UnderLoad()
    {
        using var scene = new PhysicsScene();
        var (rb, _) = Hanging(scene, mass: 5f);
        for (int i = 0; i < 100; i++)
        {
            // The push is renewed every step at the current bottom end, where its leverage about
            // the anchor is greatest. At about 63 N it exceeds the 49 N weight, so the anchor is
            // loaded sideways as well as down.
            rb.AddForceAtPosition(new Vector3(60f, 0f, 20f), rb.Transform.TransformPoint(new Vector3(0f, -1f, 0f)));
            scene.Steps(1);
        }
        var anchor = rb.Transform.TransformPoint(new Vector3(0f, 1f, 0f));
        Assert.True(Vector3.Distance(anchor, new Vector3(0f, 5f, 0f)) < 0.02f, $"anchor drifted to {anchor}");
        Assert.True(rb.Transform.Position.X > 0.3f, "the body swings about the anchor");
    }

    [Fact]
    public void AngularLimit_HoldsTheHingeInsideItsRange()
    {
        using var scene = new PhysicsScene();
        var (rb, joint) = Hanging(scene);
        joint.Axis = Vector3.UnitZ;
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.LowAngularXLimit = new SoftJointLimit(-30f);
        joint.HighAngularXLimit = new SoftJointLimit(30f);
        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Gravity resists with only about 4.9 N·m at 30°, so 40 N·m would carry the body far
            // past the limit if the joint did not stop it. The sign flips halfway to drive it
            // toward the other limit as well.
            rb.AddTorque(new Vector3(0f, 0f, i < 75 ? 40f : -40f));
            scene.Steps(1);
            widest = MathF.Max(widest, Rotation.Angle(rb.Transform.Rotation, Quaternion.Identity));
            var up = rb.Transform.Up;
            Assert.True(MathF.Abs(up.Z) < 0.02f, "locked swing keeps the body in its plane");
        }
        // The angle is unsigned, so the upper bound covers both directions; the lower bound proves
        // that the body really reached a limit.
        Assert.InRange(widest, 25f, 35f);
    }

    [Fact]
    public void LockedAngularMotion_KeepsRelativeRotation()
    {
        using var scene = new PhysicsScene();
        var (rb, joint) = Hanging(scene);
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        for (int i = 0; i < 60; i++)
        {
            rb.AddTorque(new Vector3(20f, 30f, -25f));
            scene.Steps(1);
        }
        // The torque is about 44 N·m and acts on all three axes at once, so a single axis left
        // unlocked would turn far beyond 1.5°.
        Assert.True(Rotation.Angle(rb.Transform.Rotation, Quaternion.Identity) < 1.5f);
    }

    [Fact]
    public void BreakForce_BreaksOnce_SendsOnJointBreak_AndRemovesTheJoint()
    {
        using var scene = new PhysicsScene();
        var (rb, joint) = Hanging(scene, mass: 10f);
        joint.BreakForce = 60f; // the weight pulls with about 98 N
        var log = rb.GameObject.AddComponent<BreakLog>();
        scene.Steps(3);
        // The message carries the joint's break threshold, 60, and not the 98 N load that broke
        // it.
        Assert.Equal([60f], log.Forces);
        // The variable still holds its reference after the break, so this relies on a destroyed
        // object comparing equal to null.
        Assert.True(joint == null, "the joint is destroyed");
        Assert.Null(rb.GetComponent<ConfigurableJoint>());
        scene.Steps(20);
        Assert.Single(log.Forces);
        // Free fall over 20 steps (0.4 s) drops the body about 0.78 m, to roughly 3.2.
        Assert.True(rb.Transform.Position.Y < 3.5f, "the freed body falls");
    }

    [Fact]
    public void JointBelowItsBreakForce_Holds()
    {
        using var scene = new PhysicsScene();
        var (rb, joint) = Hanging(scene, mass: 10f);
        joint.BreakForce = 150f;
        joint.BreakTorque = 150f;
        var log = rb.GameObject.AddComponent<BreakLog>();
        scene.Steps(50);
        Assert.Empty(log.Forces);
        // The joint carries the resting weight, 10 kg · 9.81 = 98.1 N, with 10 N allowed either
        // way.
        Assert.InRange(joint.CurrentForce.Length(), 88f, 108f);
        Assert.InRange(rb.Transform.Position.Y, 3.95f, 4.05f);
    }

    [Fact]
    public void OverloadedChain_BreaksOneJointPerStep()
    {
        using var scene = new PhysicsScene();
        var (top, topJoint) = Hanging(scene, mass: 1f, name: "Top");
        // The bottom box's top meets the upper box's underside at y = 3. At rest the link carries
        // about 196 N and the top joint about 206 N, both far above 50 N, so a check that broke
        // every overloaded joint at once would log two breaks.
        var bottom = scene.Box(new Vector3(0f, 2f, 0f), new Vector3(0.2f, 2f, 0.2f), 20f, "Bottom");
        var link = bottom.GameObject.AddComponent<ConfigurableJoint>();
        link.ConnectedBody = top;
        link.Anchor = new Vector3(0f, 1f, 0f);
        link.XMotion = link.YMotion = link.ZMotion = ConfigurableJointMotion.Locked;
        topJoint.BreakForce = 50f;
        link.BreakForce = 50f;
        var topLog = top.GameObject.AddComponent<BreakLog>();
        var bottomLog = bottom.GameObject.AddComponent<BreakLog>();
        scene.Steps(5);
        // Both are over their limit; once one gives, the other carries nothing while the pair falls.
        Assert.Equal(1, topLog.Forces.Count + bottomLog.Forces.Count);
    }

    [Fact]
    public void DestroyingAJoint_FreesTheBody()
    {
        using var scene = new PhysicsScene();
        var (rb, joint) = Hanging(scene);
        scene.Steps(10);
        // Shows that the joint was carrying the body before it is destroyed, so the later fall can
        // only come from the removal.
        Assert.InRange(rb.Transform.Position.Y, 3.95f, 4.05f);
        Object.Destroy(joint);
        scene.Steps(20);
        Assert.True(rb.Transform.Position.Y < 3.5f);
    }

    [Fact]
    public void ConnectedBodies_DoNotCollide_UnlessEnabled()
    {
        using var scene = new PhysicsScene();
        var a = scene.Box(new Vector3(0f, 5f, 0f), mass: 1f, name: "A");
        a.IsKinematic = true;
        var b = scene.Box(new Vector3(0f, 4.5f, 0f), mass: 1f, name: "B"); // overlapping by half
        var joint = b.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = a;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        scene.Steps(30);
        // The kinematic body cannot give way, so a contact between the two would push this one out
        // of the overlap and away from 4.5.
        Assert.InRange(b.Transform.Position.Y, 4.45f, 4.55f);
    }

    [Fact]
    public void SpringJoint_PullsBackTowardItsRestLength()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var anchor = scene.Ball(Vector3.Zero, name: "Anchor");
        anchor.IsKinematic = true;
        var ball = scene.Ball(new Vector3(2f, 0f, 0f));
        var spring = ball.GameObject.AddComponent<SpringJoint>();
        spring.ConnectedBody = anchor;
        spring.Spring = 50f;
        spring.Damper = 5f;
        // Lets the joint take its rest length from the 2 m placement before the velocity stretches
        // it.
        scene.Steps(2);
        ball.Velocity = new Vector3(4f, 0f, 0f);
        scene.Steps(300);
        Assert.InRange(ball.Transform.Position.X, 1.9f, 2.1f);
    }

    [Fact]
    public void ConstantForce_IsAppliedEveryStep()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Ball(Vector3.Zero, mass: 2f);
        // Leaves the constant force as the only one acting, so the velocity follows from F / m
        // alone.
        rb.UseGravity = false;
        rb.GameObject.AddComponent<ConstantForce>().Force = new Vector3(0f, 4f, 0f);
        scene.Steps(50);
        Assert.Equal(2f, rb.Velocity.Y, 2); // a = 2 m/s² for 1 s
    }

    [Fact]
    public void ChangedSettings_RebuildAroundTheFirstRestPose()
    {
        using var scene = new PhysicsScene();
        var (rb, joint) = Hanging(scene);
        // The first step builds the joint in the upright pose, which becomes its reference; the
        // swing must start only after it.
        scene.Steps(1);
        rb.Velocity = new Vector3(3f, 0f, 0f);
        scene.Steps(15);
        Assert.True(Rotation.Angle(rb.Transform.Rotation, Quaternion.Identity) > 20f, "swung away from rest");
        // Locking while tilted forces a rebuild. If that took the current pose as its reference,
        // the body would stay more than 20° off; the checks below expect it to be pulled upright
        // with its anchor still in place.
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        scene.Steps(100);
        Assert.True(Rotation.Angle(rb.Transform.Rotation, Quaternion.Identity) < 2f, $"locked at {Rotation.Angle(rb.Transform.Rotation, Quaternion.Identity)}°, not at rest");
        var anchor = rb.Transform.TransformPoint(new Vector3(0f, 1f, 0f));
        Assert.True(Vector3.Distance(anchor, new Vector3(0f, 5f, 0f)) < 0.02f);
    }
}
