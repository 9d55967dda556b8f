using System.Numerics;
using Engine.Core;
using Engine.Desktop.Rendering;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Rendering;

public class CameraAgreementTests
{
    /// <summary>
    /// What the renderer draws at a pixel must be what the engine's camera says is there, or pointer rays
    /// (grabbing a body part, UI over 3D) miss what the player sees.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRenderersProjection_PutsWorldPointsWhereTheEnginesCameraSays(bool orthographic)
    {
        using var host = new HeadlessHost();
        var rendering = host.Runtime.GetSystem<RenderSystem>();
        rendering.Screen.SetSize(540, 960);
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(1f, 4f, -9f);
        go.Transform.Rotation = Rotation.Euler(18f, -12f, 5f);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        var view = rendering.BuildFrame().Camera;
        Assert.NotNull(view);
        var gpu = FrameTranslator.Camera(view, 540, 960);

        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(2.5f, 1f, 3f), new Vector3(-3f, 2f, -1f) })
        {
            var expected = camera.WorldToScreenPoint(world);
            var clip = Vector4.Transform(new Vector4(world, 1f), gpu.View * gpu.Projection);
            var pixel = new Vector2((clip.X / clip.W + 1f) * 0.5f * 540f, (clip.Y / clip.W + 1f) * 0.5f * 960f);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), pixel) < 0.5f,
                $"{world}: the camera says {expected}, the renderer draws it at {pixel}");
        }
    }
}
