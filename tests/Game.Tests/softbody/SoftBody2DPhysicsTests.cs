/*
 * Tests motion, springs and collisions of soft body shapes, from the arithmetic of a single step
 * to long runs that must settle. World attaches shapes to a physics component and initializes
 * them, then Step advances them. Some tests call the static collision stages directly, in the
 * order SetHitCount, SetClosest, ResolveCollision, since the first two leave on the points the
 * crossing counts and nearest lines that describe a contact. The long runs use DeepestInside to
 * measure how far bodies have sunk into each other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using static Game.Tests.SoftBody.SoftBodyFixtures;

namespace Game.Tests.SoftBody;

public class SoftBody2DPhysicsTests
{
    static SoftBody2DPhysics World(params SoftBody2DShape[] shapes)
    {
        var physics = new GameObject("physics").AddComponent<SoftBody2DPhysics>();
        physics.shapes = shapes;
        foreach (var shape in shapes) shape.Initialize();
        return physics;
    }

    /// <summary>
    /// Contacts are resolved before positions advance, so a resting point sits a sliver of one step's fall
    /// inside the surface below it; anything deeper has sunk in.
    /// </summary>
    const float RestingDepth = 0.002f;

    /// <summary>
    /// An odd crossing count means the point lies inside b, and its closestL is then taken as the
    /// depth; the result is 0 when no point is inside. Only a's points are tested, so a corner of b
    /// inside a needs a second call with the arguments swapped.
    /// </summary>
    static float DeepestInside(SoftBody2DShape a, SoftBody2DShape b)
    {
        SoftBody2DPhysics.SetHitCount(a, b);
        SoftBody2DPhysics.SetClosest(a, b);
        return a.points.Where(p => p.tmpHitCount % 2 == 1).Select(p => p.closestL).DefaultIfEmpty(0f).Max();
    }

    [Fact]
    public void FreePoint_FallsBySemiImplicitEuler()
    {
        using var host = new HeadlessHost();
        var shape = Shape("point", new[] { (0f, 0f) });
        var physics = World(shape);

        Step(physics);

        // Velocity is updated first: -9.81 * 0.005 = -0.04905. The position then uses that new
        // velocity, so the point already moves in its first step; using the old velocity would
        // leave y at 0.
        Assert.Equal(-0.04905f, shape.points[0].vy, 6);
        Assert.Equal(-0.04905f * 0.005f, shape.points[0].y, 8);
    }

    [Fact]
    public void StretchedSpring_PullsEachEndByStiffnessTimesStretch()
    {
        using var host = new HeadlessHost();
        var shape = Shape("pair", new[] { (0f, 0f), (1f, 0f) });
        shape.gravity = false;
        shape.shapeSpring = false;
        var physics = World(shape);
        // Two outline lines (0→1 and 1→0) give two springs; drop one so a single spring acts.
        shape.springs.RemoveAt(1);
        shape.points[1].x = 1.1f;

        // Clear comes first, as in a normal step, and the forces stay readable on the points after
        // ManualUpdate.
        shape.Clear();
        physics.ManualUpdate();

        // The spring is 0.1 too long, so 100 means a stiffness of 1000. The left end is pulled
        // right and the right end left, with equal force.
        Assert.Equal(100f, shape.points[0].fx, 2);
        Assert.Equal(-100f, shape.points[1].fx, 2);
    }

    [Fact]
    public void PointInsideAnEdge_MovesHalfTheDepth_EdgeEndsShareTheOtherHalf()
    {
        using var host = new HeadlessHost();
        var b = Shape("b", Box(0f, 0f, 2f, 2f));
        // Only the first point is below b's top edge at y 2, by 0.2; the other two are at y 3,
        // outside b.
        var a = Shape("a", new[] { (1f, 1.8f), (1.5f, 3f), (0.5f, 3f) });
        foreach (var s in new[] { a, b })
        {
            s.gravity = false;
            s.shapeSpring = false;
        }
        World(a, b);

        SoftBody2DPhysics.SetHitCount(a, b);
        SoftBody2DPhysics.SetClosest(a, b);
        var inside = a.points[0];
        Assert.Equal(1, inside.tmpHitCount);
        Assert.Equal(0.5f, inside.closestT, 5);
        // Taken before resolving, so the edge checked is the one that SetClosest found.
        var top = inside.closestLine!;
        SoftBody2DPhysics.ResolveCollision(a);

        // Half of the 0.2 depth lifts the point from 1.8 to 1.9. The other 0.1 is split evenly
        // because closestT is 0.5, so each end of the edge drops by 0.05 to 1.95.
        Assert.Equal(1.9f, inside.y, 5);
        Assert.Equal(1.95f, top.pointA.y, 5);
        Assert.Equal(1.95f, top.pointB.y, 5);
        Assert.Equal(1, inside.hitCount);
    }

    [Fact]
    public void SeparateBounds_DoNoCollisionWork()
    {
        using var host = new HeadlessHost();
        var a = Shape("a", Square(1f));
        var b = Shape("b", Square(1f), new Vector3(5f, 0f, 0f));
        World(a, b);
        // In x, a spans -0.5 to 0.5 and b spans 4.5 to 5.5. The check of a against itself shows
        // that the test can also answer true.
        Assert.False(SoftBody2DPhysics.HasAABBHit(a, b));
        Assert.True(SoftBody2DPhysics.HasAABBHit(a, a));
    }

    [Fact]
    public void InactiveShape_DoesNotMove()
    {
        using var host = new HeadlessHost();
        var shape = Shape("point", new[] { (0f, 0f) });
        var physics = World(shape);
        shape.GameObject.SetActive(false);
        Step(physics, 10);
        Assert.Equal(0f, shape.points[0].y);
    }

    [Fact]
    public void ClosedBody_FallsOntoAnother_AndComesToRestOutsideIt_KeepingItsShape()
    {
        using var host = new HeadlessHost();
        var ground = Shape("ground", Box(-5f, -1f, 5f, 0f));
        // The ground stays put but still takes part in collisions, so its top at y 0 is the level
        // the checks below rely on.
        ground.physics = false;
        var ball = Shape("ball", Circle(0.5f, 12), new Vector3(0.2f, 1.5f, 0f));
        ball.dragAfter = 0.01f;
        var physics = World(ball, ground);
        // Area and spring lengths are taken before the first step, while the ball is undeformed.
        float restArea = Area(ball);
        var restLengths = ball.springs.Select(s => s.l).ToArray();

        // At 0.005 a step this is 5.5 seconds to land and settle. The further 100 steps then show
        // whether the ball still drifts.
        Step(physics, 1100);
        float settledY = ball.cy;
        Step(physics, 100);

        Assert.Equal(0.2f, ball.cx, 3);
        Assert.InRange(ball.cy - settledY, -0.005f, 0.005f);
        Assert.InRange(MathF.Sqrt(ball.vx * ball.vx + ball.vy * ball.vy), 0f, 0.05f);
        Assert.InRange(DeepestInside(ball, ground), 0f, RestingDepth);
        Assert.InRange(ball.minY, -RestingDepth, 0.01f);
        for (int i = 0; i < restLengths.Length; i++)
        {
            var s = ball.springs[i];
            float length = MathF.Sqrt(MathF.Pow(s.pointB.x - s.pointA.x, 2) + MathF.Pow(s.pointB.y - s.pointA.y, 2));
            Assert.InRange(length / restLengths[i], 0.95f, 1.05f);
        }
        Assert.InRange(Area(ball) / restArea, 0.93f, 1.07f);
    }

    [Fact]
    public void SmallBodyLandingOnAMovableBody_RestsOnTop_NeitherInsideTheOther()
    {
        using var host = new HeadlessHost();
        var ground = Shape("ground", Box(-5f, -1f, 5f, 0f));
        ground.physics = false;
        var lower = Shape("lower", Square(1f), new Vector3(0f, 0.55f, 0f));
        // The upper body's bottom starts at 1.7, clear of the lower body's top at 1.05, so it
        // really falls onto it.
        var upper = Shape("upper", Square(0.6f), new Vector3(0.05f, 2f, 0f));
        lower.dragAfter = upper.dragAfter = 0.01f;
        var physics = World(upper, lower, ground);

        Step(physics, 1200);

        // The two movable bodies are checked both ways round because DeepestInside looks only at
        // the points of its first argument.
        foreach (var (a, b) in new[] { (upper, lower), (lower, upper), (upper, ground), (lower, ground) })
            Assert.InRange(DeepestInside(a, b), 0f, RestingDepth);
        // Undeformed, the centres would be 0.5 + 0.3 = 0.8 apart; 0.7 leaves room for squash and
        // tilt.
        Assert.True(upper.cy > lower.cy + 0.7f, $"upper centre {upper.cy} should rest on lower centre {lower.cy}");
    }
}
