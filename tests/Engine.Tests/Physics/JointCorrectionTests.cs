using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The joint's cap on how fast an anchor error closes and its limit on the load carried into the next step.</summary>
public class JointCorrectionTests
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
    public void Defaults_AreOff_AndSettingsThatNeverBind_StepExactlyAsWithout()
    {
        var joint = new Engine.Core.GameObject("Probe").AddComponent<ConfigurableJoint>();
        Assert.Equal(float.PositiveInfinity, joint.MaxCorrectionSpeed);
        Assert.Equal(float.PositiveInfinity, joint.MaxWarmStartForce);

        // The swing loads the joints with a few hundred newtons and opens them well under a millimetre a step.
        var plain = Swing(null);
        var unbound = Swing(j => { j.MaxCorrectionSpeed = 50f; j.MaxWarmStartForce = 1e6f; });
        Assert.Equal(plain, unbound);
    }

    /// <summary>An anchor pulled apart by <paramref name="gap"/> with nothing else acting: the speed it closes at in the next step.</summary>
    [Theory]
    [InlineData(0.02f, float.PositiveInfinity, 0.12f, 0.2f)] // the solver's own rate: a fifth of the error per step
    [InlineData(0.02f, 0.05f, 0.03f, 0.05f)]
    [InlineData(0.1f, 0.2f, 0.12f, 0.2f)]
    [InlineData(0.005f, 0.1f, 0.03f, 0.05f)] // the cap is above the solver's rate: it does not bind
    public void CorrectionSpeed_StaysUnderTheCap(float gap, float cap, float atLeast, float atMost)
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(new Vector3(0f, 4f, 0f), new Vector3(0.2f, 2f, 0.2f), 5f);
        rb.UseGravity = false;
        var joint = rb.GameObject.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.MaxCorrectionSpeed = cap;
        scene.Steps(1);
        rb.Transform.Position = new Vector3(0f, 4f - gap, 0f);
        float fastest = 0f;
        for (int i = 0; i < 5; i++)
        {
            scene.Steps(1);
            fastest = MathF.Max(fastest, rb.Velocity.Length());
        }
        Assert.InRange(fastest, atLeast, atMost);
        Assert.True(rb.Velocity.Y > 0f, "the anchor still closes");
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
