/*
 * Tests SoftBody2D, which ties physics, renderer and shapes together under one root object. Scene
 * builds that hierarchy but does not initialize it. In play mode the tests call Initialize once
 * and later edits to raw points have no effect; with isPlaying off, each host frame rebuilds the
 * shapes from the raw points. The drawing test sets state by hand and counts the vertices
 * produced.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using static Game.Tests.SoftBody.SoftBodyFixtures;

namespace Game.Tests.SoftBody;

public class SoftBody2DTests
{
    /// <summary>
    /// Only cameraTarget is assigned to the body here; it has to find the renderer and the shape
    /// itself in the hierarchy under its root.
    /// </summary>
    static (SoftBody2D body, SoftBody2DShape shape, Transform target) Scene()
    {
        var root = new GameObject("softbody");
        root.AddComponent<SoftBody2DPhysics>();
        var body = root.AddComponent<SoftBody2D>();
        var drawing = new GameObject("renderer", typeof(MeshFilter), typeof(MeshRenderer));
        drawing.AddComponent<SoftBody2DRenderer>();
        drawing.Transform.SetParent(root.Transform, false);
        var shape = Shape("square", Box(0f, 0f, 2f, 2f), new Vector3(0f, 3f, 0f));
        shape.Transform.SetParent(root.Transform, true);
        var target = new GameObject("target").Transform;
        body.cameraTarget = target;
        return (body, shape, target);
    }

    [Fact]
    public void Playing_PerFrameStepDoesNothing_SoAuthoringEditsChangeNothing()
    {
        using var host = new HeadlessHost();
        var (body, shape, target) = Scene();
        body.Initialize();
        // Edits the raw point after the working points were built, so only a rebuild could carry
        // the change over.
        shape.rawPoints[0].x = -5f;
        host.Step(5);

        Assert.Equal(0f, shape.points[0].x);
        Assert.Equal(Vector3.Zero, target.Position);
    }

    [Fact]
    public void Preview_RebuildsShapesEveryFrame_AndPutsTheTargetOnTheRestCentre()
    {
        using var host = new HeadlessHost();
        var (body, shape, target) = Scene();
        body.isPlaying = false;
        host.Step(3);
        // The box from 0 to 2 is lifted by 3, so its centre is (1, 4).
        Assert.Equal(new Vector3(1f, 4f, 0f), target.Position);

        // Points 1 and 2 form the right side. Moving both from x 2 to 6 shifts the centre to (0 +
        // 6 + 6 + 0) / 4 = 3.
        shape.rawPoints[2].x = 6f;
        shape.rawPoints[1].x = 6f;
        host.Step();
        Assert.Equal(6f, shape.points[1].x);
        Assert.Equal(new Vector3(3f, 4f, 0f), target.Position);
    }

    [Fact]
    public void Draw_ShowsEveryLayer_AndMarksHitPointsRed()
    {
        using var host = new HeadlessHost();
        var (body, shape, _) = Scene();
        body.draw = body.drawPoint = body.drawLine = body.drawSpring = body.drawShape = true;
        body.Initialize();
        // Set by hand after Initialize because no physics step runs here to record a hit.
        shape.points[0].hitCount = 1;
        shape.selected = true;

        body.Draw();

        var mesh = body.renderer!.Mesh!;
        // 4 springs and 4 lines (4 vertices each), 4 points (10 each, plus 4 label quads), 4 targets (10 each).
        Assert.Equal(4 * 4 + 4 * 4 + 4 * 10 + 4 * 4 + 4 * 10, mesh.vertexCount);
        Assert.Contains(new Engine.Core.Color(1f, 0f, 0f, 1f), mesh.Colors.ToArray());
        // The uploaded mesh must hold exactly the vertices in use, with no spare capacity.
        Assert.Equal(mesh.vertexCount, mesh.mesh.Vertices.Length);
    }
}
