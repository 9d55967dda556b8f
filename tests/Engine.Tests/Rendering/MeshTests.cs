/*
 * Checks how a mesh keeps its derived data and index lists consistent when vertices, triangles or
 * submeshes change. Quad supplies the unit square that most tests start from. The tests cover
 * normals, bounds, the version counter, the split into submeshes and the refusal or removal of
 * indices that do not fit the vertices.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    static Mesh Quad()
    {
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
        };
        // Set after the vertices, because indices are checked against the current vertex count.
        // Seen from -Z, both triangles run clockwise.
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        return mesh;
    }

    [Fact]
    public void RecalculateNormals_PointsClockwiseFacesTowardTheViewer()
    {
        var mesh = Quad();
        mesh.RecalculateNormals();
        foreach (var n in mesh.Normals) Assert.Equal(new Vector3(0, 0, -1), n);
    }

    [Fact]
    public void RecalculateNormals_AveragesSharedVerticesOverFaces()
    {
        // Two faces at a right angle sharing the edge 0–1: the shared vertices get the diagonal.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, 0, 1)] };
        mesh.Triangles = [0, 1, 2, 3, 1, 0];
        mesh.RecalculateNormals();
        // The first face has the normal (0, 0, -1) and the second (-1, 0, 0); their sum,
        // normalized, is the diagonal. Vertex 2 belongs to the first face only and keeps that
        // face's normal.
        var expected = Vector3.Normalize(new Vector3(-1, 0, -1));
        Assert.True(Vector3.Distance(expected, mesh.Normals[0]) < 1e-5f, $"{mesh.Normals[0]}");
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[2]);
    }

    [Fact]
    public void SettingTriangles_RecalculatesBounds_AndClearResetsEverything()
    {
        var mesh = Quad();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Size);
        int version = mesh.Version;
        mesh.Clear();
        // The version must rise on Clear too, so that a reader comparing versions notices the
        // change.
        Assert.True(mesh.Version > version);
        Assert.Equal(0, mesh.VertexCount);
        // A cleared mesh still has one submesh, an empty one, so asking for index 0 stays valid.
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(0));
    }

    [Fact]
    public void SubMeshes_KeepTheirOwnIndices_AndTrianglesConcatenatesThem()
    {
        var mesh = Quad();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([2, 3, 0], 1);
        Assert.Equal([2, 3, 0], mesh.GetTriangles(1));
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Triangles);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number of triangles")]
    [InlineData(new[] { 0, 1, 9 }, "outside the 4 vertices")]
    public void SetTriangles_RefusesBrokenIndexLists(int[] indices, string message)
    {
        var mesh = Quad();
        var e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(indices, 0));
        Assert.Contains(message, e.Message);
        // The quad has a single submesh, so index 3 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(3));
    }

    [Fact]
    public void ShrinkingTheVertices_DropsTrianglesThatWouldPointPastThem()
    {
        var mesh = Quad();
        mesh.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(2, 0, 0)];
        Assert.Equal(6, mesh.Triangles.Length); // growing keeps them
        // With three vertices left, index 3 of the second triangle points past the end. The whole
        // list is dropped, including the first triangle, which would still fit.
        mesh.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        Assert.Empty(mesh.Triangles);
        mesh.Triangles = [0, 1, 2];
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
    }
}
