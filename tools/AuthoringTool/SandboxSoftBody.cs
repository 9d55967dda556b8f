/*
 * Assembles the soft-body scene: a camera, a light and one root whose children are the shapes.
 * Each shape is an outline of local points from Box, Circle or a literal list, in
 * counter-clockwise order, and Shape copies it into a new child object. Stiffness, drag and
 * springs are then set on the returned component.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace AuthoringTool;

/// <summary>Sandbox/softbody: soft bodies falling onto a floor and a ramp, one spun by its rest shape.</summary>
static partial class SandboxScenes
{
    static IReadOnlyList<GameObject> BuildSoftBody()
    {
        var camera = MainCamera(new Vector3(0f, 2.2f, -23f), Quaternion.Identity, new Color(0.12f, 0.13f, 0.16f));
        var root = Detached("SoftBody");
        var physics = root.AddComponent<SoftBody2DPhysics>();
        var body = root.AddComponent<SoftBody2D>();
        body.draw = body.drawPoint = body.drawLine = body.drawSpring = body.drawShape = true;
        var target = Detached("CameraTarget", root.Transform);
        body.cameraTarget = target.Transform;
        var driver = root.AddComponent<SoftBodySandbox>();
        driver.softBody = body;
        driver.selectedShape = 2;
        driver.caption = "Soft body 2D · 身体";
        driver.captionPosition = new Vector2(0f, 7.5f);
        driver.captionSize = 0.8f;

        var drawing = Detached("Renderer", root.Transform);
        drawing.AddComponent<MeshFilter>();
        drawing.AddComponent<MeshRenderer>();
        drawing.AddComponent<SoftBody2DRenderer>();

        // The floor's top lies at y -0.5 (centre -1 plus 0.5). The ramp's base is at 0.5 - 1 =
        // -0.5, so it rests flush on it, and both start at x -5.5.
        var floor = Shape(root, "Floor", new Vector3(0f, -1f, 0f), Box(-5.5f, -0.5f, 5.5f, 0.5f));
        floor.physics = false;
        var ramp = Shape(root, "Ramp", new Vector3(-3.5f, 0.5f, 0f), new[] { (-2f, -1f), (2f, -1f), (-2f, 1f) });
        ramp.physics = false;

        // Starts above the ramp, whose surface at x -3.8 is at y 0.65 and falls away to the right.
        var ball = Shape(root, "Ball", new Vector3(-3.8f, 5f, 0f), Circle(0.8f, 14));
        ball.dragAfter = 0.002f;
        var box = Shape(root, "Box", new Vector3(1.2f, 6.5f, 0f), Box(-0.7f, -0.7f, 0.7f, 0.7f));
        // Springs name points by index. With one point per side, 0 to 3 are the corners, so these
        // two are the diagonals; with three per side the corners would be 0, 3, 6 and 9.
        box.rawSprings.Add(new RawSpring(0, 2));
        box.rawSprings.Add(new RawSpring(1, 3));
        box.dragAfter = 0.004f;
        // Three points per side give 12 in all, and the box starts right above it.
        var jelly = Shape(root, "Jelly", new Vector3(1.5f, 2f, 0f), Box(-1.2f, -0.5f, 1.2f, 0.5f, 3));
        jelly.shapeK = 300f;
        jelly.dragAfter = 0.004f;

        var paddle = Shape(root, "Paddle", new Vector3(3.2f, 4.5f, 0f), Box(-1f, -0.2f, 1f, 0.2f));
        paddle.gravity = false;
        paddle.shapeMove = false;
        // Far stiffer than the jelly's 300, so the paddle holds to its rest shape as that is
        // turned.
        paddle.shapeK = 4000f;
        var spin = paddle.GameObject.AddComponent<SoftBody2DRotateShape>();
        spin.shape = paddle;
        spin.rotateSpeed = 60f;

        physics.gravity = -9.81f;
        return new[] { camera, Sun(), root };
    }

    static SoftBody2DShape Shape(GameObject parent, string name, Vector3 position, IEnumerable<(float x, float y)> points)
    {
        var go = Detached(name, parent.Transform, position);
        var shape = go.AddComponent<SoftBody2DShape>();
        foreach (var (x, y) in points) shape.rawPoints.Add(new RawPoint(x, y));
        return shape;
    }

    /// <summary>A counter-clockwise box with `perSide` points along each side.</summary>
    static IEnumerable<(float, float)> Box(float minX, float minY, float maxX, float maxY, int perSide = 1)
    {
        var corners = new[] { (minX, minY), (maxX, minY), (maxX, maxY), (minX, maxY) };
        for (int c = 0; c < 4; c++)
        {
            var (ax, ay) = corners[c];
            var (bx, by) = corners[(c + 1) % 4];
            for (int k = 0; k < perSide; k++)
            {
                // t stays below 1, so a side leaves its end corner to the next side and no point
                // is doubled: the jelly's lower side gives x -1.2, -0.4 and 0.4.
                float t = (float)k / perSide;
                yield return (ax + (bx - ax) * t, ay + (by - ay) * t);
            }
        }
    }

    static IEnumerable<(float, float)> Circle(float radius, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Starts at (radius, 0) and stops one step short of the full turn, so the first point
            // is not repeated.
            float a = 2f * MathF.PI * i / count;
            yield return (MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
    }
}
