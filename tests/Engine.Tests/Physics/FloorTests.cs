/*
 * Throws a thin capsule at the ground, slides it along and reads its bounds to check that
 * predicted contacts neither let it sink nor leave traces in what callers see. A last test sets
 * spin and speed directly and checks the limits after one step. Limb builds the body the floor
 * tests share, and Bottom turns its position into the height of its underside.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The floor holds: fast light bodies stop at its surface, and touching it reads as one steady contact.</summary>
public class FloorTests
{
    /// <summary>
    /// Counts only contacts with the object named Ground, so the scene's ground has to keep that
    /// name.
    /// </summary>
    sealed class GroundFlag : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
    {
        public int Enters, Exits;
        public void OnCollisionEnter(Collision c) { if (c.GameObject.Name == "Ground") Enters++; }
        public void OnCollisionExit(Collision c) { if (c.GameObject.Name == "Ground") Exits++; }
    }

    static Rigidbody Limb(PhysicsScene scene, Vector3 position)
    {
        // A forearm: a thin capsule of 2 kg, the kind of part a grab throws hardest.
        var go = new GameObject("Limb");
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f;
        capsule.Height = 0.4f;
        capsule.Direction = 0;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        return rb;
    }

    /// <summary>
    /// Subtracts the capsule's radius, which is right only while the capsule lies flat, as it is
    /// built.
    /// </summary>
    static float Bottom(Rigidbody limb) => limb.Position.Y - 0.05f;

    /// <summary>
    /// At 80 m/s the limb covers 1.6 m in a step of 0.02 s but starts only 0.3 m up, so without a
    /// contact predicted ahead it would be past the surface within a single step.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]   // landings from 2, 4 and 6 m
    [InlineData(4f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(0.3f, 30f)] // flung into the floor
    [InlineData(0.3f, 80f)]
    public void PredictedContacts_StopAFastLightBody_AtTheSurface(float height, float downSpeed)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var limb = Limb(scene, new Vector3(0f, height, 0f));
        limb.Velocity = new Vector3(0f, -downSpeed, 0f);
        float deepest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            // The depth is taken after every step, since a limb that sank in and was pushed out
            // again would look fine at the end.
            deepest = MathF.Min(deepest, Bottom(limb));
        }
        Assert.True(deepest > -0.03f, $"the limb went {-deepest * 100f:0.0} cm into the floor");
        Assert.InRange(Bottom(limb), -0.03f, 0.01f);
    }

    [Fact]
    public void AFastBodysBounds_AreItsShapeNotItsSweep()
    {
        using var scene = new PhysicsScene();
        var limb = Limb(scene, new Vector3(0f, 20f, 0f));
        limb.UseGravity = false;
        // At this speed a step covers 0.8 m; bounds stretched along the motion would miss the
        // 0.001 tolerance by far.
        limb.Velocity = new Vector3(0f, -40f, 0f);
        scene.Steps(2);
        var bounds = limb.GetComponent<Collider>()!.Bounds;
        Assert.Equal(limb.Position.Y - 0.05f, bounds.Min.Y, 0.001f);
        Assert.Equal(limb.Position.Y + 0.05f, bounds.Max.Y, 0.001f);
    }

    [Fact]
    public void ABodySlidingAlongTheFloor_KeepsOneContact()
    {
        using var scene = new PhysicsScene();
        // Without friction the limb keeps its speed and covers about 3 m in 50 steps, so the 2 m
        // asserted later tells a snag from a slide.
        scene.Ground(material: new PhysicMaterial { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum });
        var limb = Limb(scene, new Vector3(0f, 0.05f, 0f));
        var flag = limb.GameObject.AddComponent<GroundFlag>();
        scene.Steps(10);
        // Sliding at 3 m/s: each solver point drifts past its threshold within a step and is found again.
        limb.Velocity = new Vector3(3f, 0f, 0f);
        scene.Steps(50);
        Assert.True(limb.Position.X > 2f, $"the limb stopped at x = {limb.Position.X:0.00}");
        // The single enter comes from the limb settling; contact points found again during the
        // slide must add neither an exit nor another enter.
        Assert.Equal((1, 0), (flag.Enters, flag.Exits));
    }

    /// <summary>
    /// NaN leaves a limit at the body's default. In the third row, 60 m/s against a limit of 30
    /// comes out as 30 after one step.
    /// </summary>
    [Theory]
    [InlineData(200f, float.NaN, 0f, float.NaN, 50f, 0f)] // the default spin limit, speed unlimited
    [InlineData(200f, 20f, 0f, float.NaN, 20f, 0f)]
    [InlineData(0f, float.NaN, 60f, 30f, 0f, 30f)]
    [InlineData(10f, float.NaN, 5f, 30f, 10f, 5f)]         // under both limits: untouched
    public void SpeedAndSpin_AreHeldToTheBodysLimits(float spin, float maxSpin, float speed, float maxSpeed, float expectedSpin, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        if (!float.IsNaN(maxSpin)) ball.MaxAngularVelocity = maxSpin;
        if (!float.IsNaN(maxSpeed)) ball.MaxLinearVelocity = maxSpeed;
        scene.Steps(1);
        ball.AngularVelocity = new Vector3(0f, 0f, spin);
        ball.Velocity = new Vector3(speed, 0f, 0f);
        scene.Steps(1);
        Assert.Equal(expectedSpin, ball.AngularVelocity.Length(), 0.01f);
        Assert.Equal(expectedSpeed, ball.Velocity.Length(), 0.01f);
    }
}
