/*
 * Checks MaxWarmStartForce, which caps the accumulated impulse a joint starts its next solve with.
 * Chain hangs boxes from the world and lets the caller configure the joints before they are first
 * stepped; Swing records such a chain's motion for exact comparison. Two tests watch the whole
 * chain, one for a limit that never binds and one for a limit that damps the rebound of a hard
 * stop. The last one plants known impulses in the constraints and calls BeforeSolve directly to
 * see which of them are cut, and to what size.
 */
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
            // Link i is centred at 9.5 - i and is 1 m tall, so its top anchor sits at 10 - i,
            // exactly on the underside of the link above.
            var rb = scene.Box(new Vector3(0f, 10f - 0.5f - i, 0f), new Vector3(0.2f, 1f, 0.2f), 5f, $"Link{i}");
            var joint = rb.GameObject.AddComponent<ConfigurableJoint>();
            joint.Anchor = new Vector3(0f, 0.5f, 0f);
            // Null for the first link, which ties it to the world.
            joint.ConnectedBody = above;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            // Runs after the locks are set, so a caller can replace them as well as add to them.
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
            // AddRange reads the positions at once, so they belong to this step. The list is flat:
            // four entries a step, 400 in all.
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
        // Compares without a tolerance, since a limit that does not bind must leave the impulses
        // untouched to the last bit.
        Assert.Equal(plain, unbound);
    }

    [Fact]
    public void WarmStartLimit_LetsAChainStoppedHardSpringBackLess()
    {
        // Returns the highest upward speed of the bottom link in the 10 steps after the yank, or 0
        // if it never moves up.
        float SpringBack(float limit)
        {
            using var scene = new PhysicsScene();
            var chain = Chain(scene, 4, j => j.MaxWarmStartForce = limit);
            // Lets the joints take up the chain's weight first, about 196 N at the top for 20 kg.
            // That is well below the 2 kN limit, so only the yank's load is cut.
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
            // The limit trims what is carried over, not what the joint may apply within a step, so
            // the top anchor must hold in both runs.
            var top = chain[0].body.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
            Assert.True(Vector3.Distance(top, new Vector3(0f, 10f, 0f)) < 0.01f, $"the chain's top anchor drifted to {top}");
            return up;
        }
        float full = SpringBack(float.PositiveInfinity);
        float limited = SpringBack(2000f);
        // Makes sure there is a real rebound to reduce; otherwise the ratio below would compare
        // noise.
        Assert.True(full > 0.2f, $"carried in full, the yank's load throws the chain back up ({full:0.00} m/s)");
        Assert.True(limited < 0.7f * full, $"limited to 2 kN the chain springs back at {limited:0.00} m/s, carried in full at {full:0.00} m/s");
    }

    /// <summary>
    /// The last number is how many anchor constraints the axes produce: three locked axes share
    /// one, two locked axes take one each, a lone limited axis takes one, and free axes take none.
    /// </summary>
    [Theory]
    [InlineData(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, 1)]
    [InlineData(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free, ConfigurableJointMotion.Locked, 2)]
    [InlineData(ConfigurableJointMotion.Free, ConfigurableJointMotion.Free, ConfigurableJointMotion.Limited, 1)]
    [InlineData(ConfigurableJointMotion.Free, ConfigurableJointMotion.Free, ConfigurableJointMotion.Free, 0)]
    public void WarmStartLimit_ActsOnEveryAnchorConstraint_AndOnNothingElse(
        ConfigurableJointMotion x, ConfigurableJointMotion y, ConfigurableJointMotion z, int anchors)
    {
        using var scene = new PhysicsScene();
        var joint = Chain(scene, 1, j =>
        {
            j.XMotion = x;
            j.YMotion = y;
            j.ZMotion = z;
            j.LinearLimit = new SoftJointLimit { Limit = 0.1f };
            // Angular limits and a drive are added so that the joint also has constraints the
            // limit must leave alone.
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
            j.AngularYLimit = j.AngularZLimit = new SoftJointLimit { Limit = 30f };
            j.RotationDriveMode = RotationDriveMode.Slerp;
            j.SlerpDrive = new JointDrive(100f, 5f, 50f);
            j.MaxWarmStartForce = 500f;
        })[0].joint;
        // The constraints are built during a step, so there is nothing to fill in before this one.
        scene.Steps(1);
        // Its length is 13 (9 + 16 + 144 = 169), matching the plane's -13, so both kinds start
        // from the same magnitude.
        var big = new Jitter2.LinearMath.JVector(3f, -4f, 12f);
        foreach (var c in joint.Constraints)
        {
            if (c is Jitter2.Dynamics.Constraints.BallSocket socket) socket.Data.AccumulatedImpulse = big;
            if (c is Jitter2.Dynamics.Constraints.PointOnPlane plane) plane.Data.AccumulatedImpulse = -13f;
            if (c is Jitter2.Dynamics.Constraints.AngularServo servo) servo.Data.AccumulatedImpulse = big;
        }

        // 500 N over a 0.005 s substep: 2.5 N·s.
        joint.BeforeSolve(0.005f);
        int limited = 0;
        foreach (var c in joint.Constraints)
        {
            if (c is Jitter2.Dynamics.Constraints.BallSocket socket)
            {
                Assert.Equal(2.5f, ((Vector3)socket.Data.AccumulatedImpulse).Length(), 1e-4f);
                // The vector is scaled by 2.5 / 13 as a whole; clamping its components one by one
                // would turn it.
                Assert.Equal(Vector3.Normalize(big), Vector3.Normalize(socket.Data.AccumulatedImpulse));
                limited++;
            }
            if (c is Jitter2.Dynamics.Constraints.PointOnPlane plane)
            {
                // The sign survives: -13 becomes -2.5.
                Assert.Equal(-2.5f, plane.Data.AccumulatedImpulse, 1e-6f);
                limited++;
            }
            if (c is Jitter2.Dynamics.Constraints.AngularServo servo) Assert.Equal((Vector3)big, (Vector3)servo.Data.AccumulatedImpulse);
        }
        // The count proves that the checks above ran for as many anchor constraints as the case
        // expects.
        Assert.Equal(anchors, limited);
    }
}
