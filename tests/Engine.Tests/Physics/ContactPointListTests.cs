/*
 * Follows one ball through the world's contact listing: empty before any step, one pair while it
 * rests, empty again once lifted. Its unchanged position shows that reading the list does not
 * disturb it.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactPointListTests
{
    [Fact]
    public void ARestingBall_IsListedAtTheGround_UntilLifted_AndTheListingChangesNothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var points = new List<ContactPoint>();
        scene.World.GetContactPoints(points);
        Assert.Empty(points); // the listing starts with the first request
        scene.Steps(30);
        var resting = ball.Position;

        scene.World.GetContactPoints(points);
        // Several points may be listed for one touching pair, so they are grouped by collider
        // names and only the pair must be single.
        var p = Assert.Single(points.GroupBy(c => (c.ThisCollider.Name, c.OtherCollider.Name))).First();
        Assert.Contains("Ground", new[] { p.ThisCollider.Name, p.OtherCollider.Name });
        Assert.InRange(p.Point.Y, -0.03f, 0.03f);
        Assert.True(MathF.Abs(p.Normal.Y) > 0.9f, $"normal {p.Normal}");
        Assert.Equal(resting, ball.Position);

        ball.Position = new Vector3(0f, 5f, 0f);
        scene.Steps(2);
        points.Clear();
        scene.World.GetContactPoints(points);
        Assert.Empty(points);
    }
}
