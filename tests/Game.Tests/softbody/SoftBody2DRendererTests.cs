/*
 * Checks the geometry that SoftBody2DRenderer writes for rectangles, circles, lines and polylines,
 * and the material and texture coordinates that make it visible. The Renderer helper creates an
 * object with the mesh components and calls Initialize, which sets up the mesh and the material.
 * Drawing calls then add vertices that the tests read back through renderer.Mesh, so the only
 * primitive drawn starts at vertex 0.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Game.Tests.SoftBody;

public class SoftBody2DRendererTests
{
    static SoftBody2DRenderer Renderer()
    {
        var go = new GameObject("renderer", typeof(MeshFilter), typeof(MeshRenderer));
        var renderer = go.AddComponent<SoftBody2DRenderer>();
        renderer.Initialize();
        return renderer;
    }

    [Fact]
    public void Initialize_SharesTheFontMaterial_AndSamplesTheSolidGlyphForShapes()
    {
        using var host = new HeadlessHost();
        var renderer = Renderer();
        var meshRenderer = renderer.GetComponent<MeshRenderer>()!;
        Assert.NotNull(meshRenderer.SharedMaterial);
        Assert.Same(renderer.Mesh!.mesh, renderer.GetComponent<MeshFilter>()!.SharedMesh);

        renderer.Rect(0f, 0f, 1f, 1f);
        var texture = (Texture2D)meshRenderer.SharedMaterial!.MainTexture!;
        var uv = renderer.Mesh.Uvs[0];
        // Shapes share the font texture, so their coordinate must land on a fully opaque texel; on
        // a transparent one they would not be seen.
        Assert.Equal(1f, texture.GetPixel((int)(uv.X * texture.Width), (int)(uv.Y * texture.Height)).A);
    }

    [Fact]
    public void Circle_IsAFanOfCentreEightRimAndClosingVertices()
    {
        using var host = new HeadlessHost();
        var renderer = Renderer();
        Assert.True(renderer.Circle(1f, 2f, 0.5f));
        var mesh = renderer.Mesh!;
        // One centre, eight rim vertices and one closing vertex make 10. Eight triangles of three
        // indices make 24.
        Assert.Equal(10, mesh.vertexCount);
        Assert.Equal(24, mesh.IndexCount);
        Assert.Equal(new Vector3(1f, 2.5f, 0f), mesh.vertices[1]);
        Assert.True(mesh.vertices[3].X > 1.49f); // a quarter turn clockwise from the top
        // Repeats vertex 1, so the eighth triangle can close the fan in the same way as the
        // others.
        Assert.Equal(new Vector3(1f, 2.5f, 0f), mesh.vertices[9]);
    }

    [Fact]
    public void Line_IsAQuadOfTheWidthAlongTheSegment()
    {
        using var host = new HeadlessHost();
        var renderer = Renderer();
        renderer.Line(0f, 0f, 1f, 0f, 0.1f);
        // Half of the 0.1 width lies on each side of the segment, and the corners run round the
        // quad, not in a zigzag.
        Assert.Equal(new[] { new Vector3(0f, -0.05f, 0f), new(0f, 0.05f, 0f), new(1f, 0.05f, 0f), new(1f, -0.05f, 0f) },
            renderer.Mesh!.vertices.Take(4));
    }

    [Fact]
    public void Lines_MitreTheirJoints()
    {
        using var host = new HeadlessHost();
        var renderer = Renderer();
        renderer.Lines(new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f) }, 0.2f);
        var mesh = renderer.Mesh!;
        // Two vertices for each of the three points: the segments share the pair at the joint,
        // where separate quads would need 8.
        Assert.Equal(6, mesh.vertexCount);
        // The inner and outer corners of a right-angle turn lie on the bisector, 0.1 from each offset edge.
        Assert.True(Vector3.Distance(new Vector3(0.9f, 0.1f, 0f), mesh.vertices[2]) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1.1f, -0.1f, 0f), mesh.vertices[3]) < 1e-5f);
        // The lines y = 0 and y = 1 are parallel and have no crossing, so the call must answer
        // false.
        Assert.False(SoftBody2DRenderer.CalculateIntersection(Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One, out _));
    }
}
