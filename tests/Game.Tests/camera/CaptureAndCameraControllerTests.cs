/*
 * Tests the screen-capture render pass and the camera controller without a graphics device. The
 * capture tests hand the pass a fake context that records its calls as text, then follow the
 * texture through creation, reuse, replacement and release. The controller tests set goals, either
 * directly or through the fitting methods, and compare them with values worked out from the field
 * of view; UpdateInterpolation and Converge then carry those goals to the camera. A host must
 * exist before cameras are created.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Vorlan;

namespace Game.Tests.Camera;

public class CameraImageCaptureTests
{
    /// <summary>
    /// Reports whatever target size the test gives it and logs each call in order, so the test can
    /// check both the sequence and the destination size.
    /// </summary>
    sealed class FakeContext(Engine.Rendering.Camera camera, int width, int height) : CameraPassContext
    {
        public readonly List<string> calls = new();
        public override Engine.Rendering.Camera Camera => camera;
        public override int TargetWidth => width;
        public override int TargetHeight => height;
        public override void CopyColorTo(RenderTexture destination) => calls.Add($"copy {destination.Width}x{destination.Height}");
        public override void Clear(RenderTexture destination, Engine.Core.Color color) => calls.Add($"clear {color.A}");
    }

    /// <summary>
    /// 2340 / 8 is 292.5 and is cut to 292; a side under 8 pixels gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 135, 292)]
    [InlineData(1080, 1920, 135, 240)]
    [InlineData(7, 7, 0, 0)]
    public void CaptureSize_IsAnEighthInIntegerDivision(int w, int h, int ew, int eh) =>
        Assert.Equal((ew, eh), MyRenderPassFeature.CaptureSize(w, h));

    [Fact]
    public void Pass_ClearsCopiesAndPublishes_ReusingTheTextureUntilTheSizeChanges()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("camera", typeof(Engine.Rendering.Camera));
        var camera = go.GetComponent<Engine.Rendering.Camera>()!;
        var feature = go.AddComponent<MyRenderPassFeature>();
        // Adding the component is enough to enter it in the camera's passes; disabling it at the
        // end of the test must take it out again.
        Assert.Contains(feature, camera.Passes);

        var context = new FakeContext(camera, 1080, 2340);
        feature.Execute(context);
        var first = feature.ScreenTexture!;
        // The order matters: a clear after the copy would wipe the captured image. The clear uses
        // alpha 0.
        Assert.Equal(new[] { "clear 0", "copy 135x292" }, context.calls);
        Assert.Same(first, Shader.GetGlobalTexture("_ScreenTexture"));

        feature.Execute(context);
        Assert.Same(first, feature.ScreenTexture);

        // 800 / 8 gives 100 by 100, unlike the 135 by 292 held so far, so the pass must release
        // the old texture and make a new one.
        feature.Execute(new FakeContext(camera, 800, 800));
        Assert.True(first.IsReleased);
        Assert.Equal((100, 100), (feature.ScreenTexture!.Width, feature.ScreenTexture.Height));

        feature.Enabled = false;
        Assert.DoesNotContain(feature, camera.Passes);
    }
}

public class CameraControllerTests
{
    /// <summary>
    /// The field of view is 60 degrees, which is why the tests below work with the tangent of 30.
    /// Position and rotation stay at their defaults.
    /// </summary>
    static (CameraController controller, Engine.Rendering.Camera camera) Controller(float aspect = 0.5f)
    {
        var go = new GameObject("camera", typeof(Engine.Rendering.Camera));
        var camera = go.GetComponent<Engine.Rendering.Camera>()!;
        camera.FieldOfView = 60f;
        camera.Aspect = aspect;
        return (new CameraController(camera, go.Transform), camera);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the third case the sphere, 2 units tall, may fill 0.8 of the view, so the view is 2.5
    /// tall and its half is 1.25. Raised by 0.25, it spans -1 to 1.5 around the centre: the bottom
    /// edge touches the sphere and the top 0.5, a fifth of the view, stays free.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 2f, 0f)]   // limited by the width: d = 1 / (tY × 0.5)
    [InlineData(2f, 0f, 0f, 1f, 0f)]     // limited by the height: d = l / tY
    [InlineData(2f, 0.2f, 0f, 1.25f, 0.25f)] // a top margin raises the camera so the sphere sits lower
    public void FitByMoveSphere_BacksOffToFitAndShiftsForMargins(float aspect, float top, float bottom, float distanceTimesTanY, float rise)
    {
        using var host = new HeadlessHost();
        var (controller, _) = Controller(aspect);
        float tY = MathF.Tan(30f * Mathf.Deg2Rad);
        var centre = new Vector3(1f, 2f, 3f);
        controller.FitByMoveSphere(Vector3.UnitZ, centre, 1f, top, bottom);

        // The distances are given multiplied by tY, so dividing restores them: 2 / 0.577 is about
        // 3.46. Position and target rise together, which keeps the view direction level.
        AssertNear(centre + new Vector3(0f, rise, -distanceTimesTanY / tY), controller.PositionGoal);
        AssertNear(centre + new Vector3(0f, rise, 0f), controller.TargetGoal);
    }

    [Fact]
    public void FitByMove_PutsTheExtremePointsOnTheViewEdges()
    {
        using var host = new HeadlessHost();
        var (controller, camera) = Controller(1f);
        var points = new List<Vector3> { new(-2f, 0f, 0f), new(2f, 0f, 0f), new(0f, 1f, 0f), new(0f, -1f, 0f) };
        controller.FitByMove(Vector3.UnitZ, 0f, 0f, 0f, 0f, points);

        float t = MathF.Tan(30f * Mathf.Deg2Rad);
        var goal = controller.PositionGoal;
        Assert.Equal(0f, goal.X, 4);
        Assert.Equal(0f, goal.Y, 4);
        // With aspect 1 the half-width of 2 needs 2 / 0.577, about 3.46, while the half-height of
        // 1 needs only 1.73.
        Assert.Equal(-2f / t, goal.Z, 3); // the wider pair sets the distance
        // The target goal lies one unit ahead of the position along the view direction, not at the
        // points themselves.
        AssertNear(goal + Vector3.UnitZ, controller.TargetGoal);
        _ = camera;
    }

    [Fact]
    public void FitByMove_WithNoPoints_KeepsTheCameraWhereItIs()
    {
        using var host = new HeadlessHost();
        var (controller, camera) = Controller();
        camera.Transform.Position = new Vector3(3f, 4f, -5f);
        controller.FitByMove(Vector3.UnitZ, 0.1f, 0.1f, 0.1f, 0.1f, new List<Vector3>());
        AssertNear(new Vector3(3f, 4f, -5f), controller.PositionGoal);
    }

    /// <summary>
    /// The expected values mean a step of distance times deltaTime, not capped at 1: from 0 towards
    /// 10, a deltaTime of 0.5 gives 5 and 2 gives 20.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]  // halfway to the goal at 10
    [InlineData(2f, 20f)]   // k = 2: overshoots by as much as it was short
    public void UpdateInterpolation_ChasesByStiffnessTimesDeltaTime(float deltaTime, float expectedX)
    {
        using var host = new HeadlessHost();
        var (controller, camera) = Controller();
        controller.PositionGoal = new Vector3(10f, 0f, 0f);
        controller.TargetGoal = new Vector3(10f, 0f, 1f);
        controller.FieldOfViewGoal = 40f;
        controller.UpdateInterpolation(deltaTime);

        Assert.Equal(expectedX, controller.Position.X, 4);
        Assert.Equal(expectedX, camera.Transform.Position.X, 4);
        // The field of view follows the same rule: 60 towards 40 gives 50 after 0.5 and 20 after
        // 2.
        Assert.Equal(60f + (40f - 60f) * deltaTime, camera.FieldOfView, 3);
    }

    [Fact]
    public void Converge_ThenUpdate_LeavesEverythingInPlace()
    {
        using var host = new HeadlessHost();
        var (controller, camera) = Controller();
        controller.PositionGoal = new Vector3(1f, 2f, -8f);
        controller.TargetGoal = new Vector3(1f, 1f, 0f);
        controller.Converge();
        // Taken after Converge has moved the camera to its goals, so the update that follows has
        // no distance left to cover and any movement is a fault in the step.
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;

        controller.UpdateInterpolation(0.1f);

        AssertNear(position, camera.Transform.Position);
        Assert.True(Rotation.Angle(rotation, camera.Transform.Rotation) < 0.01f);
        AssertNear(new Vector3(1f, 1f, 0f), controller.Target);
    }
}
