/*
 * Checks collision filtering by outcome: a scene is built, ignore rules are set on its world, a
 * fixed number of steps runs, and the height of a body then tells whether a contact stopped it.
 * The rules come as ignored collider pairs, ignored layer pairs and a joint's own collision
 * switch. A few tests also ask the world directly whether a pair is ignored. Every test builds and
 * disposes its own scene, so no rule carries over from one to the next.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The broad-phase rules, whatever their bookkeeping: who passes through whom, and when a rule ends.</summary>
public class CollisionRuleTests
{
    /// <summary>
    /// A resting ball has its centre about 0.5 above the ground's surface at 0. The window is
    /// narrow on both sides: a ball that fell through ends far below it, one held up by another
    /// ball stays above it.
    /// </summary>
    static bool RestsOnGround(Rigidbody ball) => ball.Transform.Position.Y is > 0.4f and < 0.6f;

    [Fact]
    public void IgnoredClique_PassesThroughItself_ButStillLandsOnOthers()
    {
        // A ragdoll's way: many colliders that each ignore all the others, stacked on top of each other.
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        // Spacing of 0.9 makes neighbours overlap slightly from the start, so a missing rule would
        // push them apart or leave them stacked. The top ball starts at 0.5 + 13 * 0.9 = 12.2 and
        // needs about 77 steps of 0.02 s to fall, well within the 120.
        var balls = Enumerable.Range(0, 14).Select(i => scene.Ball(new Vector3(0f, 0.5f + i * 0.9f, 0f), name: $"Bone{i}")).ToArray();
        var colliders = balls.Select(b => b.GetComponent<Collider>()!).ToArray();
        // The full square of pairs is passed, so each rule is set in both orders and each collider
        // is also paired with itself; the call has to put up with both.
        foreach (var a in colliders)
            foreach (var b in colliders)
                scene.World.IgnoreCollision(a, b);
        scene.Steps(120);
        Assert.All(balls, b => Assert.True(RestsOnGround(b), $"{b.Name} at {b.Transform.Position.Y} should have fallen through the others onto the ground"));
        Assert.True(scene.World.GetIgnoreCollision(colliders[3], colliders[9]));
        Assert.False(scene.World.GetIgnoreCollision(colliders[3], ground.GetComponent<Collider>()!));
    }

    [Fact]
    public void IgnoreRule_EndsWhenAColliderLeavesTheSimulation()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundCollider = ground.GetComponent<Collider>()!;
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        var ballCollider = ball.GetComponent<Collider>()!;
        scene.World.IgnoreCollision(groundCollider, ballCollider);
        scene.Steps(2);
        ball.GameObject.SetActive(false);
        // The rule is queried after a step has run with the ball inactive.
        scene.Steps(1);
        Assert.False(scene.World.GetIgnoreCollision(groundCollider, ballCollider));
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        ball.GameObject.SetActive(true);
        // From a height of 1 the ball lands in about 16 steps. Were the rule still in force, 60
        // steps of free fall would take it some 7 m down, so the height check cannot pass by
        // chance.
        scene.Steps(60);
        Assert.True(RestsOnGround(ball), "the rule ended when the ball left, so it lands");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void JointedBodies_CollideOnlyWhenTheJointAllowsIt(bool enableCollision, bool passesThrough)
    {
        using var scene = new PhysicsScene();
        var lower = scene.Box(new Vector3(0f, 0.5f, 0f), name: "Lower");
        lower.IsKinematic = true;
        var upper = scene.Ball(new Vector3(0f, 2.5f, 0f), name: "Upper");
        // A loose spring that lets the upper body fall onto (or through) the one it is joined to.
        var joint = upper.GameObject.AddComponent<SpringJoint>();
        joint.ConnectedBody = lower;
        // With no spring strength the joint applies no pull, whatever the distance, so only the
        // collision switch decides where the ball ends.
        joint.Spring = 0f;
        joint.MinDistance = 10f;
        joint.EnableCollision = enableCollision;
        scene.Steps(80);
        // There is no ground here: a ball that passes the kinematic box keeps falling for 80
        // steps, while one that lands on it stays above 1.2.
        Assert.Equal(passesThrough, upper.Transform.Position.Y < 1.2f);
    }

    [Fact]
    public void LayerRule_CanBeLiftedAgain()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        ground.Layer = PhysicsLayers.Wall;
        scene.World.IgnoreLayerCollision(PhysicsLayers.Wall, PhysicsLayers.Ragdoll);
        scene.World.IgnoreLayerCollision(PhysicsLayers.Wall, PhysicsLayers.Ragdoll, false);
        var ball = scene.Ball(new Vector3(0f, 1.5f, 0f));
        ball.GameObject.Layer = PhysicsLayers.Ragdoll;
        scene.Steps(60);
        Assert.True(RestsOnGround(ball));
    }

    [Fact]
    public void LayerChangedAfterTheBodiesWereBuilt_TakesEffect()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        ground.Layer = PhysicsLayers.Wall;
        scene.World.IgnoreLayerCollision(PhysicsLayers.Wall, PhysicsLayers.Ragdoll);
        var ball = scene.Ball(new Vector3(0f, 0.6f, 0f));
        // The ball first has to rest on the ground under its old layer, which shows that the pair
        // did collide before the change.
        scene.Steps(30);
        Assert.True(RestsOnGround(ball));
        // Lifted clear first: the solver keeps a contact it already has until the pair separates.
        ball.Position = new Vector3(0f, 2f, 0f);
        ball.GameObject.Layer = PhysicsLayers.Ragdoll;
        scene.Steps(60);
        Assert.True(ball.Transform.Position.Y < 0f, "on the ignored layer now, it falls through");
    }

    [Fact]
    public void RuleBetweenAGroupMemberAndAnOutsider_AddedLater_IsKept_AndTheGroupStillIgnoresItself()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        // Three units between balls keep them from touching, so each one's height depends on the
        // ground alone.
        var balls = Enumerable.Range(0, 4).Select(i => scene.Ball(new Vector3(i * 3f, 0.6f, 0f), name: $"Bone{i}")).ToArray();
        var colliders = balls.Select(b => b.GetComponent<Collider>()!).ToArray();
        foreach (var a in colliders)
            foreach (var b in colliders)
                scene.World.IgnoreCollision(a, b);
        scene.Steps(20);
        Assert.All(balls, b => Assert.True(RestsOnGround(b)));

        balls[2].Position = new Vector3(6f, 2f, 0f);
        scene.World.IgnoreCollision(colliders[2], ground.GetComponent<Collider>()!);
        // It falls onto the ball at x = 0 but ignores only the one at x = 3. If that rule spread
        // to the whole group, it would sink to about 0.5 instead of stopping near 1.5.
        var dropped = scene.Ball(new Vector3(0f, 3f, 0f), name: "Dropped");
        scene.World.IgnoreCollision(dropped.GetComponent<Collider>()!, colliders[1]);
        scene.Steps(60);
        Assert.True(balls[2].Transform.Position.Y < 0f, "the member that now ignores the ground falls through it");
        Assert.True(RestsOnGround(balls[1]) && RestsOnGround(balls[3]));
        Assert.True(dropped.Transform.Position.Y > 1.2f, "lands on the first ball, which it does not ignore");
    }
}
