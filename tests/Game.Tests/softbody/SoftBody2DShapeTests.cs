/*
 * Tests how a shape turns its raw points, lines and springs into working ones, and how it places
 * the target positions for its points. Initialize does the build, so raw data and mass are set
 * before it. Clear later works out the angle and the targets again from where the points are now.
 * Lines are compared by the index of their end points, which follows the order of the raw points.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using static Game.Tests.SoftBody.SoftBodyFixtures;

namespace Game.Tests.SoftBody;

public class SoftBody2DShapeTests
{
    [Fact]
    public void UnitSquare_BuildsOutlineLinesAndRestLengthSprings_AroundItsCentre()
    {
        using var host = new HeadlessHost();
        // Raw points are local to the object: the box from 0 to 1 at position (2, 3) spans (2, 3)
        // to (3, 4), with its centre at (2.5, 3.5).
        var shape = Shape("square", Box(0f, 0f, 1f, 1f), new Vector3(2f, 3f, 0f));
        shape.Initialize();

        Assert.Equal(new[] { (0, 1), (1, 2), (2, 3), (3, 0) },
            shape.lines.Select(l => (shape.points.IndexOf(l.pointA), shape.points.IndexOf(l.pointB))));
        Assert.All(shape.springs, s => Assert.Equal(1f, s.l, 5));
        Assert.Equal(2.5f, shape.rawCX, 5);
        Assert.Equal(3.5f, shape.rawCY, 5);
        Assert.Equal((2f, 3f, 3f, 4f), (shape.minX, shape.minY, shape.maxX, shape.maxY));
    }

    [Fact]
    public void RemovedRawLine_SuppressesOnlyThatDirection_ExtraLinesAndSpringsFollowOutline()
    {
        using var host = new HeadlessHost();
        var shape = Shape("square", Box(0f, 0f, 1f, 1f));
        shape.rawLines.Add(new RawLine(1, 2, remove: true));
        shape.rawLines.Add(new RawLine(3, 2, remove: true)); // the outline runs 2→3, so this removes nothing
        shape.rawLines.Add(new RawLine(0, 2));
        shape.rawSprings.Add(new RawSpring(1, 3));
        shape.Initialize();

        Assert.Equal(new[] { (0, 1), (2, 3), (3, 0), (0, 2) },
            shape.lines.Select(l => (shape.points.IndexOf(l.pointA), shape.points.IndexOf(l.pointB))));
        // The four lines give one spring each and the raw spring is added last. Index 3 is
        // therefore the diagonal 0-2 and index 4 the diagonal 1-3, both √2 long.
        Assert.Equal(5, shape.springs.Count);
        Assert.Equal(MathF.Sqrt(2f), shape.springs[3].l, 5);
        Assert.Equal(MathF.Sqrt(2f), shape.springs[4].l, 5);
    }

    /// <summary>
    /// With four points, -2 gives each point a mass of 2, and a total of 8 also gives 8 / 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(-2f, 2f)]
    [InlineData(8f, 2f)]
    public void Mass_NegativeIsPerPoint_PositiveIsSharedTotal(float mass, float expectedPointMass)
    {
        using var host = new HeadlessHost();
        var shape = Shape("square", Square(1f));
        shape.mass = mass;
        shape.Initialize();
        Assert.All(shape.points, p => Assert.Equal(expectedPointMass, p.m));
    }

    [Fact]
    public void RigidTurn_GivesShapeAngle_AndTargetsOnThePoints()
    {
        using var host = new HeadlessHost();
        var shape = Shape("box", Box(-1f, -0.5f, 1f, 0.5f), new Vector3(3f, 1f, 0f));
        shape.Initialize();
        // Turns about (3, 1), the centre of the box in world space, so the points rotate without
        // shifting.
        var turn = Matrix3x2.CreateRotation(30f * Mathf.Deg2Rad, new Vector2(3f, 1f));
        foreach (var p in shape.points)
        {
            var turned = Vector2.Transform(new Vector2(p.x, p.y), turn);
            (p.x, p.y) = (turned.X, turned.Y);
        }
        // Fits the angle and targets to the moved points. The turn deforms nothing, so each target
        // must fall exactly on its point.
        shape.Clear();

        Assert.Equal(30f, shape.shapeAngle, 3);
        Assert.All(shape.points, p =>
        {
            Assert.Equal(p.x, p.shapeX, 4);
            Assert.Equal(p.y, p.shapeY, 4);
        });
    }

    [Fact]
    public void WithoutShapeMove_TargetsStayWhereTheyWere()
    {
        using var host = new HeadlessHost();
        var shape = Shape("square", Square(1f));
        shape.Initialize();
        shape.shapeMove = false;
        foreach (var p in shape.points) p.x += 5f;
        shape.Clear();
        // The points have moved by 5 in x, but with shapeMove off the targets keep the raw
        // positions.
        Assert.All(shape.points, p => Assert.Equal(p.rawX, p.shapeX));
    }

    [Fact]
    public void RotateShape_TurnsTargetsAboutTheRestCentre_WrappingTheAngle()
    {
        using var host = new HeadlessHost();
        var shape = Shape("square", Box(0f, 0f, 2f, 2f));
        shape.shapeMove = false;
        shape.Initialize();
        var rotate = shape.GameObject.AddComponent<SoftBody2DRotateShape>();
        rotate.shape = shape;
        rotate.rotateSpeed = 90f;

        // 50 frames of 0.1 s at 90 degrees a second turn 450 degrees, which wraps to 90.
        host.Step(50, 0.1f);

        Assert.Equal(90f, rotate.angle, 2);
        // Point 0 at (0, 0) is (−1, −1) from the centre (1, 1); a quarter turn puts it at (1, −1) from there.
        Assert.Equal(2f, shape.points[0].shapeX, 3);
        Assert.Equal(0f, shape.points[0].shapeY, 3);
    }
}
