/*
 * Covers both links between a mesh and a soft body shape. SoftBody2DMesh binds each vertex to its
 * nearest shape point and later draws it there, while SoftBody2DMeshToShape turns vertices into
 * raw points. In each case Set does the binding or filling. The mesh object stands away from the
 * origin, so a mix-up of local and world space changes the results.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using static Game.Tests.SoftBody.SoftBodyFixtures;

namespace Game.Tests.SoftBody;

public class SoftBody2DMeshTests
{
    /// <summary>
    /// Takes consecutive vertices as triangles and drops a remainder: 5 vertices give 5 - 5 % 3 = 3
    /// indices, so one triangle.
    /// </summary>
    static GameObject Skin(Vector3 position, params Vector3[] vertices)
    {
        var go = new GameObject("skin");
        go.Transform.Position = position;
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(Enumerable.Range(0, vertices.Length - vertices.Length % 3).ToArray(), 0);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        return go;
    }

    [Fact]
    public void Skinning_BindsVerticesToNearestPoints_AndDrawsThemAtThePointsInWorldSpace()
    {
        using var host = new HeadlessHost();
        var shape = Shape("square", Box(0f, 0f, 2f, 2f));
        shape.Initialize();
        // In the skin's own space, offset by (1, 1): the vertices sit near points 0, 2 and 3.
        var go = Skin(new Vector3(1f, 1f, 0f), new Vector3(-0.9f, -1.1f, 0.5f), new Vector3(0.8f, 0.9f, 0f), new Vector3(-1f, 1.2f, 0f));
        var skin = go.AddComponent<SoftBody2DMesh>();
        skin.shape = shape;
        shape.mesh = skin;

        skin.Set();
        Assert.Equal(new[] { 0, 2, 3 }, skin.pointIndices);

        // Moved after binding, so vertex 1 has to follow its point from x 2 to x 5.
        shape.points[2].x = 5f;
        shape.Draw();
        var drawn = go.GetComponent<MeshFilter>()!.SharedMesh!;
        // x and y come from the point, but the vertex keeps its own depth of 0.5.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), drawn.Vertices[0]);
        Assert.Equal(new Vector3(5f, 2f, 0f), drawn.Vertices[1]);
        // The drawn vertices are world positions, so the object must sit at the origin or its (1,
        // 1) offset would be added again.
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void MeshToShape_FillsRawPointsFromWorldVertices_AndAddsThemWhenAsked()
    {
        using var host = new HeadlessHost();
        var shape = Shape("target", Array.Empty<(float, float)>());
        var go = Skin(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 3f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f));
        var fill = go.AddComponent<SoftBody2DMeshToShape>();
        fill.shape = shape;
        fill.add = true;

        fill.Set();

        // The object's x offset of 2 is added to each vertex and the depth is dropped: (0, 0, 3)
        // becomes (2, 0).
        Assert.Equal(new[] { (2f, 0f), (3f, 0f), (2f, 1f) }, fill.rawPoints.Select(p => (p.x, p.y)));
        Assert.All(fill.rawPoints, p => Assert.True(p.shapeSpring));
        Assert.Equal(3, shape.rawPoints.Count);
    }
}
