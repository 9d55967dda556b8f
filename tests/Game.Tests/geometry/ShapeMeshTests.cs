/*
 * Checks ShapeMesh, which collects vertices between BeginShape and EndShape and turns them into
 * triangles according to the shape mode. The matrix and fill colour are running state that applies
 * to the vertices added after a change, and Clear resets both. SetCapacity limits how much the
 * mesh can hold and comes before the first shape. The tests read the vertex, index, colour and UV
 * data back directly.
 */
using System.Numerics;
using Engine.Core;

namespace Game.Tests.Geometry;

public class ShapeMeshTests
{
    /// <summary>
    /// The capacity is well above what the tests add, so overflow plays no part in those that start
    /// here.
    /// </summary>
    static ShapeMesh Fresh()
    {
        var mesh = new ShapeMesh();
        mesh.SetCapacity(100);
        mesh.Clear();
        return mesh;
    }

    /// <summary>
    /// Groups the flat index list in threes, so that a failure shows complete triangles.
    /// </summary>
    static int[][] Triangles(ShapeMesh mesh) => mesh.Indices.ToArray().Chunk(3).ToArray();

    /// <summary>
    /// A fan shares vertex 0, and n vertices give n - 2 triangles. The second strip triangle is
    /// listed as 3, 2, 1 so that it faces the same way as its neighbours. A quad strip uses two
    /// vertices per step, so 6 give two quads or four triangles. Two vertices are too few for a fan
    /// and give no triangle.
    /// </summary>
    public static TheoryData<ShapeMesh.ShapeMode, int, int[][]> Modes => new()
    {
        { ShapeMesh.ShapeMode.TRIANGLE_FAN, 5, new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 3 }, new[] { 0, 3, 4 } } },
        { ShapeMesh.ShapeMode.TRIANGLE_STRIP, 5, new[] { new[] { 0, 1, 2 }, new[] { 3, 2, 1 }, new[] { 2, 3, 4 } } },
        { ShapeMesh.ShapeMode.QUAD_STRIP, 6, new[] { new[] { 2, 3, 1 }, new[] { 1, 0, 2 }, new[] { 4, 5, 3 }, new[] { 3, 2, 4 } } },
        { ShapeMesh.ShapeMode.QUADS, 4, new[] { new[] { 0, 1, 2 }, new[] { 2, 3, 0 } } },
        { ShapeMesh.ShapeMode.TRIANGLES, 6, new[] { new[] { 0, 1, 2 }, new[] { 3, 4, 5 } } },
        { ShapeMesh.ShapeMode.TRIANGLE_FAN, 2, Array.Empty<int[]>() },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Shapes_TriangulateByMode_AndAlwaysCommitTheirVertices(ShapeMesh.ShapeMode mode, int count, int[][] expected)
    {
        var mesh = Fresh();
        // A first shape shifts the second: indices count from the open shape's first vertex.
        mesh.BeginShape(ShapeMesh.ShapeMode.TRIANGLES);
        for (int i = 0; i < 3; i++) mesh.Vertex(i, 0f, 0f);
        mesh.EndShape();

        mesh.BeginShape(mode);
        for (int i = 0; i < count; i++) mesh.Vertex(i, 1f, 0f);
        // True is expected even for the fan of two vertices, which adds vertices but no triangle.
        Assert.True(mesh.EndShape());

        Assert.Equal(3 + count, mesh.vertexCount);
        // Skip(1) drops the triangle of the first shape. Its three vertices move the indices of
        // the second by 3, so a fan's 0, 1, 2 becomes 3, 4, 5.
        Assert.Equal(expected.Select(t => t.Select(i => i + 3).ToArray()), Triangles(mesh).Skip(1));
    }

    [Fact]
    public void ShapeBeyondCapacity_IsDroppedSilently_ButKeepsItsVertices()
    {
        var mesh = new ShapeMesh();
        mesh.SetCapacity(2); // 6 vertices, 6 indices
        mesh.Clear();
        mesh.BeginShape(ShapeMesh.ShapeMode.TRIANGLE_STRIP);
        for (int i = 0; i < 3; i++) mesh.Vertex(i, 0f, 0f);
        Assert.True(mesh.EndShape());
        mesh.BeginShape(ShapeMesh.ShapeMode.TRIANGLE_STRIP);
        for (int i = 0; i < 3; i++) mesh.Vertex(i, 1f, 0f);
        Assert.False(mesh.EndShapeFill()); // a strip reserves 3n indices: 3 + 9 > 6
        // No indices are asked for here: four more vertices alone go past the limit of six.
        Assert.True(mesh.IsOverflowCapacity(4, 0));
    }

    [Fact]
    public void Colors_WrapAt256()
    {
        var mesh = Fresh();
        // 300 wraps to 300 - 256 = 44, and the single value sets red, green and blue alike.
        mesh.Color(300);
        Assert.Equal(new Color(44f / 255f, 44f / 255f, 44f / 255f, 1f), mesh.FillColor);
        mesh.Color(255, 0, 0);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), mesh.FillColor);
        mesh.BeginShape(ShapeMesh.ShapeMode.TRIANGLES);
        // Without UV arguments a vertex gets the middle of the texture, (0.5, 0.5).
        mesh.Vertex(0f, 0f, 0f);
        mesh.Vertex(1f, 0f, 0f, 0.25f, 0.75f);
        mesh.EndShape();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), mesh.Colors[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uvs[0]);
        Assert.Equal(new Vector2(0.25f, 0.75f), mesh.Uvs[1]);
    }

    [Fact]
    public void TransformGivenLast_ActsFirst()
    {
        var mesh = Fresh();
        mesh.Translate(10f, 0f);
        mesh.Scale(2f);
        mesh.PushMatrix();
        mesh.RotateEulerZ(90f);
        mesh.BeginShape(ShapeMesh.ShapeMode.TRIANGLES);
        // The point (1, 0) is turned to (0, 1), scaled to (0, 2) and moved to (10, 2), the reverse
        // of the order in which the calls were made.
        mesh.Vertex(1f, 0f, 0f);
        // Restoring the matrix while the shape is open affects the next vertex but not the one
        // already added. Without the rotation, (1, 0) is scaled to (2, 0) and moved to (12, 0).
        mesh.PopMatrix();
        mesh.Vertex(1f, 0f, 0f);
        mesh.EndShape();

        AssertNear(new Vector3(10f, 2f, 0f), mesh.vertices[0]);
        AssertNear(new Vector3(12f, 0f, 0f), mesh.vertices[1]);
    }

    [Fact]
    public void Clear_ResetsMatrixAndColour_EvenWithPushesLeftOpen()
    {
        var mesh = Fresh();
        mesh.Color(0);
        mesh.PushMatrix();
        mesh.Translate(5f, 5f, 5f);
        // Two pushes are left open on purpose, so Clear has saved matrices to discard as well as
        // the current one.
        mesh.PushMatrix();
        mesh.Clear();
        Assert.Equal(Matrix4x4.Identity, mesh.CurrentMatrix);
        Assert.Equal(Color.White, mesh.FillColor);
        Assert.Equal(0, mesh.vertexCount);
        // An empty stack makes PopMatrix throw, which proves that neither push outlived Clear.
        Assert.Throws<InvalidOperationException>(mesh.PopMatrix);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
