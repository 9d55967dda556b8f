/*
 * Checks how LevelCamera and RaycastUtil turn screen points into points on a plane, and how
 * LevelCameraTarget builds walls from the screen's edges. The ray tests use a world without
 * templates and start a LevelCamera by hand once the main camera has its pose. The wall tests run
 * a real level loop over one template, because the walls appear only some frames after the level
 * starts. Expected wall positions are worked out here from the main camera's own rays, so they
 * don't depend on its field of view.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Physics;
using Game.Tests.game;

namespace Game.Tests.camera;

/// <summary>Screen rays onto the play planes, and the framing target's walls at the screen edges.</summary>
public class LevelCameraTests
{
    /// <summary>
    /// The pose goes on the world's main camera, not on the LevelCamera object, and is set before
    /// StartLevel so the start sees it. No level loop runs, so the test makes the start call
    /// itself.
    /// </summary>
    static LevelCamera StartedCamera(LevelWorld world, Vector3 position, Quaternion rotation)
    {
        world.Camera.Transform.Position = position;
        world.Camera.Transform.Rotation = rotation;
        var levelCamera = new GameObject("LevelCamera").AddComponent<LevelCamera>();
        levelCamera.StartLevel();
        return levelCamera;
    }

    [Fact]
    public void ThePointerAtTheScreenCentre_MapsStraightAheadOntoThePlayPlane()
    {
        using var world = new LevelWorld(() => []);
        var camera = StartedCamera(world, new Vector3(0f, 1f, -10f), Quaternion.Identity);
        // (540, 960) is the middle of the 1080 by 1920 screen, so the ray from (0, 1, -10) runs
        // along +Z and meets the plane z = 0 at (0, 1, 0).
        world.Host.MovePointer(new Vector2(540f, 960f));
        world.Step();
        var p = camera.RaycastXY(0f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), p) < 1e-4f, p.ToString());
        Assert.Equal(-3f, camera.RaycastXY(-3f).Z, 1e-4f);
    }

    [Fact]
    public void ThePointerMovement_OnThePlane_IsZeroWhenStill_AndFollowsTheFinger()
    {
        using var world = new LevelWorld(() => []);
        var camera = StartedCamera(world, new Vector3(0f, 1f, -10f), Quaternion.Identity);
        // Both positions are written straight into the input record with no step between, so the
        // two rays are identical and the difference is exactly zero.
        Data.input.prevPointerDownPosition = Data.input.pointerDownPosition = new Vector3(300f, 700f, 0f);
        Assert.Equal(Vector3.Zero, camera.RaycastDiffXY(0f));

        // Only the current position moves, 100 pixels to the right; the previous one stays at 300,
        // so the difference has X alone.
        Data.input.pointerDownPosition = new Vector3(400f, 700f, 0f);
        var moved = camera.RaycastDiffXY(0f);
        Assert.True(moved.X > 0f);
        Assert.Equal(0f, moved.Y, 1e-4f);
        Assert.Equal(0f, moved.Z, 1e-4f);
    }

    [Fact]
    public void APlaneAboveACameraLookingDown_IsMetBehindTheCamera_WithoutError()
    {
        using var world = new LevelWorld(() => []);
        var camera = StartedCamera(world, new Vector3(0f, 1f, -10f), Rotation.Euler(30f, 0f, 0f));
        world.Host.MovePointer(new Vector2(540f, 960f));
        world.Step();
        // The centre ray points 30 degrees down while the plane lies 4 above the camera, so the
        // distance along the ray is 4 / -0.5 = -8. That gives z = -10 - 8 * 0.866, about -16.9,
        // which is behind the camera.
        var p = camera.RaycastXZ(5f);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
        Assert.Equal(5f, p.Y, 1e-3f);
        Assert.True(p.Z < -10f, p.ToString());
    }

    [Fact]
    public void ThePlaneNormalsLength_DoesNotMatter_AndAParallelRayGivesItsOrigin()
    {
        var origin = new Vector3(1f, 2f, -5f);
        var direction = new Vector3(0.2f, -0.1f, 1f);
        // The distance is (3 + 5) / 1 = 8, giving the hit (2.6, 1.2, 3). A normal of length 2
        // doubles both numerator and denominator, so the result stays the same.
        var unit = RaycastUtil.Plane(origin, direction, new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 1f));
        var doubled = RaycastUtil.Plane(origin, direction, new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 2f));
        Assert.True(Vector3.Distance(unit, doubled) < 1e-5f);
        Assert.Equal(3f, unit.Z, 1e-5f);
        // A ray along X never meets a plane facing Z; the divisor would be zero, so the origin
        // comes back instead.
        Assert.Equal(origin, RaycastUtil.Plane(origin, Vector3.UnitX, Vector3.Zero, Vector3.UnitZ));
    }

    /// <summary>
    /// Starts a level whose template holds a framing target with two corner children. The option is
    /// set on the template because the running level is a copy of it. The camera is placed before
    /// the loop starts, and the single step leaves the level started but its walls not yet built.
    /// </summary>
    static LevelWorld FramedLevel(bool collider)
    {
        var world = new LevelWorld(() =>
        {
            var template = LevelWorld.BareTemplate("Framed");
            var target = new GameObject("CameraTarget");
            target.Transform.SetParent(template.Transform, false);
            new GameObject("BottomLeft").Transform.SetParent(target.Transform, false);
            new GameObject("TopRight").Transform.SetParent(target.Transform, false);
            target.AddComponent<LevelCameraTarget>().collider = collider;
            return [template];
        });
        world.Camera.Transform.Position = new Vector3(0f, 5f, -20f);
        world.StartLoop();
        world.Step();
        return world;
    }

    /// <summary>
    /// Looks the walls up afresh in the running level at each call, in child order, which the wall
    /// test relies on: left, top, right.
    /// </summary>
    static Transform[] Walls(LevelWorld world) =>
        world.Level.Transform.Find("CameraTarget")!.Children.Where(c => c.GameObject.Name == "Wall").ToArray();

    /// <summary>
    /// Solves origin.Z + t * direction.Z = 0 for t, so the ray must not run parallel to the plane z
    /// = 0.
    /// </summary>
    static Vector3 OnPlayPlane(LevelWorld world, Vector2 screen)
    {
        var ray = world.Camera.ScreenPointToRay(screen);
        return ray.Origin + ray.Direction * (-ray.Origin.Z / ray.Direction.Z);
    }

    [Fact]
    public void WallsCloseTheLeftTopAndRightEdges_OneFrameAfterTheStart()
    {
        using var world = FramedLevel(collider: true);
        Assert.Empty(Walls(world));
        Assert.True(world.StepUntil(() => Walls(world).Length > 0, seconds: 0.1f));
        var walls = Walls(world);
        Assert.Equal(3, walls.Length);

        // Walls are 1 unit thick, so each centre lies half a unit outside the screen edge and the
        // inner face sits on the edge itself.
        var expected = new[]
        {
            OnPlayPlane(world, new Vector2(0f, 960f)) + new Vector3(-0.5f, 0f, 0f),
            OnPlayPlane(world, new Vector2(540f, 1920f)) + new Vector3(0f, 0.5f, 0f),
            OnPlayPlane(world, new Vector2(1080f, 960f)) + new Vector3(0.5f, 0f, 0f),
        };
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(expected[i], walls[i].Position) < 1e-3f, $"wall {i} at {walls[i].Position}, expected {expected[i]}");
            Assert.Equal(new Vector3(1f, 100f, 100f), walls[i].LocalScale);
            // The turns are 0, 90 and 180 degrees; the quarter turn points the top wall's thin
            // local X side along Y.
            Assert.Equal(i * 90f, Rotation.ToEuler(walls[i].LocalRotation).Z, 0.01f);
            Assert.Equal(LayerMask.NameToLayer("Wall"), walls[i].GameObject.Layer);
            Assert.NotNull(walls[i].GameObject.GetComponent<BoxCollider>());
        }
        // Guards the computed points themselves: they must lie left, right and above the camera's
        // height of 5, or the comparison above would prove little.
        Assert.True(expected[0].X < 0f && expected[2].X > 0f && expected[1].Y > 5f);
    }

    [Fact]
    public void WithoutTheColliderOption_NoWallIsBuilt()
    {
        using var world = FramedLevel(collider: false);
        // Five frames go well past the one-frame delay of the walls, so an empty result isn't just
        // a matter of looking too early.
        world.Step(5);
        Assert.Empty(Walls(world));
        Assert.Equal(2, world.Level.Transform.Find("CameraTarget")!.ChildCount);
    }

    [Fact]
    public void EditingTheRectangle_MovesTheCornerChildren()
    {
        using var world = new LevelWorld(() => []);
        var target = new GameObject("CameraTarget");
        new GameObject("BottomLeft").Transform.SetParent(target.Transform, false);
        new GameObject("TopRight").Transform.SetParent(target.Transform, false);
        var framing = target.AddComponent<LevelCameraTarget>();
        (framing.width, framing.bottom, framing.top) = (8f, -1f, 6f);
        // OnValidate isn't public, so it is called by reflection. Width 8 is split evenly around
        // zero, giving x = -4 and x = 4, while bottom and top become the corners' heights.
        typeof(LevelCameraTarget).GetMethod("OnValidate", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(framing, null);
        Assert.Equal(new Vector3(-4f, -1f, 0f), target.Transform.GetChild(0).LocalPosition);
        Assert.Equal(new Vector3(4f, 6f, 0f), target.Transform.GetChild(1).LocalPosition);
    }
}
