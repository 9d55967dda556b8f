using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The implicit pull toward a point: its spring and damper, its force cap, and its stability where an explicit force explodes.</summary>
public class TargetJointTests
{
    [Fact]
    public void TheSpring_HoldsAWeightAtItsStaticStretch_AndReportsItsForce()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0f, 2f, 0f), mass: 10f);
        var pull = ball.GameObject.AddComponent<TargetJoint>();
        pull.Target = new Vector3(0f, 2f, 0f);
        pull.Spring = 1000f;
        pull.Damper = 200f;
        scene.Steps(300);
        // 98.1 N of weight on 1000 N/m: 9.8 cm below the target.
        Assert.Equal(2f - 10f * 9.81f / 1000f, ball.Transform.Position.Y, 3);
        Assert.Equal(98.1f, pull.AppliedForce.Y, 0);
        Assert.Equal(98.1f, pull.CurrentForce.Length(), 0);
    }

    [Fact]
    public void AnUndampedSpring_SwingsAtItsNaturalFrequency()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var ball = scene.Ball(new Vector3(1f, 0f, 0f));
        var pull = ball.GameObject.AddComponent<TargetJoint>();
        pull.Target = Vector3.Zero;
        pull.Spring = 100f;
        pull.Damper = 0f;
        // ω = √(k/m) = 10 rad/s: the first pass through the target after a quarter period, 0.157 s.
        int steps = 0;
        while (ball.Transform.Position.X > 0f && steps < 100) { scene.Steps(1); steps++; }
        Assert.InRange(steps * PhysicsScene.Dt, 0.14f, 0.18f);
    }

    [Fact]
    public void TheForceCap_LimitsTheAcceleration_AndAMovedTargetIsFollowed()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var ball = scene.Ball(Vector3.Zero, mass: 2f);
        var pull = ball.GameObject.AddComponent<TargetJoint>();
        pull.Spring = 1e5f;
        pull.Damper = 1e3f;
        pull.MaximumForce = 10f;
        pull.Target = new Vector3(100f, 0f, 0f);
        scene.Steps(50);
        // 10 N on 2 kg for 1 s.
        Assert.Equal(5f, ball.Velocity.X, 1);
        pull.MaximumForce = float.PositiveInfinity;
        pull.Target = new Vector3(0f, 3f, 0f);
        scene.Steps(100);
        Assert.True(Vector3.Distance(new Vector3(0f, 3f, 0f), ball.Transform.Position) < 0.01f, $"the ball stopped at {ball.Transform.Position}");
    }

    [Fact]
    public void AStiffHeavilyDampedPull_OnALightBodyHangingAHeavyOne_StaysStill()
    {
        // 100 kg on a 1 kg handle: an explicit force with this damping (c·dt = 40 kg·m/s per m/s, far above the handle's mass) explodes.
        using var scene = new PhysicsScene();
        var handle = scene.Ball(new Vector3(0f, 3f, 0f), radius: 0.1f, mass: 1f, name: "Handle");
        var load = scene.Box(new Vector3(0f, 2f, 0f), mass: 100f, name: "Load");
        var link = load.GameObject.AddComponent<ConfigurableJoint>();
        link.ConnectedBody = handle;
        link.Anchor = new Vector3(0f, 1f, 0f);
        (link.XMotion, link.YMotion, link.ZMotion) = (ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
        var pull = handle.GameObject.AddComponent<TargetJoint>();
        pull.Target = new Vector3(0f, 3f, 0f);
        pull.Spring = 101f * 1225f;
        pull.Damper = 101f * 70f;
        float fastest = 0f;
        for (int i = 0; i < 200; i++)
        {
            scene.Steps(1);
            fastest = MathF.Max(fastest, MathF.Max(handle.Velocity.Length(), load.Velocity.Length()));
        }
        Assert.True(fastest < 0.5f, $"the pull shook the bodies to {fastest:0.00} m/s");
        Assert.Equal(3f - 101f * 9.81f / pull.Spring, handle.Transform.Position.Y, 2);
    }
}
