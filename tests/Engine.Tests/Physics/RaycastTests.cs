/*
 * Checks ray queries against the physics world: nearest and complete hits, distance and layer
 * filters, child colliders and meshes. Most cases cast along +Z from the origin at the three
 * static boxes made by Row, and do so without stepping, so queries have to see objects as they are
 * now, not as of the last step. The mesh tests also step the scene, to check that contacts agree
 * with the shape.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Puts boxes at z = 2, 4 and 6 with front faces at 1.5, 3.5 and 5.5, the distances the tests
    /// rely on. The caller owns the returned scene and must dispose it.
    /// </summary>
    static PhysicsScene Row(out GameObject[] targets)
    {
        var scene = new PhysicsScene();
        targets = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Target" + i);
            go.Transform.Position = new Vector3(0f, 0f, 2f + 2f * i);
            go.AddComponent<BoxCollider>();
            targets[i] = go;
        }
        return scene;
    }

    [Fact]
    public void Raycast_ReturnsTheNearestHit_WithPointNormalAndDistance()
    {
        using var scene = Row(out var targets);
        Assert.True(scene.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(targets[0].GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Equal(1.5f, hit.Point.Z, 3);
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.Same(targets[0].Transform, hit.Transform);
        // The targets have a collider but no Rigidbody, so a hit on them reports none.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void RaycastAll_ReturnsEveryColliderOnTheRay()
    {
        using var scene = Row(out var targets);
        var hits = scene.World.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        // Both sides are sorted because the test does not depend on the order in which hits are
        // returned.
        Assert.Equal(targets.Select(t => t.Name).Order(), hits.Select(h => h.Collider.Name).Order());
        Assert.All(hits, h => Assert.Equal(h.Collider.Transform.Position.Z - 0.5f, h.Distance, 3));
    }

    /// <summary>
    /// With faces at 1.5, 3.5 and 5.5, a length of 3 reaches one box, a length of 1 stops short of
    /// the first, and infinity reaches all three.
    /// </summary>
    [Theory]
    [InlineData(3f, 1)]
    [InlineData(1f, 0)]
    [InlineData(float.PositiveInfinity, 3)]
    public void MaxDistance_CutsTheRay(float maxDistance, int expected)
    {
        using var scene = Row(out _);
        Assert.Equal(expected, scene.World.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), maxDistance).Length);
    }

    [Fact]
    public void LayerMask_AndIgnoreRaycastLayer_FilterHits()
    {
        using var scene = Row(out var targets);
        targets[0].Layer = PhysicsLayers.IgnoreRaycast;
        targets[1].Layer = PhysicsLayers.Wall;
        // No mask is passed, so the default one must skip the IgnoreRaycast box and find the
        // second.
        Assert.True(scene.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("Target1", hit.Collider.Name);
        // Only Target2 was left on its initial layer, so the Default mask passes over both nearer
        // boxes.
        Assert.True(scene.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, float.PositiveInfinity, LayerMask.GetMask("Default")));
        Assert.Equal("Target2", hit.Collider.Name);
        // The full name is needed because plain Physics would bind to the enclosing
        // Engine.Tests.Physics namespace. This mask includes the IgnoreRaycast layer, so all three
        // count.
        Assert.Equal(3, scene.World.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), float.PositiveInfinity, Engine.Physics.Physics.AllLayers).Length);
    }

    [Fact]
    public void Raycast_SeesBodiesCreatedAndMovedSinceTheLastStep()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0f, 0f, 5f));
        Assert.True(scene.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(ball, hit.Rigidbody);
        ball.Transform.Position = new Vector3(10f, 0f, 5f);
        // Still no step has run: the query itself must pick up the new position, or the ray would
        // hit the ball where it was.
        Assert.False(scene.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Fact]
    public void ChildCollider_IsAShapeOfTheParentsBody()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Ball(new Vector3(0f, 0f, 5f));
        var child = new GameObject("Hand");
        child.Transform.SetParent(rb.Transform, false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        // Cast at x = 2, which clears the ball of radius 0.5 and can meet only the child's sphere.
        Assert.True(scene.World.Raycast(new Ray(new Vector3(2f, 0f, 0f), Vector3.UnitZ), out var hit));
        Assert.Equal("Hand", hit.Collider.Name);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(rb, child.GetComponent<Collider>()!.AttachedRigidbody);
        // The child has no Rigidbody of its own, so its sphere joins the ball's body instead of
        // adding a second one.
        Assert.Equal(1, scene.World.BodyCount);
    }

    [Fact]
    public void MeshCollider_IsHitOnItsFrontFaces()
    {
        using var scene = new PhysicsScene();
        // Both triangles are wound so that (b - a) × (c - a) points to +Y, the side the ray and
        // the ball come from. Reversing the indices would turn the front faces down.
        var mesh = new Engine.Rendering.Mesh
        {
            Vertices = [new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshCollider>().SharedMesh = mesh;
        // The ray is off the diagonal x = z, so it does not land on the edge the two triangles
        // share.
        Assert.True(scene.World.Raycast(new Ray(new Vector3(0.2f, 3f, 0.1f), -Vector3.UnitY), out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        var ball = scene.Ball(new Vector3(0.5f, 2f, -0.2f), radius: 0.2f);
        scene.Steps(60);
        // The ball rests with its centre one radius, 0.2, above the floor; falling through would
        // give a negative height.
        Assert.InRange(ball.Transform.Position.Y, 0.15f, 0.25f);
    }

    [Fact]
    public void NonConvexMesh_OnAMovingBody_CollidesAsItsHull()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // A tetrahedron with its base at y = -0.5, so its origin should rest at 0.5. Its centroid
        // is at -0.25, so confusing the centre of mass with the origin would give 0.25 instead.
        var mesh = new Engine.Rendering.Mesh
        {
            Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0f, -0.5f, 0.5f), new(0f, 0.5f, 0f)],
            Triangles = [0, 1, 2, 0, 3, 1, 1, 3, 2, 2, 3, 0],
        };
        var go = new GameObject("Rock");
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        go.AddComponent<MeshCollider>().SharedMesh = mesh;
        go.AddComponent<Rigidbody>();
        scene.Steps(100);
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
        // Using the hull in place of the mesh is reported once, not on every step.
        Assert.Single(scene.Host.Log.Recent, e => e.Message.Contains("convex hull"));
    }
}
