/*
 * Boots the soft-body and camera sandbox scenes on a headless host, steps them frame by frame and
 * inspects the live components. Boot prepares the host, and Find then fetches the component under
 * test from the scene's roots. Both tests also require a log free of errors and exceptions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering.Assets;
using Vorlan;

namespace Game.Tests;

/// <summary>The shipped sandbox scenes open, run, and do what they are for.</summary>
public class SandboxSceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Render assets are registered before
    /// the scene is booted.
    /// </summary>
    static HeadlessHost Boot(string path)
    {
        var host = new HeadlessHost();
        RenderAssets.Register();
        host.BootScene(path);
        return host;
    }

    /// <summary>
    /// Inactive objects are searched too; if no root holds the component, First throws and the test
    /// fails there.
    /// </summary>
    static T Find<T>(HeadlessHost host) where T : Component =>
        host.Runtime.Roots.Select(r => r.GetComponentInChildren<T>(true)).First(c => c != null)!;

    [Fact]
    public void SoftBodySandbox_BodiesFallAndSettleOnTheFloor_AndTheDebugViewIsDrawn()
    {
        using var host = Boot("Sandbox/softbody");
        host.Step(240);

        Assert.Empty(host.LogMessages(LogType.Error).Concat(host.LogMessages(LogType.Exception)));
        var body = Find<SoftBody2D>(host);
        var shapes = body.physics!.shapes!;
        var ball = shapes.Single(s => s.Name == "Ball");
        Assert.InRange(ball.minY, -0.6f, 3f); // left its start at y 4.2 and stayed above the floor top (−0.5)
        // The range check covers only the ball's lowest point, so every point of every shape is
        // tested for NaN and infinity as well.
        Assert.All(shapes, s => Assert.All(s.points, p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y))));
        var mesh = body.renderer!.Mesh!;
        Assert.True(mesh.vertexCount > 500);
        Assert.Equal(mesh.vertexCount, mesh.mesh.Vertices.Length);
    }

    [Fact]
    public void CameraSandbox_KeepsEverySubjectInView_InBothModes()
    {
        using var host = Boot("Sandbox/camera");
        var driver = Find<CameraSandbox>(host);
        var camera = driver.camera!;
        var seenModes = new HashSet<bool>();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            host.Step();
            seenModes.Add(driver.PhysicMode);
            // Of every 480 frames the first 120 are skipped, so frames 59 and 119 are not judged
            // but 179, 239 and so on to 479 are. Over 1200 frames that leaves 14 checks.
            if (frame % 60 != 59 || (frame % 480) < 120) continue; // judge once a second, after each switch has settled
            foreach (var subject in driver.subjects!.Children)
            {
                var screen = camera.WorldToScreenPoint(subject.Position);
                Assert.InRange(screen.X, 0f, camera.PixelWidth);
                Assert.InRange(screen.Y, 0f, camera.PixelHeight);
                Assert.True(screen.Z > 0f);
            }
        }
        // Without this, a driver that never switched would pass while showing only one mode.
        Assert.Equal(2, seenModes.Count);
        Assert.Empty(host.LogMessages(LogType.Error).Concat(host.LogMessages(LogType.Exception)));
    }
}
