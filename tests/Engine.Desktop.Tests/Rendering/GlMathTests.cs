/*
 * Checks the matrices that take the engine's left-handed world, with +z forward, into OpenGL's
 * view and clip space. Known points are sent through them and compared with where they must land,
 * so the tests hold whatever the matrix entries look like. Both ways of building a view matrix
 * must also agree with each other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests.Rendering;

public class GlMathTests
{
    /// <summary>
    /// System.Numerics uses row vectors, so the view comes first in the product. Dividing by W
    /// gives -1 to 1 inside the view but hides the sign of W, which is why the behind-the-camera
    /// check uses the undivided vector.
    /// </summary>
    static Vector3 Clip(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), view * projection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void ACameraLooksAlongItsForward_WithRightOnTheRight_AndGlDepthFromNearToFar()
    {
        // Camera at the origin turned to look along +x (engine: +z forward, y up, left-handed).
        var rotation = Rotation.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var view = GlMath.View(Vector3.Zero, rotation);
        var projection = GlMath.Perspective(60f, 1f, 1f, 100f);

        Assert.Equal(-1f, Clip(new Vector3(1f, 0f, 0f), view, projection).Z, 4);
        Assert.Equal(1f, Clip(new Vector3(100f, 0f, 0f), view, projection).Z, 4);
        var centre = Clip(new Vector3(10f, 0f, 0f), view, projection);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        // Looking along +x with y up, the camera's right is -z in a left-handed frame: it lands on the right of the image.
        Assert.True(Clip(new Vector3(10f, 0f, -2f), view, projection).X > 0f);
        Assert.True(Clip(new Vector3(10f, 2f, 0f), view, projection).Y > 0f);
        // Behind the camera is outside the depth range.
        Assert.True(Vector4.Transform(new Vector4(-5f, 0f, 0f, 1f), view * projection).W < 0f);
    }

    [Fact]
    public void LookAlong_AndView_AgreeForTheSameForward()
    {
        var forward = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        var position = new Vector3(3f, 8f, -2f);
        var a = GlMath.LookAlong(position, forward);
        var b = GlMath.View(position, Rotation.LookRotation(forward, Vector3.UnitY));
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(5, 1, 2), new Vector3(-3, 4, 9) })
            Assert.True(Vector3.Distance(Vector3.Transform(p, a), Vector3.Transform(p, b)) < 1e-3f);
        // View space looks along -z, so a point 4 units ahead lands near z = -4. This catches both
        // matrices being turned round in the same way, which the comparison above would miss.
        Assert.True(Vector3.Transform(position + forward * 4f, a).Z < 0f);
    }

    [Fact]
    public void Orthographic_MapsItsBoxOntoTheClipCube()
    {
        // Near 0.5 and far 10 are distances along -z, so the box runs from z = -0.5 to z = -10. W
        // stays 1 here, so no divide is needed.
        var projection = GlMath.Orthographic(-2f, 4f, -1f, 3f, 0.5f, 10f);
        Assert.True(Vector3.Distance(new Vector3(-1f, -1f, -1f), Vector3.Transform(new Vector3(-2f, -1f, -0.5f), projection)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 1f), Vector3.Transform(new Vector3(4f, 3f, -10f), projection)) < 1e-5f);
    }
}
