using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The joint's limit on the load carried into the next step.</summary>
public class JointWarmStartTests
{
    /// <summary>A chain of <paramref name="links"/> boxes hanging from the world, each joined to the one above by its top.</summary>
    static List<(Rigidbody body, ConfigurableJoint joint)> Chain(PhysicsScene scene, int links, Action<ConfigurableJoint>? configure = null)
    {
        var chain = new List<(Rigidbody, ConfigurableJoint)>();
        Rigidbody? above = null;
        for (int i = 0; i < links; i++)
        {
            var rb = scene.Box(new Vector3(0f, 10f - 0.5f - i, 0f), new Vector3(0.2f, 1f, 0.2f), 5f, $"Link{i}");
            var joint = rb.GameObject.AddComponent<ConfigurableJoint>();
            joint.Anchor = new Vector3(0f, 0.5f, 0f);
            joint.ConnectedBody = above;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            configure?.Invoke(joint);
            chain.Add((rb, joint));
            above = rb;
        }
        return chain;
    }

    /// <summary>Swings the chain with a push at its bottom and returns every link's position after each step.</summary>
    static List<Vector3> Swing(Action<ConfigurableJoint>? configure)
    {
        using var scene = new PhysicsScene();
        var chain = Chain(scene, 4, configure);
        var path = new List<Vector3>();
        for (int i = 0; i < 100; i++)
        {
            if (i < 20) chain[^1].body.AddForce(new Vector3(300f, 0f, 80f));
            scene.Steps(1);
            path.AddRange(chain.Select(c => c.body.Transform.Position));
        }
        return path;
    }

    [Fact]
    public void Default_IsOff_AndALimitThatNeverBinds_StepsExactlyAsWithout()
    {
        var joint = new Engine.Core.GameObject("Probe").AddComponent<ConfigurableJoint>();
        Assert.Equal(float.PositiveInfinity, joint.MaxWarmStartForce);

        // The swing loads the joints with a few hundred newtons and opens them well under a millimetre a step.
        var plain = Swing(null);
        var unbound = Swing(j => j.MaxWarmStartForce = 1e6f);
        Assert.Equal(plain, unbound);
    }

    [Fact]
    public void WarmStartLimit_LetsAChainStoppedHardSpringBackLess()
    {
        float SpringBack(float limit)
        {
            using var scene = new PhysicsScene();
            var chain = Chain(scene, 4, j => j.MaxWarmStartForce = limit);
            scene.Steps(20);
            // Yanked down with 30 kN for three steps, as a landing stops a body; then let be.
            for (int i = 0; i < 3; i++)
            {
                chain[^1].body.AddForce(new Vector3(0f, -30000f, 0f));
                scene.Steps(1);
            }
            float up = 0f;
            for (int i = 0; i < 10; i++)
            {
                scene.Steps(1);
                up = MathF.Max(up, chain[^1].body.Velocity.Y);
            }
            var top = chain[0].body.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
            Assert.True(Vector3.Distance(top, new Vector3(0f, 10f, 0f)) < 0.01f, $"the chain's top anchor drifted to {top}");
            return up;
        }
        float full = SpringBack(float.PositiveInfinity);
        float limited = SpringBack(2000f);
        Assert.True(full > 0.2f, $"carried in full, the yank's load throws the chain back up ({full:0.00} m/s)");
        Assert.True(limited < 0.7f * full, $"limited to 2 kN the chain springs back at {limited:0.00} m/s, carried in full at {full:0.00} m/s");
    }
}
