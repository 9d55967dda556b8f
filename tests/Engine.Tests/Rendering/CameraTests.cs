/*
 * Checks the camera's conversions between world, screen, viewport and clip space, and which camera
 * counts as the main one. MakeCamera fixes the screen at 1080 × 1920, and the expected pixels
 * follow from that size. Most conversions are tested as round trips or against each other, the
 * rest against values worked out by hand.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The host must exist before this is called, because the screen size is set on its render
    /// system. Every camera made here carries the main camera tag.
    /// </summary>
    static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, bool orthographic = false)
    {
        host.Runtime.GetSystem<RenderSystem>().Screen.SetSize(1080, 1920);
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// The rows cover the centre and two opposite corners of the screen, then a tilted camera in
    /// both projections.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false, 540f, 960f)]
    [InlineData(0f, 0f, 0f, false, 0f, 0f)]
    [InlineData(0f, 0f, 0f, false, 1080f, 1920f)]
    [InlineData(20f, 30f, 5f, false, 100f, 1500f)]
    [InlineData(20f, 30f, 5f, true, 900f, 200f)]
    public void ScreenPointToRay_ThenWorldToScreenPoint_GivesThePixelBack(float pitch, float yaw, float roll, bool ortho, float x, float y)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(1, 2, -10), new Vector3(pitch, yaw, roll), ortho);
        var ray = camera.ScreenPointToRay(new Vector3(x, y, 0));
        // All points on a pixel's ray must project to that pixel, whatever their distance.
        // Distance 0 tests the ray's own origin.
        foreach (float distance in new[] { 0f, 3f, 50f })
        {
            var screen = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(x, screen.X, 0.05f);
            Assert.Equal(y, screen.Y, 0.05f);
        }
    }

    [Fact]
    public void CentreRay_FromCameraLookingAlongZ_HitsPlayPlaneStraightAhead()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(0, 1, -10), Vector3.Zero);
        var ray = camera.ScreenPointToRay(new Vector3(540, 960, 0));
        // Solves Origin.Z + t × Direction.Z = 0 for the plane z = 0. Here the origin is at z =
        // -9.7 and the direction is +Z, so t = 9.7.
        float t = -ray.Origin.Z / ray.Direction.Z;
        var hit = ray.GetPoint(t);
        Assert.Equal(0f, hit.X, 1e-4f);
        Assert.Equal(1f, hit.Y, 1e-4f);
        Assert.Equal(0.3f, ray.Origin.Z + 10f, 1e-4f); // the ray starts on the near plane
    }

    [Fact]
    public void WorldToScreenPoint_PutsTopEdgeOfTheViewAtScreenHeight_AndReportsDepth()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f; // half-height at depth d is d
        // With a half-height of 10 at depth 10, the point lies exactly on the top edge, so Y is
        // the full 1920 and X the middle, 540. Screen Y therefore grows upward.
        var top = camera.WorldToScreenPoint(new Vector3(0, 10, 10));
        Assert.Equal(1920f, top.Y, 0.01f);
        Assert.Equal(540f, top.X, 0.01f);
        Assert.Equal(10f, top.Z, 1e-4f);
        // A point behind the camera gets a negative depth, which lets callers tell it from a
        // visible one.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Fact]
    public void ScreenToWorldPoint_IsTheInverseOfWorldToScreenPoint()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(3, -1, -4), new Vector3(10, -20, 0));
        var world = new Vector3(0.5f, 2f, 6f);
        // The round trip works because the screen point's Z carries the depth; X and Y alone would
        // give only a ray.
        var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world));
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back}");
    }

    [Fact]
    public void ProjectionMatrix_AgreesWithWorldToViewportPoint()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(1, 2, -10), new Vector3(15, 25, 0));
        var world = new Vector3(2, 3, 4);
        // System.Numerics multiplies row vectors from the left, so the camera matrix comes first
        // and the projection second.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        var viewport = camera.WorldToViewportPoint(world);
        // Viewport coordinates run from 0 to 1 and clip coordinates from -1 to 1, so 0.5 maps to
        // 0.
        Assert.Equal(viewport.X * 2f - 1f, clip.X / clip.W, 1e-4f);
        Assert.Equal(viewport.Y * 2f - 1f, clip.Y / clip.W, 1e-4f);
        var nearClip = Vector4.Transform(new Vector4(0, 0, camera.NearClipPlane, 1), camera.ProjectionMatrix);
        // The near plane lands at depth -1, not 0; code that uses this matrix must expect that
        // depth range.
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 1e-4f);
    }

    [Fact]
    public void Main_IsTheFirstEnabledCameraTaggedMainCamera()
    {
        using var host = new HeadlessHost();
        // Created first, so it would be returned if the tag were ignored.
        var untagged = new GameObject("Other").AddComponent<Camera>();
        var first = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(host, Vector3.One, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        // Disabling the component and deactivating its object both rule a camera out. The untagged
        // camera is still enabled, yet it does not step in.
        Assert.Null(Camera.Main);
        Assert.NotNull(untagged);
    }
}
