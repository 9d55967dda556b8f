/*
 * Checks how Rigidbody behaves through its public surface: falling and resting, forces,
 * constraints, sleep, kinematic motion, parenting and lifetime. The usual path is to build bodies
 * with PhysicsScene, change them through the component or its transform, run fixed steps of 0.02,
 * then read the transform, velocity or log. Changes made between steps generally show their effect
 * after the next one, which is why assertions follow a Steps call. Bad input and solver overflow
 * must leave finite state and a log message, not stop the simulation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void FallingBox_LandsOnGround_AndComesToRest()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0f, 3f, 0f));
        scene.Steps(150);
        // A unit box on ground at height 0 rests with its centre at 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(Rotation.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void TransformOfBody_FollowsTheBody_AndCodeMovesTeleport()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0f, 10f, 0f));
        scene.Steps(10);
        Assert.True(ball.Transform.Position.Y < 10f);
        ball.Transform.Position = new Vector3(5f, 20f, 0f);
        scene.Steps(1);
        Assert.InRange(ball.Transform.Position.X, 4.99f, 5.01f);
        // The lower bound of 19 shows that the fall continued from the new height, not from the
        // old one near 10.
        Assert.InRange(ball.Transform.Position.Y, 19f, 20f);
    }

    /// <summary>
    /// Expected speeds for a push of 2 on mass 2 over 0.02: 2 · 0.02 / 2 = 0.02, 2 / 2 = 1, 2 ·
    /// 0.02 = 0.04, and 2 directly.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]          // F·dt / m
    [InlineData(ForceMode.Impulse, 1f)]           // J / m
    [InlineData(ForceMode.Acceleration, 0.04f)]   // a·dt
    [InlineData(ForceMode.VelocityChange, 2f)]    // Δv
    public void AddForce_ChangesVelocity_ByItsMode(ForceMode mode, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var rb = scene.Ball(Vector3.Zero, mass: 2f);
        // Without gravity the second step adds nothing, so any change in speed would come from a
        // force that was kept.
        rb.UseGravity = false;
        rb.AddForce(new Vector3(2f, 0f, 0f), mode);
        scene.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        scene.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3); // forces are cleared after the step they act in
    }

    [Fact]
    public void FreezePositionZ_KeepsBodyOnPlane_WhilePulledSideways()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 2f, 0f));
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        for (int i = 0; i < 50; i++)
        {
            // Added again before each step because a force acts for one step only. The strongest
            // pull is along Z, the frozen axis, while the weaker X pull must still move the box.
            rb.AddForce(new Vector3(3f, 5f, 40f));
            scene.Steps(1);
        }
        Assert.Equal(0f, rb.Transform.Position.Z, 4);
        Assert.True(rb.Transform.Position.X > 0.5f);
        Assert.True(Rotation.Angle(rb.Transform.Rotation, Quaternion.Identity) < 0.5f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteForce_IsIgnored_AndReportedOnce(float bad)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Ball(new Vector3(0f, 1f, 0f));
        rb.AddForce(new Vector3(bad, 0f, 0f));
        // A second bad force, on another axis, must not produce a second message.
        rb.AddForce(new Vector3(0f, bad, 0f));
        scene.Steps(20);
        Assert.True(PhysicsWorld.IsFinite(rb.Transform.Position));
        Assert.Single(scene.Host.Log.Recent, e => e.Message.Contains("non-finite"));
    }

    [Fact]
    public void NonFiniteTransformPose_IsPutBack_AndReportedOnce()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Ball(new Vector3(1f, 5f, 0f));
        rb.UseGravity = false;
        // These steps give the body a good pose that can be restored later.
        scene.Steps(2);
        for (int i = 0; i < 3; i++)
        {
            // Written anew before each step, because the step puts the finite position back.
            rb.Transform.Position = new Vector3(float.NaN, 0f, 0f);
            scene.Steps(1);
        }
        // Exact equality is possible because the body floats at rest, so the restored pose is the
        // starting one.
        Assert.Equal(new Vector3(1f, 5f, 0f), rb.Transform.Position);
        Assert.Single(scene.Host.Log.Recent, e => e.Message.Contains("non-finite"));
    }

    [Fact]
    public void ExplodingBody_IsResetToRest_AndTheStepGoesOn()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Ball(new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        scene.Steps(2);
        // Finite but absurd: the solver overflows to infinity within a step.
        rb.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        // The overflow belongs to the first of these steps; the other two show that the world can
        // still be stepped.
        scene.Steps(3);
        Assert.True(PhysicsWorld.IsFinite(rb.Transform.Position));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Contains(scene.Host.Log.Recent, e => e.Message.Contains("reset to rest"));
    }

    [Fact]
    public void DeactivatingObject_RemovesItsBody_AndReactivatingRestoresIt()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Ball(new Vector3(0f, 5f, 0f));
        scene.Steps(1);
        Assert.Equal(1, scene.World.BodyCount);
        rb.GameObject.SetActive(false);
        // Checked before any step: deactivating takes the body out at once.
        Assert.Equal(0, scene.World.BodyCount);
        var y = rb.Transform.Position.Y;
        scene.Steps(5);
        // Exact equality, since an object without a body must not be written by the steps.
        Assert.Equal(y, rb.Transform.Position.Y);
        rb.GameObject.SetActive(true);
        scene.Steps(5);
        Assert.True(rb.Transform.Position.Y < y);
        Object.Destroy(rb.GameObject);
        // Destroy is followed by a step before the count is read, so removal need not be immediate
        // here, unlike with SetActive.
        scene.Steps(1);
        Assert.Equal(0, scene.World.BodyCount);
    }

    [Fact]
    public void InstantiatedBody_KeepsItsCentreOfMassFromTheColliders()
    {
        using var scene = new PhysicsScene();
        var original = GameObject.CreateDetached("Bone");
        var capsule = original.AddComponent<CapsuleCollider>();
        // The offset collider is the only source for the centre of mass; the test sets none on the
        // Rigidbody, and the copy must arrive at the same value.
        capsule.Center = new Vector3(0f, -0.5f, 0f);
        original.AddComponent<Rigidbody>();
        var copy = Object.Instantiate(original);
        copy.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Steps(1);
        var rb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(-0.5f, rb.CenterOfMass.Y, 4);
        // 5 - 0.5 = 4.5; the two-decimal tolerance absorbs the fall during the single step.
        Assert.Equal(4.5f, rb.WorldCenterOfMass.Y, 2);
    }

    [Fact]
    public void KinematicMovePosition_CarriesWhatRestsOnIt()
    {
        using var scene = new PhysicsScene();
        var platform = scene.Box(new Vector3(0f, 0f, 0f), new Vector3(4f, 0.2f, 4f), name: "Platform");
        platform.IsKinematic = true;
        // The platform's top is at 0.1 and the rider's half height is 0.25, so at 0.35 it starts
        // in contact.
        var rider = scene.Box(new Vector3(0f, 0.35f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "Rider");
        scene.Steps(20);
        for (int i = 1; i <= 50; i++)
        {
            // Targets rise by 0.02 per step of 0.02, a steady speed of 1, ending at height 1.
            platform.MovePosition(new Vector3(0f, i * 0.02f, 0f));
            scene.Steps(1);
        }
        Assert.Equal(1f, platform.Transform.Position.Y, 3);
        // The rider should keep its offset of 0.35 above the platform, so about 1.35; left behind,
        // it would be near its starting height.
        Assert.InRange(rider.Transform.Position.Y, 1.3f, 1.4f);
    }

    [Fact]
    public void SleepAndWakeUp()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 0.5f, 0f));
        scene.Steps(10);
        // The box starts in contact and still, but ten steps are too few for it to fall asleep by
        // itself, so the later sleep comes from the Sleep call.
        Assert.False(rb.IsSleeping());
        rb.Sleep();
        scene.Steps(2); // the solver puts a body to sleep within two steps
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(0f, 50f, 0f), ForceMode.Impulse);
        scene.Steps(1);
        Assert.False(rb.IsSleeping());
        // An impulse of 50 on mass 1 gives a speed of 50, or about 1 unit in one step, well past
        // 0.6 from a start at 0.5.
        Assert.True(rb.Transform.Position.Y > 0.6f);
    }

    [Fact]
    public void ReparentedBodies_StillFollowTheirOwnSimulation()
    {
        using var scene = new PhysicsScene();
        var child = scene.Box(new Vector3(3f, 3f, 0f), name: "Child");
        child.UseGravity = false;
        var parent = scene.Box(new Vector3(0f, 4f, 0f), name: "Parent");
        scene.Steps(1);
        // The parent falls; its writes must not drag the floating child along.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        scene.Steps(30);
        Assert.True(parent.Transform.Position.Y < 2.5f);
        // The parent has dropped by about 1.5 or more, so a child that followed it would be far
        // below 3.
        Assert.Equal(3f, child.Transform.Position.Y, 2);
    }

    [Fact]
    public void ForceAtAPoint_AlsoTurnsTheBody_AboutItsCentreOfMass()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(Vector3.Zero, new Vector3(2f, 0.2f, 0.2f), mass: 2f);
        rb.UseGravity = false;
        // Damping would lower the spin and spoil the comparison with the formula.
        rb.AngularDrag = 0f;
        // The point is the middle of the box's end face, one unit from the centre of mass.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        scene.Steps(1);
        // Linear speed ignores where the force is applied: 10 / 2 = 5.
        Assert.Equal(5f, rb.Velocity.Z, 3);
        // τ = r × F = (0, -10, 0); I about y = m (x² + z²) / 12 = 2 · 4.04 / 12.
        Assert.Equal(-10f / (2f * 4.04f / 12f), rb.AngularVelocity.Y, 1);
    }

    [Fact]
    public void AfterTheHostCloses_BodiesKeepTheirState_AndNothingTouchesTheSolver()
    {
        // No using here, because the scene is disposed halfway through and the rest of the test
        // runs after that.
        var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Ball(new Vector3(0f, 3f, 0f));
        rb.GameObject.AddComponent<ConfigurableJoint>().BreakForce = 1e6f;
        scene.Steps(10);
        // Saved while the ball is falling, so the later comparison is with a real motion and not
        // with a default of zero.
        var velocity = rb.Velocity;
        scene.Dispose();

        Assert.Equal(velocity, rb.Velocity);
        Assert.False(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.GetComponent<ConfigurableJoint>()!.CurrentForce);
        // The ray points down at the ball and the ground, yet a closed world must answer with no
        // hit.
        Assert.False(scene.World.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out _));
        // From here on nothing is asserted: destroying, creating and stepping pass if they do not
        // throw.
        Object.DestroyImmediate(rb.GameObject);
        new GameObject("Late").AddComponent<Rigidbody>();
        scene.World.FixedStep(0.02f);
    }
}
